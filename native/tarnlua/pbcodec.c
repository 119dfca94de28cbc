/* The protobuf codec: Lua tables to wire bytes and back, as the schema store describes them. */
#include "pbcodec.h"
#include "pbwire.h"

#include <math.h>
#include <stdio.h>
#include <stdlib.h>

#define CODEC_META "tarn.pbcodec"
/* As deep as the reference implementations go by default. */
#define MAX_DEPTH 100
/* Stack room is asked for once every few levels of nesting, enough for all of them (a level takes at most 8 slots). */
#define STACK_LEVELS 4
#define STACK_ROOM (STACK_LEVELS * 8 + 8)
/* A buffer grown past this by one big message is given back afterwards. */
#define KEEP_BUFFER 65536

typedef struct ctx {
    lua_State *L;
    pb_codec *c;
    int codec; /* stack index of the codec's userdata */
    int cache; /* stack index of its cache table */
    int hooks; /* stack index of the list of (hook, table) pairs to call, or 0 */
    int depth;
} ctx;

static const char *const type_names[] = {
    "", "double", "float", "int64", "uint64", "int32", "fixed64", "fixed32", "bool", "string",
    "group", "message", "bytes", "uint32", "enum", "sfixed32", "sfixed64", "sint32", "sint64",
};

static const uint8_t wire_of[] = {
    0, PB_WT_64BIT, PB_WT_32BIT, PB_WT_VARINT, PB_WT_VARINT, PB_WT_VARINT, PB_WT_64BIT, PB_WT_32BIT, PB_WT_VARINT,
    PB_WT_LEN, PB_WT_START, PB_WT_LEN, PB_WT_LEN, PB_WT_VARINT, PB_WT_VARINT, PB_WT_32BIT, PB_WT_64BIT,
    PB_WT_VARINT, PB_WT_VARINT,
};

const char *pb_codec_type_name(const pb_field *f) { return f->type_name ? f->type_name : type_names[f->type]; }

// ----- the codec object -----

static int codec_gc(lua_State *L)
{
    pb_codec *c = luaL_checkudata(L, 1, CODEC_META);
    pb_schema_free(&c->schema);
    if (c->buf) c->schema.alloc(c->schema.alloc_ud, c->buf, c->cap, 0);
    c->buf = NULL;
    c->len = c->cap = 0;
    return 0;
}

/* The closing of a call's guard slot, on return or on error alike. */
static int codec_release(lua_State *L)
{
    pb_codec *c = luaL_checkudata(L, 1, CODEC_META);
    if (c->busy > 0 && --c->busy == 0) c->encoding = 0;
    return 0;
}

/* Pushes the codec as a to-be-closed guard of the running call and marks the codec busy until it closes. */
static int hold(lua_State *L, int codec_idx)
{
    lua_pushvalue(L, codec_idx);
    lua_toclose(L, -1);
    pb_codec_at(L, codec_idx)->busy++;
    return lua_gettop(L);
}

void pb_codec_check_idle(lua_State *L, pb_codec *c)
{
    if (c->busy) luaL_error(L, "the types cannot change while a message is being encoded or decoded");
}

pb_codec *pb_codec_new(lua_State *L)
{
    pb_codec *c = lua_newuserdatauv(L, sizeof *c, 2);
    memset(c, 0, sizeof *c);
    void *ud;
    lua_Alloc alloc = lua_getallocf(L, &ud);
    pb_schema_init(&c->schema, alloc, ud);
    if (luaL_newmetatable(L, CODEC_META)) {
        lua_pushcfunction(L, codec_gc);
        lua_setfield(L, -2, "__gc");
        lua_pushcfunction(L, codec_release);
        lua_setfield(L, -2, "__close");
    }
    lua_setmetatable(L, -2);
    lua_newtable(L);
    lua_setiuservalue(L, -2, 1);
    lua_newtable(L);
    lua_setiuservalue(L, -2, 2);
    return c;
}

pb_codec *pb_codec_at(lua_State *L, int idx) { return luaL_checkudata(L, idx, CODEC_META); }

void pb_codec_reset(lua_State *L, int codec_idx)
{
    codec_idx = lua_absindex(L, codec_idx);
    pb_codec *c = pb_codec_at(L, codec_idx);
    lua_newtable(L);
    lua_setiuservalue(L, codec_idx, 1);
    lua_getiuservalue(L, codec_idx, 2);
    for (size_t i = 0; i < c->schema.ntypes; i++) {
        pb_type *t = c->schema.types[i];
        t->names_ref = t->defaults_ref = t->meta_ref = 0;
        t->has_hook = lua_getfield(L, -1, t->name) == LUA_TFUNCTION;
        lua_pop(L, 1);
    }
    lua_pop(L, 1);
}

pb_type *pb_codec_check_type(lua_State *L, pb_codec *c, int arg)
{
    size_t len;
    const char *name = luaL_checklstring(L, arg, &len);
    pb_type *t = pb_schema_find(&c->schema, name, len);
    if (!t) luaL_error(L, "type '%s' is not loaded", name);
    return t;
}

