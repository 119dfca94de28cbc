/* The "protobuf.c" module: the same codec under a second interface, which the "protobuf" wrapper shapes. */
#include "pbcodec.h"

#define CODEC lua_upvalueindex(1)

static int pc_register(lua_State *L)
{
    size_t len;
    const char *data = luaL_checklstring(L, 1, &len);
    pb_codec_check_idle(L, pb_codec_at(L, CODEC));
    const char *error = pb_schema_load(&pb_codec_at(L, CODEC)->schema, (const uint8_t *)data, len);
    pb_codec_reset(L, CODEC);
    if (error) return luaL_error(L, "bad descriptor set: %s", error);
    return 0;
}

static int pc_encode(lua_State *L)
{
    pb_type *t = pb_codec_check_type(L, pb_codec_at(L, CODEC), 1);
    luaL_checktype(L, 2, LUA_TTABLE);
    pb_codec_encode(L, CODEC, t, 2);
    return 1;
}

static int pc_decode(lua_State *L)
{
    pb_type *t = pb_codec_check_type(L, pb_codec_at(L, CODEC), 1);
    size_t len;
    const char *data = luaL_checklstring(L, 2, &len);
    pb_codec_decode(L, CODEC, t, (const uint8_t *)data, len, 0);
    return 1;
}

static int pc_enum_id(lua_State *L) { return pb_codec_enum(L, CODEC); }

static int pc_default(lua_State *L)
{
    pb_type *t = pb_codec_check_type(L, pb_codec_at(L, CODEC), 1);
    if (t->is_enum) return luaL_argerror(L, 1, "message type expected");
    pb_codec_push_defaults(L, CODEC, t);
    return 1;
}

static const luaL_Reg functions[] = {
    { "register", pc_register }, { "encode", pc_encode }, { "decode", pc_decode },
    { "enum_id", pc_enum_id }, { "default", pc_default }, { NULL, NULL },
};

TARN_EXPORT int luaopen_protobuf_c(lua_State *L)
{
    lua_createtable(L, 0, sizeof functions / sizeof *functions);
    pb_codec *c = pb_codec_new(L);
    /* Decoded messages read their absent fields through a metatable of defaults; enums are names. */
    c->options = PB_OPT_DEFAULTS_META;
    luaL_setfuncs(L, functions, 1);
    return 1;
}
