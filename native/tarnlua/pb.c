/* The "pb" module: the schema store and codec under the interface scripts written for it expect. */
#include "pbcodec.h"

#include <string.h>

#define CODEC lua_upvalueindex(1)

static pb_codec *codec(lua_State *L) { return pb_codec_at(L, CODEC); }

static int pb_load(lua_State *L)
{
    size_t len;
    const char *data = luaL_checklstring(L, 1, &len);
    pb_codec_check_idle(L, codec(L));
    const char *error = pb_schema_load(&codec(L)->schema, (const uint8_t *)data, len);
    pb_codec_reset(L, CODEC);
    if (error) {
        lua_pushboolean(L, 0);
        lua_pushstring(L, error);
        return 2;
    }
    lua_pushboolean(L, 1);
    lua_pushinteger(L, (lua_Integer)len);
    return 2;
}

static int pb_clear(lua_State *L)
{
    pb_codec *c = codec(L);
    pb_codec_check_idle(L, c);
    if (lua_isnoneornil(L, 1)) {
        pb_schema_remove(&c->schema, NULL);
    } else {
        size_t len;
        const char *name = luaL_checklstring(L, 1, &len);
        pb_type *t = pb_schema_find(&c->schema, name, len);
        if (t) pb_schema_remove(&c->schema, t);
    }
    pb_codec_reset(L, CODEC);
    return 0;
}

static int pb_encode(lua_State *L)
{
    pb_type *t = pb_codec_check_type(L, codec(L), 1);
    luaL_checktype(L, 2, LUA_TTABLE);
    pb_codec_encode(L, CODEC, t, 2);
    return 1;
}

static int pb_decode(lua_State *L)
{
    pb_type *t = pb_codec_check_type(L, codec(L), 1);
    size_t len = 0;
    const char *data = lua_isnoneornil(L, 2) ? "" : luaL_checklstring(L, 2, &len);
    int into = 0;
    if (!lua_isnoneornil(L, 3)) {
        luaL_checktype(L, 3, LUA_TTABLE);
        into = 3;
    }
    pb_codec_decode(L, CODEC, t, (const uint8_t *)data, len, into);
    return 1;
}

static const char *kind_of(const pb_type *t) { return t->is_enum ? "enum" : t->is_map ? "map" : "message"; }

static int push_type(lua_State *L, const pb_type *t)
{
    lua_pushstring(L, t->name);
    lua_pushstring(L, t->basename);
    lua_pushstring(L, kind_of(t));
    return 3;
}

static int types_next(lua_State *L)
{
    pb_codec *c = codec(L);
    lua_Integer i = lua_tointegerx(L, lua_upvalueindex(2), NULL);
    if (i < 0 || (size_t)i >= c->schema.ntypes) return 0;
    lua_pushinteger(L, i + 1);
    lua_copy(L, -1, lua_upvalueindex(2));
    lua_pop(L, 1);
    return push_type(L, c->schema.types[i]);
}

static int pb_types(lua_State *L)
{
    lua_pushvalue(L, CODEC);
    lua_pushinteger(L, 0);
    lua_pushcclosure(L, types_next, 2);
    return 1;
}

static int pb_type_(lua_State *L)
{
    size_t len;
    const char *name = luaL_checklstring(L, 1, &len);
    const pb_type *t = pb_schema_find(&codec(L)->schema, name, len);
    if (!t) { lua_pushnil(L); return 1; }
    return push_type(L, t);
}

static const char *label_of(const pb_field *f)
{
    if (f->label == PB_REPEATED) return f->packed ? "packed" : "repeated";
    return f->label == PB_REQUIRED ? "required" : "optional";
}

/* name, number, type, default, label[, oneof name, oneof index] */
static int push_field(lua_State *L, const pb_type *t, const pb_field *f)
{
    lua_pushlstring(L, f->name, f->name_len);
    lua_pushinteger(L, f->number);
    lua_pushstring(L, pb_codec_type_name(f));
    if (f->default_text) pb_codec_push_default(L, codec(L), f);
    else lua_pushnil(L);
    lua_pushstring(L, label_of(f));
    if (f->oneof < 0) return 5;
    lua_pushstring(L, t->oneofs[f->oneof]);
    lua_pushinteger(L, f->oneof + 1);
    return 7;
}

