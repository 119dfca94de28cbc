/*
 * The "sproto.core" module: schemas made by the sprotoparser module, messages in the sproto wire format (a
 * header of 16-bit field words, then the data blocks, each a 32-bit size and its bytes) and its 0-packing.
 * Every read is bounded by its block; a damaged message or schema is a Lua error.
 */
#include "luaapi.h"

#include <pthread.h>
#include <stdlib.h>
#include <string.h>

#define PROTO_META "tarn.sproto"
#define TYPE_META "tarn.sproto.type"
#define MAX_DEPTH 64
#define MAX_FIELDS 1024
#define SAVED_SLOTS 16

enum { SP_INTEGER = 0, SP_BOOLEAN = 1, SP_STRING = 2, SP_DOUBLE = 3, SP_STRUCT = 4 };

typedef struct sp_field {
    char *name;
    int tag;
    int type;       /* SP_* */
    int st;         /* the struct type's index, for SP_STRUCT */
    int array;
    int key;        /* arrays of structs: the tag of the element field that keys the table, or -1 */
    int map;        /* arrays of two-field structs read as key -> value */
    int binary;     /* strings: raw bytes (no difference on the wire) */
    int64_t decimal; /* integers: the fixed-point scale (100 for two decimals), or 0 */
} sp_field;

typedef struct sp_type {
    char *name;
    int n;
    sp_field *f; /* by tag, ascending */
} sp_type;

typedef struct sp_protocol {
    char *name;
    int tag;
    int request, response; /* type indexes, or -1 */
    int confirm;           /* no response type, yet a response is sent */
} sp_protocol;

/* Shared by every handle to it (and by other states, through the saved slots): freed with the last one. */
typedef struct sp_schema {
    int refs;
    int ntypes, nprotocols;
    sp_type *types;
    sp_protocol *protocols;
} sp_schema;

typedef struct sp_handle { sp_schema *s; } sp_handle;
typedef struct sp_typehandle { sp_schema *s; int type; } sp_typehandle;

static pthread_mutex_t refs_lock = PTHREAD_MUTEX_INITIALIZER;
static sp_schema *saved[SAVED_SLOTS];

static void schema_free(sp_schema *s)
{
    if (!s) return;
    for (int i = 0; i < s->ntypes; i++) {
        for (int j = 0; j < s->types[i].n; j++) free(s->types[i].f[j].name);
        free(s->types[i].f);
        free(s->types[i].name);
    }
    for (int i = 0; i < s->nprotocols; i++) free(s->protocols[i].name);
    free(s->types);
    free(s->protocols);
    free(s);
}

static void schema_hold(sp_schema *s)
{
    pthread_mutex_lock(&refs_lock);
    s->refs++;
    pthread_mutex_unlock(&refs_lock);
}

static void schema_release(sp_schema *s)
{
    if (!s) return;
    pthread_mutex_lock(&refs_lock);
    int last = --s->refs == 0;
    pthread_mutex_unlock(&refs_lock);
    if (last) schema_free(s);
}

// ----- reading the wire format -----

typedef struct sp_reader {
    const uint8_t *p, *end;
} sp_reader;

static uint32_t get32(const uint8_t *p) { return (uint32_t)p[0] | (uint32_t)p[1] << 8 | (uint32_t)p[2] << 16 | (uint32_t)p[3] << 24; }
static uint64_t get64(const uint8_t *p) { return (uint64_t)get32(p) | (uint64_t)get32(p + 4) << 32; }

/* One field of a message as its header tells it: a small value in the word, or a data block. */
typedef struct sp_item {
    int tag;
    int inline_value; /* 1: value holds it; 0: data/size hold the block */
    int64_t value;
    const uint8_t *data;
    uint32_t size;
} sp_item;

typedef struct sp_walk {
    const uint8_t *words, *data, *end;
    int nwords, next, tag;
} sp_walk;

/* Starts a message; -1 when its header or field words run past the end. */
static int walk_begin(sp_walk *w, const uint8_t *p, const uint8_t *end)
{
    if (end - p < 2) return -1;
    w->nwords = p[0] | p[1] << 8;
    if ((end - p - 2) / 2 < w->nwords) return -1;
    w->words = p + 2;
    w->data = p + 2 + 2 * w->nwords;
    w->end = end;
    w->next = 0;
    w->tag = 0;
    return 0;
}

/* 1 and the next field, 0 at the end, -1 when a block runs past the end or a tag passes 65535. */
static int walk_next(sp_walk *w, sp_item *it)
{
    while (w->next < w->nwords) {
        int v = w->words[2 * w->next] | w->words[2 * w->next + 1] << 8;
        w->next++;
        if (v & 1) {
            w->tag += (v + 1) / 2;
            if (w->tag > 0xffff) return -1;
            continue;
        }
        it->tag = w->tag++;
        if (v != 0) {
            it->inline_value = 1;
            it->value = v / 2 - 1;
            return 1;
        }
        if (w->end - w->data < 4) return -1;
        uint32_t sz = get32(w->data);
        if ((uint64_t)(w->end - w->data - 4) < sz) return -1;
        it->inline_value = 0;
        it->data = w->data + 4;
        it->size = sz;
        w->data += 4 + sz;
        return 1;
    }
    return 0;
}