int pb_codec_enum(lua_State *L, int codec_idx)
{
    const pb_type *t = pb_codec_check_type(L, pb_codec_at(L, codec_idx), 1);
    if (!t->is_enum) return luaL_argerror(L, 1, "enum type expected");
    const pb_enum_value *v;
    if (lua_type(L, 2) == LUA_TNUMBER) {
        v = pb_enum_numbered(t, (int32_t)luaL_checkinteger(L, 2));
        if (v) lua_pushlstring(L, v->name, v->name_len);
    } else {
        size_t len;
        const char *name = luaL_checklstring(L, 2, &len);
        v = pb_enum_named(t, name, len);
        if (v) lua_pushinteger(L, v->number);
    }
    if (!v) lua_pushnil(L);
    return 1;
}

static void begin(ctx *x, lua_State *L, int codec_idx)
{
    x->L = L;
    x->codec = lua_absindex(L, codec_idx);
    x->c = pb_codec_at(L, x->codec);
    luaL_checkstack(L, 8, NULL);
    lua_getiuservalue(L, x->codec, 1);
    x->cache = lua_gettop(L);
    x->hooks = 0;
    x->depth = 0;
}

/* Pushes the table of a type's field names (or, for an enum, value names) by index from 1. */
static void push_names(ctx *x, pb_type *t)
{
    lua_State *L = x->L;
    if (t->names_ref) {
        lua_rawgeti(L, x->cache, t->names_ref);
        return;
    }
    int n = t->is_enum ? t->nvalues : t->nfields;
    lua_createtable(L, n, 0);
    for (int i = 0; i < n; i++) {
        if (t->is_enum) lua_pushlstring(L, t->values[i].name, t->values[i].name_len);
        else lua_pushlstring(L, t->fields[i].name, t->fields[i].name_len);
        lua_rawseti(L, -2, i + 1);
    }
    lua_pushvalue(L, -1);
    t->names_ref = luaL_ref(L, x->cache);
}

static void check_ref(lua_State *L, const pb_type *t, const pb_field *f)
{
    if (f->type_name && !f->ref)
        luaL_error(L, "type '%s' of field '%s' in '%s' is not loaded", f->type_name, f->name, t->name);
}

// ----- numbers in text -----

/* "123", "-5", "0x7b", each optionally after '#': the integers the string options write. */
static int parse_int64(const char *s, size_t n, int64_t *out)
{
    const char *end = s + n;
    if (s < end && *s == '#') s++;
    int neg = 0;
    if (s < end && (*s == '-' || *s == '+')) neg = *s++ == '-';
    if (s == end) return 0;
    uint64_t v = 0;
    if (end - s > 2 && s[0] == '0' && (s[1] == 'x' || s[1] == 'X')) {
        s += 2;
        for (; s < end; s++) {
            int d = *s >= '0' && *s <= '9' ? *s - '0' : (*s | 32) >= 'a' && (*s | 32) <= 'f' ? (*s | 32) - 'a' + 10 : -1;
            if (d < 0 || v >> 60) return 0;
            v = v << 4 | (uint64_t)d;
        }
    } else {
        for (; s < end; s++) {
            if (*s < '0' || *s > '9') return 0;
            uint64_t d = (uint64_t)(*s - '0');
            if (v > (UINT64_MAX - d) / 10) return 0;
            v = v * 10 + d;
        }
    }
    *out = (int64_t)(neg ? 0 - v : v);
    return 1;
}

static void push_int64(ctx *x, uint64_t v, int is_unsigned)
{
    unsigned o = x->c->options;
    if (!(o & (PB_OPT_INT64_STRING | PB_OPT_INT64_HEX))) {
        lua_pushinteger(x->L, (lua_Integer)v);
        return;
    }
    char b[32];
    if (o & PB_OPT_INT64_HEX) snprintf(b, sizeof b, "#0x%llx", (unsigned long long)v);
    else if (is_unsigned) snprintf(b, sizeof b, "#%llu", (unsigned long long)v);
    else snprintf(b, sizeof b, "#%lld", (long long)v);
    lua_pushstring(x->L, b);
}

// ----- defaults -----

/* A bytes default is C-escaped in the descriptor. */
static size_t unescape(const char *s, size_t n, char *out)
{
    size_t k = 0;
    for (size_t i = 0; i < n; i++) {
        if (s[i] != '\\' || i + 1 == n) { out[k++] = s[i]; continue; }
        char e = s[++i];
        if (e >= '0' && e <= '7') {
            int v = 0;
            for (int j = 0; j < 3 && i < n && s[i] >= '0' && s[i] <= '7'; j++, i++) v = v * 8 + (s[i] - '0');
            i--;
            out[k++] = (char)v;
        } else if (e == 'x' && i + 1 < n) {
            int v = 0;
            for (int j = 0; j < 2 && i + 1 < n; j++) {
                char h = (char)(s[i + 1] | 32);
                int d = h >= '0' && h <= '9' ? h - '0' : h >= 'a' && h <= 'f' ? h - 'a' + 10 : -1;
                if (d < 0) break;
                v = v * 16 + d;
                i++;
            }
            out[k++] = (char)v;
        } else {
            out[k++] = e == 'n' ? '\n' : e == 'r' ? '\r' : e == 't' ? '\t' : e == 'a' ? '\a' : e == 'b' ? '\b'
                     : e == 'f' ? '\f' : e == 'v' ? '\v' : e;
        }
    }
    return k;
}