static int push_value(lua_State *L, const pb_enum_value *v)
{
    lua_pushlstring(L, v->name, v->name_len);
    lua_pushinteger(L, v->number);
    return 2;
}

/* The type of upvalue 2 may have been cleared since the iterator was made: look it up again by name. */
static int fields_next(lua_State *L)
{
    size_t len;
    const char *name = lua_tolstring(L, lua_upvalueindex(2), &len);
    const pb_type *t = pb_schema_find(&codec(L)->schema, name, len);
    lua_Integer i = lua_tointegerx(L, lua_upvalueindex(3), NULL);
    if (!t || i >= (t->is_enum ? t->nvalues : t->nfields)) return 0;
    lua_pushinteger(L, i + 1);
    lua_copy(L, -1, lua_upvalueindex(3));
    lua_pop(L, 1);
    return t->is_enum ? push_value(L, &t->values[i]) : push_field(L, t, &t->fields[i]);
}

static int pb_fields(lua_State *L)
{
    const pb_type *t = pb_codec_check_type(L, codec(L), 1);
    lua_pushvalue(L, CODEC);
    lua_pushstring(L, t->name);
    lua_pushinteger(L, 0);
    lua_pushcclosure(L, fields_next, 3);
    return 1;
}

static int pb_field_(lua_State *L)
{
    const pb_type *t = pb_codec_check_type(L, codec(L), 1);
    int by_number = lua_type(L, 2) == LUA_TNUMBER;
    size_t len = 0;
    const char *name = by_number ? NULL : luaL_checklstring(L, 2, &len);
    lua_Integer number = by_number ? luaL_checkinteger(L, 2) : 0;
    if (t->is_enum) {
        const pb_enum_value *v = by_number ? pb_enum_numbered(t, (int32_t)number) : pb_enum_named(t, name, len);
        if (!v) { lua_pushnil(L); return 1; }
        return push_value(L, v);
    }
    const pb_field *f = by_number ? (number > 0 && number <= INT32_MAX ? pb_type_field(t, (int32_t)number) : NULL)
                                  : pb_type_field_named(t, name, len);
    if (!f) { lua_pushnil(L); return 1; }
    return push_field(L, t, f);
}

static int pb_enum(lua_State *L) { return pb_codec_enum(L, CODEC); }

static int pb_defaults(lua_State *L)
{
    pb_type *t = pb_codec_check_type(L, codec(L), 1);
    if (t->is_enum) return luaL_argerror(L, 1, "message type expected");
    if (lua_gettop(L) >= 2) {
        pb_codec_check_idle(L, codec(L));
        /* A table of the script's own becomes the defaults; nil goes back to the schema's. */
        lua_getiuservalue(L, CODEC, 1);
        if (lua_isnoneornil(L, 2)) {
            t->defaults_ref = 0;
        } else {
            luaL_checktype(L, 2, LUA_TTABLE);
            lua_pushvalue(L, 2);
            t->defaults_ref = luaL_ref(L, -2);
        }
        t->meta_ref = 0;
        lua_pop(L, 1);
    }
    pb_codec_push_defaults(L, CODEC, t);
    return 1;
}

static int pb_hook(lua_State *L)
{
    pb_type *t = pb_codec_check_type(L, codec(L), 1);
    lua_getiuservalue(L, CODEC, 2);
    lua_getfield(L, -1, t->name);
    if (lua_gettop(L) >= 4) {
        if (!lua_isnoneornil(L, 2)) luaL_checktype(L, 2, LUA_TFUNCTION);
        lua_pushvalue(L, 2);
        lua_setfield(L, 3, t->name);
        t->has_hook = !lua_isnoneornil(L, 2);
    }
    return 1;
}

typedef struct option { const char *name; unsigned clear, set; } option;