// ----- the schema, itself a sproto message -----

static char *dup_block(const sp_item *it)
{
    if (it->inline_value) return NULL;
    char *s = malloc(it->size + 1);
    if (!s) return NULL;
    memcpy(s, it->data, it->size);
    s[it->size] = 0;
    return s;
}

/* Calls `each` for every element of a struct array block; -1 on damage. */
static int each_struct(const sp_item *it, int (*each)(void *, const uint8_t *, const uint8_t *), void *ud)
{
    if (it->inline_value) return -1;
    const uint8_t *p = it->data, *end = it->data + it->size;
    while (p < end) {
        if (end - p < 4) return -1;
        uint32_t sz = get32(p);
        if ((uint64_t)(end - p - 4) < sz) return -1;
        if (each(ud, p + 4, p + 4 + sz) != 0) return -1;
        p += 4 + sz;
    }
    return 0;
}

static int block_int(const sp_item *it, int64_t *out)
{
    if (it->inline_value) { *out = it->value; return 0; }
    if (it->size == 4) { *out = (int32_t)get32(it->data); return 0; }
    if (it->size == 8) { *out = (int64_t)get64(it->data); return 0; }
    return -1;
}

typedef struct loading {
    sp_schema *s;
    int count; /* elements counted, or filled in so far */
} loading;

static int count_one(void *ud, const uint8_t *p, const uint8_t *end)
{
    (void)p;
    (void)end;
    ((loading *)ud)->count++;
    return 0;
}

static int read_field(void *ud, const uint8_t *p, const uint8_t *end)
{
    sp_type *t = ud;
    sp_field *f = &t->f[t->n];
    memset(f, 0, sizeof *f);
    f->type = -1;
    f->st = -1;
    f->key = -1;
    f->tag = -1;
    int has_builtin = 0;
    int64_t builtin = 0, type = -1;
    sp_walk w;
    sp_item it;
    int r;
    if (walk_begin(&w, p, end) != 0) return -1;
    while ((r = walk_next(&w, &it)) == 1) {
        int64_t v = 0;
        switch (it.tag) {
        case 0: free(f->name); if (!(f->name = dup_block(&it))) return -1; break;
        case 1: if (block_int(&it, &builtin) != 0) return -1; has_builtin = 1; break;
        case 2: if (block_int(&it, &type) != 0) return -1; break;
        case 3: if (block_int(&it, &v) != 0) return -1; f->tag = (int)(v >= 0 && v <= 0xffff ? v : -1); break;
        case 4: if (!it.inline_value) return -1; f->array = it.value != 0; break;
        case 5: if (block_int(&it, &v) != 0) return -1; f->key = (int)(v >= 0 && v <= 0xffff ? v : -2); break;
        case 6: if (!it.inline_value) return -1; f->map = it.value != 0; break;
        default: break;
        }
    }
    t->n++;
    if (r < 0 || !f->name || f->tag < 0 || f->key == -2) return -1;
    if (has_builtin) {
        if (builtin < SP_INTEGER || builtin > SP_DOUBLE) return -1;
        f->type = (int)builtin;
        if (f->type == SP_STRING) f->binary = type == 1;
        if (f->type == SP_INTEGER && type > 0) f->decimal = type;
    } else {
        if (type < 0 || type > 0xffff) return -1;
        f->type = SP_STRUCT;
        f->st = (int)type;
    }
    return 0;
}

static int read_type(void *ud, const uint8_t *p, const uint8_t *end)
{
    loading *ld = ud;
    sp_type *t = &ld->s->types[ld->count++];
    sp_walk w;
    sp_item it;
    int r;
    if (walk_begin(&w, p, end) != 0) return -1;
    while ((r = walk_next(&w, &it)) == 1) {
        if (it.tag == 0) {
            free(t->name);
            if (!(t->name = dup_block(&it))) return -1;
        } else if (it.tag == 1) {
            loading counter = { NULL, 0 };
            if (t->f || each_struct(&it, count_one, &counter) != 0 || counter.count > MAX_FIELDS) return -1;
            if (counter.count && !(t->f = calloc((size_t)counter.count, sizeof *t->f))) return -1;
            if (each_struct(&it, read_field, t) != 0) return -1;
        }
    }
    return r < 0 || !t->name ? -1 : 0;
}