static void push_enum(ctx *x, const pb_type *e, int32_t number)
{
    if (!(x->c->options & PB_OPT_ENUM_AS_VALUE) && e) {
        const pb_enum_value *v = pb_enum_numbered(e, number);
        if (v) { lua_pushlstring(x->L, v->name, v->name_len); return; }
    }
    lua_pushinteger(x->L, number);
}

static void push_default(ctx *x, const pb_field *f)
{
    lua_State *L = x->L;
    const char *d = f->default_text;
    int64_t iv = 0;
    switch (f->type) {
    case PB_DOUBLE: case PB_FLOAT:
        lua_pushnumber(L, d ? strtod(d, NULL) : 0.0);
        return;
    case PB_BOOL:
        lua_pushboolean(L, d && strcmp(d, "true") == 0);
        return;
    case PB_STRING:
        lua_pushlstring(L, d ? d : "", d ? f->default_len : 0);
        return;
    case PB_BYTES: {
        if (!d) { lua_pushlstring(L, "", 0); return; }
        char *out = lua_newuserdatauv(L, f->default_len, 0);
        size_t n = unescape(d, f->default_len, out);
        lua_pushlstring(L, out, n);
        lua_remove(L, -2);
        return;
    }
    case PB_ENUM: {
        const pb_enum_value *v = NULL;
        if (f->ref && d) v = pb_enum_named(f->ref, d, f->default_len);
        if (!v && f->ref && f->ref->nvalues) v = &f->ref->values[0];
        push_enum(x, f->ref, v ? v->number : 0);
        return;
    }
    case PB_MESSAGE: case PB_GROUP:
        lua_pushnil(L);
        return;
    default:
        if (d) parse_int64(d, f->default_len, &iv);
        if (f->type == PB_INT64 || f->type == PB_SINT64 || f->type == PB_SFIXED64) push_int64(x, (uint64_t)iv, 0);
        else if (f->type == PB_UINT64 || f->type == PB_FIXED64) push_int64(x, (uint64_t)iv, 1);
        else lua_pushinteger(L, iv);
    }
}

/* Fields a decoded message gets by default: singular scalars; in proto3 those without presence. */
static int has_default(const pb_type *t, const pb_field *f)
{
    if (f->label == PB_REPEATED || f->type == PB_MESSAGE || f->type == PB_GROUP) return 0;
    return !t->proto3 || !f->presence;
}

static void push_defaults(ctx *x, pb_type *t)
{
    lua_State *L = x->L;
    if (t->defaults_ref) {
        lua_rawgeti(L, x->cache, t->defaults_ref);
        return;
    }
    luaL_checkstack(L, 4, NULL);
    lua_createtable(L, 0, t->nfields);
    for (int i = 0; i < t->nfields; i++) {
        const pb_field *f = &t->fields[i];
        if (!has_default(t, f)) continue;
        lua_pushlstring(L, f->name, f->name_len);
        push_default(x, f);
        lua_rawset(L, -3);
    }
    lua_pushvalue(L, -1);
    t->defaults_ref = luaL_ref(L, x->cache);
}

static void push_default_meta(ctx *x, pb_type *t)
{
    lua_State *L = x->L;
    if (t->meta_ref) {
        lua_rawgeti(L, x->cache, t->meta_ref);
        return;
    }
    lua_createtable(L, 0, 1);
    push_defaults(x, t);
    lua_setfield(L, -2, "__index");
    lua_pushvalue(L, -1);
    t->meta_ref = luaL_ref(L, x->cache);
}

void pb_codec_push_defaults(lua_State *L, int codec_idx, pb_type *t)
{
    ctx x;
    begin(&x, L, codec_idx);
    push_defaults(&x, t);
    lua_remove(L, x.cache);
}

void pb_codec_push_default(lua_State *L, pb_codec *c, const pb_field *f)
{
    ctx x = { L, c, 0, 0, 0, 0 };
    push_default(&x, f);
}

// ----- encoding -----

__attribute__((noinline)) static void buf_grow(ctx *x, size_t n)
{
    pb_codec *c = x->c;
    size_t cap = c->cap ? c->cap : 256;
    while (cap - c->len < n) {
        if (cap > ((size_t)1 << 40)) luaL_error(x->L, "message too large");
        cap *= 2;
    }
    uint8_t *b = c->schema.alloc(c->schema.alloc_ud, c->buf, c->cap, cap);
    if (!b) luaL_error(x->L, "not enough memory");
    c->buf = b;
    c->cap = cap;
}

static inline void buf_need(ctx *x, size_t n)
{
    if (__builtin_expect(x->c->cap - x->c->len < n, 0)) buf_grow(x, n);
}