static const option options[] = {
    { "enum_as_name", PB_OPT_ENUM_AS_VALUE, 0 },
    { "enum_as_value", 0, PB_OPT_ENUM_AS_VALUE },
    { "int64_as_number", PB_OPT_INT64_STRING | PB_OPT_INT64_HEX, 0 },
    { "int64_as_string", PB_OPT_INT64_HEX, PB_OPT_INT64_STRING },
    { "int64_as_hexstring", PB_OPT_INT64_STRING, PB_OPT_INT64_HEX },
    { "auto_default_values", PB_OPT_DEFAULTS_MASK, 0 },
    { "no_default_values", PB_OPT_DEFAULTS_MASK, PB_OPT_DEFAULTS_NONE },
    { "use_default_values", PB_OPT_DEFAULTS_MASK, PB_OPT_DEFAULTS_COPY },
    { "use_default_metatable", PB_OPT_DEFAULTS_MASK, PB_OPT_DEFAULTS_META },
    { "enable_hooks", 0, PB_OPT_HOOKS },
    { "disable_hooks", PB_OPT_HOOKS, 0 },
    { "encode_default_values", 0, PB_OPT_ENCODE_DEFAULTS },
    { "no_encode_default_values", PB_OPT_ENCODE_DEFAULTS, 0 },
    /* Fields are always written in number order. */
    { "encode_order", 0, 0 },
    { "decode_default_array", 0, PB_OPT_DEFAULT_ARRAYS },
    { "no_decode_default_array", PB_OPT_DEFAULT_ARRAYS, 0 },
};

static int pb_option(lua_State *L)
{
    const char *name = luaL_checklstring(L, 1, NULL);
    pb_codec *c = codec(L);
    for (size_t i = 0; i < sizeof options / sizeof *options; i++) {
        if (strcmp(options[i].name, name) != 0) continue;
        pb_codec_check_idle(L, c);
        c->options = (c->options & ~options[i].clear) | options[i].set;
        /* The defaults tables hold enum and 64-bit values as the options had them. */
        pb_codec_reset(L, CODEC);
        return 0;
    }
    return luaL_argerror(L, 1, lua_pushfstring(L, "unknown option '%s'", name));
}

static int pb_tohex(lua_State *L)
{
    size_t len;
    const uint8_t *s = (const uint8_t *)luaL_checklstring(L, 1, &len);
    if (len == 0) { lua_pushlstring(L, "", 0); return 1; }
    static const char digits[] = "0123456789ABCDEF";
    char *out = lua_newuserdatauv(L, len * 3, 0);
    for (size_t i = 0; i < len; i++) {
        out[i * 3] = digits[s[i] >> 4];
        out[i * 3 + 1] = digits[s[i] & 15];
        out[i * 3 + 2] = ' ';
    }
    lua_pushlstring(L, out, len * 3 - 1);
    return 1;
}

static int hex_digit(char c)
{
    if (c >= '0' && c <= '9') return c - '0';
    c = (char)(c | 32);
    return c >= 'a' && c <= 'f' ? c - 'a' + 10 : -1;
}

static int pb_fromhex(lua_State *L)
{
    size_t len;
    const char *s = luaL_checklstring(L, 1, &len);
    uint8_t *out = lua_newuserdatauv(L, len / 2 + 1, 0);
    size_t n = 0;
    int high = -1;
    for (size_t i = 0; i < len; i++) {
        if (s[i] == ' ' || s[i] == '\t' || s[i] == '\n' || s[i] == '\r') continue;
        int d = hex_digit(s[i]);
        if (d < 0) return luaL_argerror(L, 1, "hexadecimal digits expected");
        if (high < 0) high = d;
        else { out[n++] = (uint8_t)(high << 4 | d); high = -1; }
    }
    if (high >= 0) return luaL_argerror(L, 1, "an odd number of hexadecimal digits");
    lua_pushlstring(L, (const char *)out, n);
    return 1;
}

static const luaL_Reg functions[] = {
    { "load", pb_load }, { "clear", pb_clear }, { "encode", pb_encode }, { "decode", pb_decode },
    { "types", pb_types }, { "type", pb_type_ }, { "fields", pb_fields }, { "field", pb_field_ },
    { "enum", pb_enum }, { "defaults", pb_defaults }, { "hook", pb_hook }, { "option", pb_option },
    { "tohex", pb_tohex }, { "fromhex", pb_fromhex }, { NULL, NULL },
};

TARN_EXPORT int luaopen_pb(lua_State *L)
{
    lua_createtable(L, 0, sizeof functions / sizeof *functions);
    pb_codec_new(L);
    luaL_setfuncs(L, functions, 1);
    return 1;
}