static int read_protocol(void *ud, const uint8_t *p, const uint8_t *end)
{
    loading *ld = ud;
    sp_protocol *pr = &ld->s->protocols[ld->count++];
    pr->tag = -1;
    pr->request = pr->response = -1;
    sp_walk w;
    sp_item it;
    int r;
    int64_t v;
    if (walk_begin(&w, p, end) != 0) return -1;
    while ((r = walk_next(&w, &it)) == 1) {
        switch (it.tag) {
        case 0: free(pr->name); if (!(pr->name = dup_block(&it))) return -1; break;
        case 1: if (block_int(&it, &v) != 0 || v < 0 || v > 0x7fffffff) return -1; pr->tag = (int)v; break;
        case 2: if (block_int(&it, &v) != 0 || v < 0 || v > 0xffff) return -1; pr->request = (int)v; break;
        case 3: if (block_int(&it, &v) != 0 || v < 0 || v > 0xffff) return -1; pr->response = (int)v; break;
        case 4: if (!it.inline_value) return -1; pr->confirm = it.value != 0; break;
        default: break;
        }
    }
    return r < 0 || !pr->name || pr->tag < 0 ? -1 : 0;
}

static const sp_field *find_field(const sp_type *t, int tag)
{
    int lo = 0, hi = t->n - 1;
    while (lo <= hi) {
        int mid = (lo + hi) / 2;
        if (t->f[mid].tag == tag) return &t->f[mid];
        if (t->f[mid].tag < tag) lo = mid + 1; else hi = mid - 1;
    }
    return NULL;
}

/* What the encoder and decoder take for granted: indexes in range, tags ascending, keys that exist. */
static int check_schema(const sp_schema *s)
{
    for (int i = 0; i < s->ntypes; i++) {
        const sp_type *t = &s->types[i];
        if (i > 0 && strcmp(s->types[i - 1].name, t->name) >= 0) return -1;
        for (int j = 0; j < t->n; j++) {
            const sp_field *f = &t->f[j];
            /* Tags up to 32767, so one skip word spans any gap. */
            if ((j > 0 && t->f[j - 1].tag >= f->tag) || f->tag > 0x7fff) return -1;
            if (f->type == SP_STRUCT && f->st >= s->ntypes) return -1;
            if ((f->key >= 0 || f->map) && (f->type != SP_STRUCT || !f->array)) return -1;
            if (f->key >= 0) {
                const sp_field *k = find_field(&s->types[f->st], f->key);
                if (!k || k->array || k->type == SP_STRUCT || k->type == SP_DOUBLE) return -1;
            }
            if (f->map) {
                const sp_type *e = &s->types[f->st];
                if (e->n != 2 || e->f[0].array || e->f[0].type == SP_STRUCT || e->f[0].type == SP_DOUBLE) return -1;
            }
        }
    }
    for (int i = 0; i < s->nprotocols; i++) {
        const sp_protocol *p = &s->protocols[i];
        if (i > 0 && s->protocols[i - 1].tag >= p->tag) return -1;
        if (p->request >= s->ntypes || p->response >= s->ntypes) return -1;
    }
    return 0;
}

static sp_schema *schema_load(const uint8_t *p, size_t len)
{
    sp_schema *s = calloc(1, sizeof *s);
    if (!s) return NULL;
    s->refs = 1;
    sp_walk w;
    sp_item it;
    int r;
    if (walk_begin(&w, p, p + len) != 0) goto bad;
    while ((r = walk_next(&w, &it)) == 1) {
        loading counter = { NULL, 0 };
        if (it.tag > 1) continue;
        if (each_struct(&it, count_one, &counter) != 0) goto bad;
        loading ld = { s, 0 };
        if (it.tag == 0) {
            if (s->types || (counter.count && !(s->types = calloc((size_t)counter.count, sizeof *s->types)))) goto bad;
            s->ntypes = counter.count;
            if (each_struct(&it, read_type, &ld) != 0) goto bad;
        } else {
            if (s->protocols || (counter.count && !(s->protocols = calloc((size_t)counter.count, sizeof *s->protocols)))) goto bad;
            s->nprotocols = counter.count;
            if (each_struct(&it, read_protocol, &ld) != 0) goto bad;
        }
    }
    if (r < 0 || check_schema(s) != 0) goto bad;
    return s;
bad:
    schema_free(s);
    return NULL;
}

// ----- handles -----

static sp_schema *check_proto(lua_State *L, int idx)
{
    sp_handle *h = luaL_checkudata(L, idx, PROTO_META);
    if (!h->s) luaL_argerror(L, idx, "the schema was deleted");
    return h->s;
}

static const sp_type *check_type(lua_State *L, int idx, sp_schema **schema)
{
    sp_typehandle *h = luaL_checkudata(L, idx, TYPE_META);
    *schema = h->s;
    return &h->s->types[h->type];
}

static void push_proto(lua_State *L, sp_schema *s)
{
    sp_handle *h = lua_newuserdatauv(L, sizeof *h, 0);
    h->s = s;
    luaL_setmetatable(L, PROTO_META);
}

static void push_type(lua_State *L, sp_schema *s, int type)
{
    if (type < 0) { lua_pushnil(L); return; }
    sp_typehandle *h = lua_newuserdatauv(L, sizeof *h, 0);
    schema_hold(s);
    h->s = s;
    h->type = type;
    luaL_setmetatable(L, TYPE_META);
}

static int proto_gc(lua_State *L)
{
    sp_handle *h = luaL_checkudata(L, 1, PROTO_META);
    schema_release(h->s);
    h->s = NULL;
    return 0;
}