static inline void put_varint(ctx *x, uint64_t v)
{
    buf_need(x, 10);
    pb_codec *c = x->c;
    uint8_t *p = c->buf + c->len;
    if (v < 0x80) {
        *p = (uint8_t)v;
        c->len++;
        return;
    }
    uint8_t *start = p;
    while (v >= 0x80) { *p++ = (uint8_t)(v | 0x80); v >>= 7; }
    *p++ = (uint8_t)v;
    c->len += (size_t)(p - start);
}

static inline void put_bytes(ctx *x, const void *p, size_t n)
{
    buf_need(x, n);
    memcpy(x->c->buf + x->c->len, p, n);
    x->c->len += n;
}

static inline void put_key(ctx *x, int32_t number, int wire) { put_varint(x, (uint64_t)(uint32_t)number << 3 | (unsigned)wire); }

/* A length to come: one byte now, widened when the body turns out longer. */
static size_t reserve_len(ctx *x)
{
    buf_need(x, 1);
    return x->c->len++;
}

static void patch_len(ctx *x, size_t at)
{
    pb_codec *c = x->c;
    size_t body = c->len - at - 1;
    if (body < 0x80) {
        c->buf[at] = (uint8_t)body;
        return;
    }
    int n = 1;
    for (size_t v = body; v >= 0x80; v >>= 7) n++;
    buf_need(x, (size_t)n - 1);
    memmove(c->buf + at + n, c->buf + at + 1, body);
    size_t v = body;
    uint8_t *p = c->buf + at;
    while (v >= 0x80) { *p++ = (uint8_t)(v | 0x80); v >>= 7; }
    *p = (uint8_t)v;
    c->len += (size_t)n - 1;
}

__attribute__((noreturn)) static void field_error(ctx *x, const pb_field *f, const char *want, int idx)
{
    luaL_error(x->L, "bad value for field '%s' (%s expected, got %s)", f->name, want,
                      lua_typename(x->L, lua_type(x->L, idx)));
}

static int64_t check_int(ctx *x, const pb_field *f, int idx)
{
    int ok;
    lua_Integer v = lua_tointegerx(x->L, idx, &ok);
    if (ok) return v;
    int64_t p;
    size_t n;
    if (lua_type(x->L, idx) == LUA_TSTRING) {
        const char *s = lua_tolstring(x->L, idx, &n);
        if (parse_int64(s, n, &p)) return p;
    }
    field_error(x, f, "integer", idx);
}

static double check_number(ctx *x, const pb_field *f, int idx)
{
    int ok;
    double v = lua_tonumberx(x->L, idx, &ok);
    if (!ok) field_error(x, f, "number", idx);
    return v;
}

static int32_t check_enum(ctx *x, const pb_field *f, int idx)
{
    if (lua_type(x->L, idx) == LUA_TSTRING) {
        size_t n;
        const char *s = lua_tolstring(x->L, idx, &n);
        const pb_enum_value *v = pb_enum_named(f->ref, s, n);
        if (v) return v->number;
        int64_t i;
        if (parse_int64(s, n, &i)) return (int32_t)i;
        luaL_error(x->L, "bad value for field '%s' (no value '%s' in enum '%s')", f->name, s, f->ref->name);
    }
    return (int32_t)check_int(x, f, idx);
}

static void enc_message(ctx *x, pb_type *t, int idx);
static void enc_fields(ctx *x, pb_type *t, int idx, int names);

/* Writes one value of the field's type (no key); returns whether it was the type's zero, which a field without
   presence leaves out. */
static int put_value(ctx *x, const pb_field *f, int idx)
{
    lua_State *L = x->L;
    union { float f; uint32_t u; } f32;
    union { double d; uint64_t u; } f64;
    int64_t v;
    uint32_t u;
    switch (f->type) {
    case PB_DOUBLE:
        f64.d = check_number(x, f, idx);
        put_bytes(x, &f64.u, 8);
        return f64.u == 0;
    case PB_FLOAT:
        f32.f = (float)check_number(x, f, idx);
        put_bytes(x, &f32.u, 4);
        return f32.u == 0;
    case PB_INT64: case PB_UINT64:
        v = check_int(x, f, idx);
        put_varint(x, (uint64_t)v);
        return v == 0;
    case PB_INT32:
        v = (int32_t)check_int(x, f, idx);
        put_varint(x, (uint64_t)v);
        return v == 0;
    case PB_UINT32:
        u = (uint32_t)check_int(x, f, idx);
        put_varint(x, u);
        return u == 0;
    case PB_ENUM:
        v = check_enum(x, f, idx);
        put_varint(x, (uint64_t)v);
        return v == 0;
    case PB_SINT32:
        u = pb_zigzag_encode32((int32_t)check_int(x, f, idx));
        put_varint(x, u);
        return u == 0;
    case PB_SINT64:
        v = (int64_t)pb_zigzag_encode64(check_int(x, f, idx));
        put_varint(x, (uint64_t)v);
        return v == 0;
    case PB_FIXED32: case PB_SFIXED32:
        u = (uint32_t)check_int(x, f, idx);
        put_bytes(x, &u, 4);
        return u == 0;
    case PB_FIXED64: case PB_SFIXED64:
        v = check_int(x, f, idx);
        put_bytes(x, &v, 8);
        return v == 0;
    case PB_BOOL:
        v = lua_type(L, idx) == LUA_TBOOLEAN ? lua_toboolean(L, idx) : check_int(x, f, idx) != 0;
        put_varint(x, (uint64_t)v);
        return v == 0;
    case PB_STRING: case PB_BYTES: {
        size_t n;
        const char *s;
        int t = lua_type(L, idx);
        if (t == LUA_TSTRING) {
            s = lua_tolstring(L, idx, &n);
            put_varint(x, n);
            put_bytes(x, s, n);
            return n == 0;
        }
        if (t != LUA_TNUMBER) field_error(x, f, "string", idx);
        /* A copy: converting a number in place would disturb a table traversal that holds it as a key. */
        lua_pushvalue(L, idx);
        s = lua_tolstring(L, -1, &n);
        put_varint(x, n);
        put_bytes(x, s, n);
        lua_pop(L, 1);
        return 0;
    }
    case PB_MESSAGE: {
        if (lua_type(L, idx) != LUA_TTABLE) field_error(x, f, "table", idx);
        size_t at = reserve_len(x);
        enc_message(x, f->ref, idx);
        patch_len(x, at);
        return 0;
    }
    case PB_GROUP:
        if (lua_type(L, idx) != LUA_TTABLE) field_error(x, f, "table", idx);
        enc_message(x, f->ref, idx);
        put_key(x, f->number, PB_WT_END);
        return 0;
    }
    return 0;
}