static int type_gc(lua_State *L)
{
    sp_typehandle *h = luaL_checkudata(L, 1, TYPE_META);
    schema_release(h->s);
    h->s = NULL;
    return 0;
}

static int l_newproto(lua_State *L)
{
    size_t len;
    const char *bin = luaL_checklstring(L, 1, &len);
    sp_schema *s = schema_load((const uint8_t *)bin, len);
    if (!s) return luaL_error(L, "damaged sproto schema");
    push_proto(L, s);
    return 1;
}

/* The schema goes now rather than at collection; type handles already taken keep it alive. */
static int l_deleteproto(lua_State *L) { return proto_gc(L); }

static int l_saveproto(lua_State *L)
{
    sp_schema *s = check_proto(L, 1);
    lua_Integer i = luaL_checkinteger(L, 2);
    if (i < 0 || i >= SAVED_SLOTS) return luaL_argerror(L, 2, "slot out of range");
    schema_hold(s);
    pthread_mutex_lock(&refs_lock);
    sp_schema *old = saved[i];
    saved[i] = s;
    pthread_mutex_unlock(&refs_lock);
    schema_release(old);
    return 0;
}

static int l_loadproto(lua_State *L)
{
    lua_Integer i = luaL_checkinteger(L, 1);
    if (i < 0 || i >= SAVED_SLOTS) return luaL_argerror(L, 1, "slot out of range");
    pthread_mutex_lock(&refs_lock);
    sp_schema *s = saved[i];
    if (s) s->refs++;
    pthread_mutex_unlock(&refs_lock);
    if (!s) return luaL_error(L, "no schema saved in slot %d", (int)i);
    push_proto(L, s);
    return 1;
}

static int l_querytype(lua_State *L)
{
    sp_schema *s = check_proto(L, 1);
    const char *name = luaL_checklstring(L, 2, NULL);
    int lo = 0, hi = s->ntypes - 1;
    while (lo <= hi) {
        int mid = (lo + hi) / 2;
        int c = strcmp(s->types[mid].name, name);
        if (c == 0) { push_type(L, s, mid); return 1; }
        if (c < 0) lo = mid + 1; else hi = mid - 1;
    }
    return 0;
}

/* By name: tag, request, response, confirm. By tag: name, request, response, confirm. */
static int l_protocol(lua_State *L)
{
    sp_schema *s = check_proto(L, 1);
    const sp_protocol *p = NULL;
    int by_tag = lua_type(L, 2) == LUA_TNUMBER;
    if (by_tag) {
        lua_Integer tag = luaL_checkinteger(L, 2);
        for (int i = 0; i < s->nprotocols && !p; i++) if (s->protocols[i].tag == tag) p = &s->protocols[i];
    } else {
        const char *name = luaL_checklstring(L, 2, NULL);
        for (int i = 0; i < s->nprotocols && !p; i++) if (strcmp(s->protocols[i].name, name) == 0) p = &s->protocols[i];
    }
    if (!p) return 0;
    if (by_tag) lua_pushstring(L, p->name);
    else lua_pushinteger(L, p->tag);
    push_type(L, s, p->request);
    push_type(L, s, p->response);
    lua_pushboolean(L, p->confirm);
    return 4;
}

// ----- encoding -----

typedef struct sp_buf {
    lua_State *L;
    uint8_t *b;
    size_t len, cap;
    int box; /* stack index of the userdata that owns b */
} sp_buf;

/* The buffer lives in a userdata on the stack, so an error on the way leaves nothing behind. */
static void need(sp_buf *o, size_t n)
{
    if (o->cap - o->len >= n) return;
    size_t cap = o->cap ? o->cap * 2 : 256;
    while (cap - o->len < n) {
        if (cap > ((size_t)1 << 40)) luaL_error(o->L, "message too large");
        cap *= 2;
    }
    uint8_t *b = lua_newuserdatauv(o->L, cap, 0);
    if (o->len) memcpy(b, o->b, o->len);
    lua_copy(o->L, -1, o->box);
    lua_pop(o->L, 1);
    o->b = b;
    o->cap = cap;
}

static void put32(sp_buf *o, uint32_t v)
{
    need(o, 4);
    uint8_t *p = o->b + o->len;
    p[0] = (uint8_t)v; p[1] = (uint8_t)(v >> 8); p[2] = (uint8_t)(v >> 16); p[3] = (uint8_t)(v >> 24);
    o->len += 4;
}

static void set32(sp_buf *o, size_t at, uint32_t v)
{
    uint8_t *p = o->b + at;
    p[0] = (uint8_t)v; p[1] = (uint8_t)(v >> 8); p[2] = (uint8_t)(v >> 16); p[3] = (uint8_t)(v >> 24);
}

static void put64(sp_buf *o, uint64_t v)
{
    put32(o, (uint32_t)v);
    put32(o, (uint32_t)(v >> 32));
}

static void put_raw(sp_buf *o, const void *p, size_t n)
{
    need(o, n);
    memcpy(o->b + o->len, p, n);
    o->len += n;
}

typedef struct sp_enc {
    lua_State *L;
    sp_schema *s;
    sp_buf out;
    int depth;
} sp_enc;

__attribute__((noreturn)) static void bad_value(sp_enc *e, const sp_type *t, const sp_field *f, const char *want, int idx)
{
    luaL_error(e->L, "bad value for %s.%s (%s expected, got %s)", t->name, f->name, want, lua_typename(e->L, lua_type(e->L, idx)));
}

static int64_t get_integer(sp_enc *e, const sp_type *t, const sp_field *f, int idx)
{
    int ok;
    if (f->decimal) {
        double d = lua_tonumberx(e->L, idx, &ok);
        if (!ok) bad_value(e, t, f, "number", idx);
        /* Rounded to the nearest step, halves up. */
        double v = d * (double)f->decimal + 0.5;
        if (!(v > -9.2e18 && v < 9.2e18)) bad_value(e, t, f, "number in range", idx);
        int64_t i = (int64_t)v;
        return i > v ? i - 1 : i;
    }
    lua_Integer v = lua_tointegerx(e->L, idx, &ok);
    if (!ok) bad_value(e, t, f, "integer", idx);
    return v;
}

static int fits32(int64_t v) { return v >= INT32_MIN && v <= INT32_MAX; }

static void enc_struct(sp_enc *e, const sp_type *t, int idx);

/* Writes one element (no size) of an array of strings or structs, each with its own 32-bit size. */
static void enc_sized(sp_enc *e, const sp_type *t, const sp_field *f, int idx)
{
    lua_State *L = e->L;
    if (f->type == SP_STRING) {
        if (lua_type(L, idx) != LUA_TSTRING) bad_value(e, t, f, "string", idx);
        size_t n;
        const char *s = lua_tolstring(L, idx, &n);
        if (n > 0xffffffffu) luaL_error(L, "string too long");
        put32(&e->out, (uint32_t)n);
        put_raw(&e->out, s, n);
        return;
    }
    if (lua_type(L, idx) != LUA_TTABLE) bad_value(e, t, f, "table", idx);
    size_t at = e->out.len;
    put32(&e->out, 0);
    enc_struct(e, &e->s->types[f->st], idx);
    set32(&e->out, at, (uint32_t)(e->out.len - at - 4));
}

/* A map entry as its two-field struct, from the key and value on top of the stack. */
static void enc_pair(sp_enc *e, const sp_type *entry)
{
    lua_State *L = e->L;
    lua_createtable(L, 0, 2);
    lua_pushvalue(L, -3);
    lua_setfield(L, -2, entry->f[0].name);
    lua_pushvalue(L, -2);
    lua_setfield(L, -2, entry->f[1].name);
    size_t at = e->out.len;
    put32(&e->out, 0);
    enc_struct(e, entry, lua_gettop(L));
    set32(&e->out, at, (uint32_t)(e->out.len - at - 4));
    lua_pop(L, 1);
}

static void enc_array(sp_enc *e, const sp_type *t, const sp_field *f, int idx)
{
    lua_State *L = e->L;
    if (lua_type(L, idx) != LUA_TTABLE) bad_value(e, t, f, "table", idx);
    lua_Integer n = (lua_Integer)lua_rawlen(L, idx);
    if (f->type == SP_STRUCT && (f->key >= 0 || f->map)) {
        /* Keyed by the main index, or a map: every entry of the table, in its own order. */
        lua_pushnil(L);
        while (lua_next(L, idx)) {
            if (f->map) enc_pair(e, &e->s->types[f->st]);
            else enc_sized(e, t, f, lua_gettop(L));
            lua_pop(L, 1);
        }
        return;
    }
    if (f->type == SP_STRING || f->type == SP_STRUCT) {
        for (lua_Integer i = 1; i <= n; i++) {
            lua_rawgeti(L, idx, i);
            enc_sized(e, t, f, lua_gettop(L));
            lua_pop(L, 1);
        }
        return;
    }
    if (n == 0) return;
    if (f->type == SP_BOOLEAN) {
        for (lua_Integer i = 1; i <= n; i++) {
            lua_rawgeti(L, idx, i);
            if (lua_type(L, -1) != LUA_TBOOLEAN) bad_value(e, t, f, "boolean", -1);
            uint8_t b = (uint8_t)lua_toboolean(L, -1);
            put_raw(&e->out, &b, 1);
            lua_pop(L, 1);
        }
        return;
    }
    if (f->type == SP_DOUBLE) {
        uint8_t size = 8;
        put_raw(&e->out, &size, 1);
        for (lua_Integer i = 1; i <= n; i++) {
            lua_rawgeti(L, idx, i);
            int ok;
            double d = lua_tonumberx(L, -1, &ok);
            if (!ok) bad_value(e, t, f, "number", -1);
            uint64_t u;
            memcpy(&u, &d, 8);
            put64(&e->out, u);
            lua_pop(L, 1);
        }
        return;
    }
    /* Integers: all four bytes wide, or all eight when one needs them. */
    int wide = 0;
    for (lua_Integer i = 1; i <= n && !wide; i++) {
        lua_rawgeti(L, idx, i);
        wide = !fits32(get_integer(e, t, f, lua_gettop(L)));
        lua_pop(L, 1);
    }
    uint8_t size = wide ? 8 : 4;
    put_raw(&e->out, &size, 1);
    for (lua_Integer i = 1; i <= n; i++) {
        lua_rawgeti(L, idx, i);
        int64_t v = get_integer(e, t, f, lua_gettop(L));
        if (wide) put64(&e->out, (uint64_t)v);
        else put32(&e->out, (uint32_t)v);
        lua_pop(L, 1);
    }
}