static void enc_map(ctx *x, const pb_field *f, int idx)
{
    lua_State *L = x->L;
    const pb_type *entry = f->ref;
    const pb_field *kf = pb_type_field(entry, 1), *vf = pb_type_field(entry, 2);
    check_ref(L, entry, vf);
    lua_pushnil(L);
    while (lua_next(L, idx)) {
        put_key(x, f->number, PB_WT_LEN);
        size_t at = reserve_len(x);
        put_key(x, 1, wire_of[kf->type]);
        put_value(x, kf, idx + 1);
        put_key(x, 2, wire_of[vf->type]);
        put_value(x, vf, idx + 2);
        patch_len(x, at);
        lua_pop(L, 1);
    }
}

static void enc_field(ctx *x, const pb_field *f, int idx)
{
    lua_State *L = x->L;
    if (f->label != PB_REPEATED) {
        size_t mark = x->c->len;
        put_key(x, f->number, wire_of[f->type]);
        if (put_value(x, f, idx) && !f->presence && !(x->c->options & PB_OPT_ENCODE_DEFAULTS)) x->c->len = mark;
        return;
    }
    if (lua_type(L, idx) != LUA_TTABLE) field_error(x, f, "table", idx);
    if (f->type == PB_MESSAGE && f->ref->is_map) {
        enc_map(x, f, idx);
        return;
    }
    lua_Integer n = (lua_Integer)lua_rawlen(L, idx);
    if (f->packed) {
        if (n == 0) return;
        put_key(x, f->number, PB_WT_LEN);
        size_t at = reserve_len(x);
        for (lua_Integer i = 1; i <= n; i++) {
            lua_rawgeti(L, idx, i);
            put_value(x, f, idx + 1);
            lua_pop(L, 1);
        }
        patch_len(x, at);
        return;
    }
    if (f->type == PB_MESSAGE && n > 0) {
        /* The element type's names are looked up once for the whole list. */
        push_names(x, f->ref);
        for (lua_Integer i = 1; i <= n; i++) {
            if (lua_rawgeti(L, idx, i) != LUA_TTABLE) field_error(x, f, "table", idx + 2);
            put_key(x, f->number, PB_WT_LEN);
            size_t at = reserve_len(x);
            enc_fields(x, f->ref, idx + 2, idx + 1);
            patch_len(x, at);
            lua_pop(L, 1);
        }
        lua_pop(L, 1);
        return;
    }
    for (lua_Integer i = 1; i <= n; i++) {
        lua_rawgeti(L, idx, i);
        put_key(x, f->number, wire_of[f->type]);
        put_value(x, f, idx + 1);
        lua_pop(L, 1);
    }
}

/* Writes the fields of the message table at `idx`, whose type's names table is at `names`. */
static void enc_fields(ctx *x, pb_type *t, int idx, int names)
{
    lua_State *L = x->L;
    if (++x->depth > MAX_DEPTH) luaL_error(L, "message '%s' nested too deeply", t->name);
    if (x->depth % STACK_LEVELS == 1) luaL_checkstack(L, STACK_ROOM, NULL);
    int value = lua_gettop(L) + 1;
    for (int i = 0; i < t->nfields; i++) {
        lua_rawgeti(L, names, i + 1);
        if (lua_rawget(L, idx) != LUA_TNIL) {
            check_ref(L, t, &t->fields[i]);
            enc_field(x, &t->fields[i], value);
        }
        lua_pop(L, 1);
    }
    x->depth--;
}

static void enc_message(ctx *x, pb_type *t, int idx)
{
    push_names(x, t);
    enc_fields(x, t, idx, lua_gettop(x->L));
    lua_pop(x->L, 1);
}

void pb_codec_encode(lua_State *L, int codec_idx, const pb_type *t, int value_idx)
{
    value_idx = lua_absindex(L, value_idx);
    codec_idx = lua_absindex(L, codec_idx);
    luaL_checktype(L, value_idx, LUA_TTABLE);
    if (t->is_enum) luaL_error(L, "'%s' is an enum, not a message", t->name);
    pb_codec *c = pb_codec_at(L, codec_idx);
    if (c->encoding) luaL_error(L, "an encode cannot start inside another");
    int guard = hold(L, codec_idx);
    c->encoding = 1;
    ctx x;
    begin(&x, L, codec_idx);
    c->len = 0;
    enc_message(&x, (pb_type *)t, value_idx);
    lua_pushlstring(L, (const char *)c->buf, c->len);
    if (c->cap > KEEP_BUFFER) {
        c->schema.alloc(c->schema.alloc_ud, c->buf, c->cap, 0);
        c->buf = NULL;
        c->cap = 0;
    }
    c->len = 0;
    c->encoding = 0;
    lua_closeslot(L, guard);
    /* Leaves the bytes alone on top. */
    lua_rotate(L, guard, 1);
    lua_settop(L, guard);
}

// ----- decoding -----

__attribute__((noreturn)) static void damaged(ctx *x, const pb_type *t, const char *what)
{
    luaL_error(x->L, "damaged message of type '%s': %s", t->name, what);
}

static void dec_message(ctx *x, pb_type *t, pb_slice *s, int32_t group, int into, int names);

/* Pushes one value of the field, read at wire type `wire` (which fits the field). */
static void read_value(ctx *x, const pb_type *t, const pb_field *f, pb_slice *s)
{
    lua_State *L = x->L;
    uint64_t v = 0;
    uint32_t w = 0;
    pb_slice b;
    int bad = 0;
    switch (wire_of[f->type]) {
    case PB_WT_VARINT: bad = pb_read_varint(s, &v); break;
    case PB_WT_64BIT: bad = pb_read_fixed64(s, &v); break;
    case PB_WT_32BIT: bad = pb_read_fixed32(s, &w); break;
    case PB_WT_LEN: bad = pb_read_bytes(s, &b); break;
    default: break;
    }
    if (bad) damaged(x, t, "a value runs past the end");
    switch (f->type) {
    case PB_DOUBLE: { double d; memcpy(&d, &v, 8); lua_pushnumber(L, d); return; }
    case PB_FLOAT: { float d; memcpy(&d, &w, 4); lua_pushnumber(L, (double)d); return; }
    case PB_INT64: push_int64(x, v, 0); return;
    case PB_UINT64: case PB_FIXED64: push_int64(x, v, 1); return;
    case PB_SFIXED64: push_int64(x, v, 0); return;
    case PB_SINT64: push_int64(x, (uint64_t)pb_zigzag_decode64(v), 0); return;
    case PB_INT32: lua_pushinteger(L, (int32_t)(uint32_t)v); return;
    case PB_UINT32: lua_pushinteger(L, (uint32_t)v); return;
    case PB_SINT32: lua_pushinteger(L, pb_zigzag_decode32(v)); return;
    case PB_FIXED32: lua_pushinteger(L, w); return;
    case PB_SFIXED32: lua_pushinteger(L, (int32_t)w); return;
    case PB_BOOL: lua_pushboolean(L, v != 0); return;
    case PB_ENUM: push_enum(x, f->ref, (int32_t)(uint32_t)v); return;
    case PB_STRING: case PB_BYTES: lua_pushlstring(L, (const char *)b.p, (size_t)(b.end - b.p)); return;
    case PB_MESSAGE: dec_message(x, f->ref, &b, 0, 0, 0); return;
    case PB_GROUP: dec_message(x, f->ref, s, f->number, 0, 0); return;
    }
}

/* How many elements follow in a row from `s`, which is just past the key (number, wire) of the first: the list
   is made that long at once. A damaged run counts what it can; the decoder finds the damage. */
static int run_length(pb_slice s, int32_t number, int wire, int packed_size)
{
    if (wire == PB_WT_LEN && packed_size >= 0) {
        pb_slice b;
        if (pb_read_bytes(&s, &b) != 0) return 0;
        if (packed_size > 0) return (int)((b.end - b.p) / packed_size);
        int n = 0;
        for (const uint8_t *p = b.p; p < b.end; p++) n += *p < 0x80;
        return n;
    }
    int n = 1;
    for (;;) {
        int32_t k;
        int w;
        if (pb_skip(&s, wire, number, 0) != 0 || s.p >= s.end || pb_read_key(&s, &k, &w) != 0 || k != number || w != wire) return n;
        if (++n == 1 << 20) return n;
    }
}

/* Pushes the table held in field `i` of the message at `tbl`, made (with room for `room` elements) when absent. */
static int push_list(lua_State *L, int tbl, int names, int i, int room)
{
    lua_rawgeti(L, names, i + 1);
    if (lua_rawget(L, tbl) == LUA_TTABLE) return lua_gettop(L);
    lua_pop(L, 1);
    lua_createtable(L, room, 0);
    lua_rawgeti(L, names, i + 1);
    lua_pushvalue(L, -2);
    lua_rawset(L, tbl);
    return lua_gettop(L);
}