static void enc_struct(sp_enc *e, const sp_type *t, int idx)
{
    lua_State *L = e->L;
    if (++e->depth > MAX_DEPTH) luaL_error(L, "%s nested too deeply", t->name);
    luaL_checkstack(L, 8, NULL);
    uint16_t words[2 * MAX_FIELDS];
    int nwords = 0, last = -1;
    size_t start = e->out.len;
    for (int i = 0; i < t->n; i++) {
        const sp_field *f = &t->f[i];
        if (lua_getfield(L, idx, f->name) == LUA_TNIL) {
            lua_pop(L, 1);
            continue;
        }
        int v = lua_gettop(L);
        int word = 0;
        if (f->array) {
            size_t at = e->out.len;
            put32(&e->out, 0);
            enc_array(e, t, f, v);
            set32(&e->out, at, (uint32_t)(e->out.len - at - 4));
        } else if (f->type == SP_INTEGER) {
            int64_t n = get_integer(e, t, f, v);
            if (n >= 0 && n < 0x7fff) word = (int)(n + 1) * 2;
            else if (fits32(n)) { put32(&e->out, 4); put32(&e->out, (uint32_t)n); }
            else { put32(&e->out, 8); put64(&e->out, (uint64_t)n); }
        } else if (f->type == SP_BOOLEAN) {
            if (lua_type(L, v) != LUA_TBOOLEAN) bad_value(e, t, f, "boolean", v);
            word = (lua_toboolean(L, v) + 1) * 2;
        } else if (f->type == SP_DOUBLE) {
            int ok;
            double d = lua_tonumberx(L, v, &ok);
            if (!ok) bad_value(e, t, f, "number", v);
            uint64_t u;
            memcpy(&u, &d, 8);
            put32(&e->out, 8);
            put64(&e->out, u);
        } else {
            enc_sized(e, t, f, v);
        }
        lua_pop(L, 1);
        if (f->tag > last + 1) words[nwords++] = (uint16_t)((f->tag - last - 1) * 2 - 1);
        words[nwords++] = (uint16_t)word;
        last = f->tag;
    }
    /* The header goes before the data blocks, which are written first since their sizes decide nothing in it. */
    size_t head = 2 + 2 * (size_t)nwords, body = e->out.len - start;
    need(&e->out, head);
    memmove(e->out.b + start + head, e->out.b + start, body);
    uint8_t *p = e->out.b + start;
    p[0] = (uint8_t)nwords;
    p[1] = (uint8_t)(nwords >> 8);
    for (int i = 0; i < nwords; i++) {
        p[2 + 2 * i] = (uint8_t)words[i];
        p[3 + 2 * i] = (uint8_t)(words[i] >> 8);
    }
    e->out.len += head;
    e->depth--;
}

static int l_encode(lua_State *L)
{
    sp_schema *s;
    const sp_type *t = check_type(L, 1, &s);
    luaL_checktype(L, 2, LUA_TTABLE);
    sp_enc e = { L, s, { L, NULL, 0, 0, 0 }, 0 };
    lua_settop(L, 2);
    lua_pushnil(L);
    e.out.box = 3;
    enc_struct(&e, t, 2);
    lua_pushlstring(L, (const char *)e.out.b, e.out.len);
    return 1;
}

// ----- decoding -----

typedef struct sp_dec {
    lua_State *L;
    sp_schema *s;
    int depth;
} sp_dec;

__attribute__((noreturn)) static void damaged(sp_dec *d, const sp_type *t, const char *what)
{
    luaL_error(d->L, "damaged %s: %s", t->name, what);
}

static void push_integer(sp_dec *d, const sp_field *f, int64_t v)
{
    if (f->decimal) lua_pushnumber(d->L, (double)v / (double)f->decimal);
    else lua_pushinteger(d->L, v);
}

static size_t dec_struct(sp_dec *d, const sp_type *t, const uint8_t *p, const uint8_t *end, int into);

/* Pushes the key of a decoded element: the field of the main index, or the map entry's first field. */
static int push_element_key(sp_dec *d, const sp_field *f, int elem)
{
    const sp_type *et = &d->s->types[f->st];
    const sp_field *k = f->map ? &et->f[0] : find_field(et, f->key);
    lua_getfield(d->L, elem, k->name);
    return lua_type(d->L, -1) != LUA_TNIL;
}