static void push_zero(ctx *x, const pb_field *f)
{
    if (f->type == PB_MESSAGE) lua_newtable(x->L);
    else {
        pb_field plain = *f;
        plain.default_text = NULL;
        push_default(x, &plain);
    }
}

static void read_map_entry(ctx *x, const pb_type *t, const pb_field *f, pb_slice *s, int map)
{
    lua_State *L = x->L;
    pb_slice e;
    if (pb_read_bytes(s, &e) != 0) damaged(x, t, "a map entry runs past the end");
    const pb_type *et = f->ref;
    const pb_field *kf = pb_type_field(et, 1), *vf = pb_type_field(et, 2);
    check_ref(L, et, vf);
    int key = lua_gettop(L) + 1;
    lua_pushnil(L);
    lua_pushnil(L);
    while (e.p < e.end) {
        int32_t n;
        int w;
        if (pb_read_key(&e, &n, &w) != 0) damaged(x, et, "a bad field key");
        const pb_field *ef = n == 1 ? kf : n == 2 ? vf : NULL;
        if (!ef) {
            if (pb_skip(&e, w, n, MAX_DEPTH - x->depth) != 0) damaged(x, et, "a damaged unknown field");
            continue;
        }
        if (w != wire_of[ef->type]) damaged(x, et, "a field of the wrong wire type");
        read_value(x, et, ef, &e);
        lua_copy(L, -1, key + n - 1);
        lua_pop(L, 1);
    }
    if (lua_type(L, key) == LUA_TNIL) { push_zero(x, kf); lua_copy(L, -1, key); lua_pop(L, 1); }
    if (lua_type(L, key + 1) == LUA_TNIL) { push_zero(x, vf); lua_copy(L, -1, key + 1); lua_pop(L, 1); }
    lua_rawset(L, map);
}

/* Appends a packed run to the list of `n` elements; returns the new length. */
static lua_Integer read_packed(ctx *x, const pb_type *t, const pb_field *f, pb_slice *s, int list, lua_Integer n)
{
    pb_slice b;
    if (pb_read_bytes(s, &b) != 0) damaged(x, t, "a packed field runs past the end");
    while (b.p < b.end) {
        read_value(x, t, f, &b);
        lua_rawseti(x->L, list, ++n);
    }
    return n;
}

/* Whether every field with a default came on the wire, so there is nothing to fill in. */
static int all_seen(const pb_type *t, uint64_t seen, int into)
{
    if (into || t->nfields > 64) return 0;
    for (int i = 0; i < t->nfields; i++)
        if (!(seen >> i & 1) && has_default(t, &t->fields[i])) return 0;
    return 1;
}

static void finish_message(ctx *x, pb_type *t, int tbl, int names, uint64_t seen, int into)
{
    lua_State *L = x->L;
    unsigned o = x->c->options, mode = o & PB_OPT_DEFAULTS_MASK;
    if ((mode == PB_OPT_DEFAULTS_COPY || (mode == 0 && t->proto3)) && !all_seen(t, seen, into)) {
        push_defaults(x, t);
        int defaults = lua_gettop(L);
        for (int i = 0; i < t->nfields; i++) {
            if (!has_default(t, &t->fields[i])) continue;
            /* Past the seen mask, or over a table given by the caller, presence is asked of the table. */
            int ask = i >= 64 || into;
            if (!ask && (seen >> i & 1)) continue;
            lua_rawgeti(L, names, i + 1);
            if (ask) {
                lua_pushvalue(L, -1);
                if (lua_rawget(L, tbl) != LUA_TNIL) { lua_pop(L, 2); continue; }
                lua_pop(L, 1);
            }
            lua_pushvalue(L, -1);
            lua_rawget(L, defaults);
            lua_rawset(L, tbl);
        }
        lua_pop(L, 1);
    }
    if (o & PB_OPT_DEFAULT_ARRAYS) {
        for (int i = 0; i < t->nfields; i++)
            if (t->fields[i].label == PB_REPEATED) {
                push_list(L, tbl, names, i, 0);
                lua_pop(L, 1);
            }
    }
    if (mode == PB_OPT_DEFAULTS_META) {
        push_default_meta(x, t);
        lua_setmetatable(L, tbl);
    }
    if (x->hooks && t->has_hook) {
        lua_Integer n = (lua_Integer)lua_rawlen(L, x->hooks);
        lua_getiuservalue(L, x->codec, 2);
        lua_getfield(L, -1, t->name);
        lua_rawseti(L, x->hooks, n + 1);
        lua_pushvalue(L, tbl);
        lua_rawseti(L, x->hooks, n + 2);
        lua_pop(L, 1);
    }
}

/* Pushes the message read from `s` (to the end of group `group`, when not 0) as a new table or into the table at
   `into`; `names` is the stack index of the type's names table, or 0 to look it up. */
static void dec_message(ctx *x, pb_type *t, pb_slice *s, int32_t group, int into, int names)
{
    lua_State *L = x->L;
    if (++x->depth > MAX_DEPTH) luaL_error(L, "message '%s' nested too deeply", t->name);
    if (x->depth % STACK_LEVELS == 1) luaL_checkstack(L, STACK_ROOM, NULL);
    if (into) lua_pushvalue(L, into);
    else lua_createtable(L, 0, t->nfields);
    int tbl = lua_gettop(L);
    if (!names) {
        push_names(x, t);
        names = tbl + 1;
    }
    /* The open list, and above it its element type's names when they are messages. */
    int list = lua_gettop(L) + 1, elem_names = list + 1, list_field = -1;
    lua_Integer list_len = 0;
    uint64_t seen = 0;
    for (;;) {
        if (s->p >= s->end) {
            if (group) damaged(x, t, "a group without its end");
            break;
        }
        int32_t n;
        int w;
        if (pb_read_key(s, &n, &w) != 0) damaged(x, t, "a bad field key");
        if (w == PB_WT_END) {
            if (n != group) damaged(x, t, "an end of group out of place");
            break;
        }
        const pb_field *f = pb_type_field(t, n);
        if (!f) {
            if (pb_skip(s, w, n, MAX_DEPTH - x->depth) != 0) damaged(x, t, "a damaged unknown field");
            continue;
        }
        int i = (int)(f - t->fields);
        if (i < 64) seen |= (uint64_t)1 << i;
        check_ref(L, t, f);
        int expect = wire_of[f->type];
        if (f->label == PB_REPEATED) {
            /* Elements of one field come in a row: its list stays on the stack until another field comes. */
            if (i != list_field) {
                lua_settop(L, list - 1);
                int packed = w == PB_WT_LEN && expect != PB_WT_LEN && expect != PB_WT_START;
                int room = f->ref && f->ref->is_map ? 0
                         : run_length(*s, n, w, !packed ? -1 : expect == PB_WT_32BIT ? 4 : expect == PB_WT_64BIT ? 8 : 0);
                push_list(L, tbl, names, i, room);
                list_field = i;
                list_len = (lua_Integer)lua_rawlen(L, list);
                if (f->type == PB_MESSAGE && !f->ref->is_map) push_names(x, f->ref);
            }
            if (w == PB_WT_LEN && expect != PB_WT_LEN && expect != PB_WT_START) list_len = read_packed(x, t, f, s, list, list_len);
            else if (w != expect) damaged(x, t, "a field of the wrong wire type");
            else if (f->type == PB_MESSAGE && f->ref->is_map) read_map_entry(x, t, f, s, list);
            else if (f->type == PB_MESSAGE) {
                pb_slice b;
                if (pb_read_bytes(s, &b) != 0) damaged(x, t, "a value runs past the end");
                dec_message(x, f->ref, &b, 0, 0, elem_names);
                lua_rawseti(L, list, ++list_len);
            } else {
                read_value(x, t, f, s);
                lua_rawseti(L, list, ++list_len);
            }
            continue;
        }
        if (w != expect) damaged(x, t, "a field of the wrong wire type");
        lua_rawgeti(L, names, i + 1);
        read_value(x, t, f, s);
        lua_rawset(L, tbl);
        if (f->oneof >= 0) {
            /* The last member of a oneof on the wire is the one that holds. */
            for (int j = 0; j < t->nfields; j++) {
                if (j == i || t->fields[j].oneof != f->oneof) continue;
                lua_rawgeti(L, names, j + 1);
                lua_pushnil(L);
                lua_rawset(L, tbl);
                if (j < 64) seen &= ~((uint64_t)1 << j);
            }
        }
    }
    finish_message(x, t, tbl, names, seen, into);
    lua_settop(L, tbl);
    x->depth--;
}

void pb_codec_decode(lua_State *L, int codec_idx, const pb_type *t, const uint8_t *data, size_t len, int into_idx)
{
    if (into_idx) into_idx = lua_absindex(L, into_idx);
    codec_idx = lua_absindex(L, codec_idx);
    if (t->is_enum) luaL_error(L, "'%s' is an enum, not a message", t->name);
    int guard = hold(L, codec_idx);
    ctx x;
    begin(&x, L, codec_idx);
    if (x.c->options & PB_OPT_HOOKS) {
        lua_newtable(L);
        x.hooks = lua_gettop(L);
    }
    pb_slice s = { data, data + len };
    dec_message(&x, (pb_type *)t, &s, 0, into_idx, 0);
    lua_closeslot(L, guard);
    if (x.hooks) {
        /* Hooks run once the whole message is read, innermost first, with no type in use. */
        lua_Integer n = (lua_Integer)lua_rawlen(L, x.hooks);
        for (lua_Integer i = 1; i + 1 <= n; i += 2) {
            lua_rawgeti(L, x.hooks, i);
            lua_rawgeti(L, x.hooks, i + 1);
            lua_call(L, 1, 0);
        }
    }
    /* Leaves the table alone on top. */
    lua_rotate(L, guard, 1);
    lua_settop(L, guard);
}