static void dec_array(sp_dec *d, const sp_type *t, const sp_field *f, const uint8_t *p, uint32_t size)
{
    lua_State *L = d->L;
    const uint8_t *end = p + size;
    lua_newtable(L);
    int arr = lua_gettop(L);
    lua_Integer n = 0;
    if (f->type == SP_STRING || f->type == SP_STRUCT) {
        while (p < end) {
            if (end - p < 4) damaged(d, t, "an array element runs past the end");
            uint32_t sz = get32(p);
            if ((uint64_t)(end - p - 4) < sz) damaged(d, t, "an array element runs past the end");
            p += 4;
            if (f->type == SP_STRING) {
                lua_pushlstring(L, (const char *)p, sz);
                lua_rawseti(L, arr, ++n);
            } else {
                lua_newtable(L);
                dec_struct(d, &d->s->types[f->st], p, p + sz, lua_gettop(L));
                if (f->key >= 0 || f->map) {
                    int elem = lua_gettop(L);
                    if (!push_element_key(d, f, elem)) damaged(d, t, "an element without its key");
                    if (f->map) lua_getfield(L, elem, d->s->types[f->st].f[1].name);
                    else lua_pushvalue(L, elem);
                    lua_rawset(L, arr);
                    lua_pop(L, 1);
                } else {
                    lua_rawseti(L, arr, ++n);
                }
            }
            p += sz;
        }
        return;
    }
    if (size == 0) return;
    if (f->type == SP_BOOLEAN) {
        for (; p < end; p++) {
            lua_pushboolean(L, *p != 0);
            lua_rawseti(L, arr, ++n);
        }
        return;
    }
    uint8_t width = *p++;
    if ((width != 4 && width != 8) || (f->type == SP_DOUBLE && width != 8) || (size - 1) % width != 0)
        damaged(d, t, "an array of the wrong width");
    for (; p < end; p += width) {
        if (f->type == SP_DOUBLE) {
            uint64_t u = get64(p);
            double v;
            memcpy(&v, &u, 8);
            lua_pushnumber(L, v);
        } else {
            push_integer(d, f, width == 4 ? (int32_t)get32(p) : (int64_t)get64(p));
        }
        lua_rawseti(L, arr, ++n);
    }
}

/* Fills the table at `into`; returns how many bytes the message took. */
static size_t dec_struct(sp_dec *d, const sp_type *t, const uint8_t *p, const uint8_t *end, int into)
{
    lua_State *L = d->L;
    if (++d->depth > MAX_DEPTH) luaL_error(L, "%s nested too deeply", t->name);
    luaL_checkstack(L, 8, NULL);
    sp_walk w;
    sp_item it;
    int r;
    if (walk_begin(&w, p, end) != 0) damaged(d, t, "the header runs past the end");
    while ((r = walk_next(&w, &it)) == 1) {
        const sp_field *f = find_field(t, it.tag);
        if (!f) continue;
        if (it.inline_value) {
            if (f->array || (f->type != SP_INTEGER && f->type != SP_BOOLEAN)) damaged(d, t, "a value of the wrong kind");
            if (f->type == SP_BOOLEAN) lua_pushboolean(L, it.value != 0);
            else push_integer(d, f, it.value);
        } else if (f->array) {
            dec_array(d, t, f, it.data, it.size);
        } else if (f->type == SP_INTEGER) {
            int64_t v;
            if (block_int(&it, &v) != 0) damaged(d, t, "an integer of the wrong size");
            push_integer(d, f, v);
        } else if (f->type == SP_DOUBLE) {
            if (it.size != 8) damaged(d, t, "a double of the wrong size");
            uint64_t u = get64(it.data);
            double v;
            memcpy(&v, &u, 8);
            lua_pushnumber(L, v);
        } else if (f->type == SP_STRING) {
            lua_pushlstring(L, (const char *)it.data, it.size);
        } else if (f->type == SP_STRUCT) {
            lua_newtable(L);
            dec_struct(d, &d->s->types[f->st], it.data, it.data + it.size, lua_gettop(L));
        } else {
            damaged(d, t, "a value of the wrong kind");
        }
        lua_setfield(L, into, f->name);
    }
    if (r < 0) damaged(d, t, "a field runs past the end");
    d->depth--;
    return (size_t)(w.data - p);
}

/* decode(type, bytes[, table]) -> table, bytes used */
static int l_decode(lua_State *L)
{
    sp_schema *s;
    const sp_type *t = check_type(L, 1, &s);
    size_t len;
    const char *data = luaL_checklstring(L, 2, &len);
    if (lua_isnoneornil(L, 3)) {
        lua_settop(L, 2);
        lua_newtable(L);
    } else {
        luaL_checktype(L, 3, LUA_TTABLE);
        lua_settop(L, 3);
    }
    sp_dec d = { L, s, 0 };
    size_t used = dec_struct(&d, t, (const uint8_t *)data, (const uint8_t *)data + len, 3);
    lua_pushinteger(L, (lua_Integer)used);
    return 2;
}

static int l_default(lua_State *L)
{
    sp_schema *s;
    const sp_type *t = check_type(L, 1, &s);
    lua_createtable(L, 0, t->n);
    for (int i = 0; i < t->n; i++) {
        const sp_field *f = &t->f[i];
        if (f->array) lua_newtable(L);
        else if (f->type == SP_INTEGER) { if (f->decimal) lua_pushnumber(L, 0); else lua_pushinteger(L, 0); }
        else if (f->type == SP_BOOLEAN) lua_pushboolean(L, 0);
        else if (f->type == SP_DOUBLE) lua_pushnumber(L, 0);
        else if (f->type == SP_STRING) lua_pushlstring(L, "", 0);
        else continue;
        lua_setfield(L, -2, f->name);
    }
    return 1;
}

// ----- 0-packing -----

/* Each 8 bytes: a byte of which are not zero, then those bytes; 0xff starts a run of n + 1 groups copied whole. */
static int l_pack(lua_State *L)
{
    size_t len;
    const uint8_t *src = (const uint8_t *)luaL_checklstring(L, 1, &len);
    size_t groups = (len + 7) / 8;
    /* At most ten bytes a group: a run of one full group is its tag, its count and its eight bytes. */
    uint8_t *out = lua_newuserdatauv(L, groups * 10 + 1, 0);
    size_t o = 0;
    uint8_t g[8];
    for (size_t i = 0; i < groups;) {
        size_t take = len - i * 8 < 8 ? len - i * 8 : 8;
        memset(g, 0, 8);
        memcpy(g, src + i * 8, take);
        int n = 0;
        uint8_t tag = 0;
        for (int b = 0; b < 8; b++) if (g[b]) { tag |= (uint8_t)(1 << b); n++; }
        if (n < 8) {
            out[o++] = tag;
            for (int b = 0; b < 8; b++) if (g[b]) out[o++] = g[b];
            i++;
            continue;
        }
        /* A full group starts a run that takes the following groups while they are nearly full. */
        size_t run = 1;
        while (i + run < groups && run < 256) {
            size_t at = (i + run) * 8, t2 = len - at < 8 ? len - at : 8;
            int nz = 0;
            for (size_t b = 0; b < t2; b++) nz += src[at + b] != 0;
            if (nz < 6) break;
            run++;
        }
        out[o++] = 0xff;
        out[o++] = (uint8_t)(run - 1);
        size_t bytes = run * 8, have = len - i * 8 < bytes ? len - i * 8 : bytes;
        memcpy(out + o, src + i * 8, have);
        memset(out + o + have, 0, bytes - have);
        o += bytes;
        i += run;
    }
    lua_pushlstring(L, (const char *)out, o);
    return 1;
}

static int l_unpack(lua_State *L)
{
    size_t len;
    const uint8_t *src = (const uint8_t *)luaL_checklstring(L, 1, &len);
    /* First the size, so the output is allocated once and never past what the input describes. */
    size_t size = 0;
    for (size_t i = 0; i < len;) {
        uint8_t tag = src[i++];
        if (tag == 0xff) {
            if (i >= len) return luaL_error(L, "damaged packed data");
            size_t bytes = ((size_t)src[i++] + 1) * 8;
            if (len - i < bytes) return luaL_error(L, "damaged packed data");
            i += bytes;
            size += bytes;
        } else {
            size_t n = (size_t)__builtin_popcount(tag);
            if (len - i < n) return luaL_error(L, "damaged packed data");
            i += n;
            size += 8;
        }
    }
    uint8_t *out = lua_newuserdatauv(L, size ? size : 1, 0);
    size_t o = 0;
    for (size_t i = 0; i < len;) {
        uint8_t tag = src[i++];
        if (tag == 0xff) {
            size_t bytes = ((size_t)src[i++] + 1) * 8;
            memcpy(out + o, src + i, bytes);
            i += bytes;
            o += bytes;
        } else {
            for (int b = 0; b < 8; b++) out[o++] = tag >> b & 1 ? src[i++] : 0;
        }
    }
    lua_pushlstring(L, (const char *)out, o);
    return 1;
}

static const luaL_Reg functions[] = {
    { "newproto", l_newproto }, { "deleteproto", l_deleteproto }, { "saveproto", l_saveproto },
    { "loadproto", l_loadproto }, { "querytype", l_querytype }, { "protocol", l_protocol },
    { "encode", l_encode }, { "decode", l_decode }, { "default", l_default },
    { "pack", l_pack }, { "unpack", l_unpack }, { NULL, NULL },
};

TARN_EXPORT int luaopen_sproto_core(lua_State *L)
{
    if (luaL_newmetatable(L, PROTO_META)) {
        lua_pushcfunction(L, proto_gc);
        lua_setfield(L, -2, "__gc");
    }
    if (luaL_newmetatable(L, TYPE_META)) {
        lua_pushcfunction(L, type_gc);
        lua_setfield(L, -2, "__gc");
    }
    lua_pop(L, 2);
    lua_createtable(L, 0, sizeof functions / sizeof *functions);
    luaL_setfuncs(L, functions, 0);
    return 1;
}
