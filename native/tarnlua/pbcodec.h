/*
 * One protobuf codec between Lua tables and the wire format, over a schema store. The "pb" and "protobuf.c"
 * modules each own one, with their own options. A codec lives in a full userdata whose first user value is
 * its cache table (names, defaults) and whose second is its hooks table (type name -> function).
 */
#ifndef TARN_PBCODEC_H
#define TARN_PBCODEC_H

#include "pbschema.h"

enum {
    PB_OPT_ENUM_AS_VALUE = 1 << 0,
    PB_OPT_INT64_STRING = 1 << 1,
    PB_OPT_INT64_HEX = 1 << 2,
    PB_OPT_HOOKS = 1 << 3,
    PB_OPT_ENCODE_DEFAULTS = 1 << 4,
    PB_OPT_DEFAULT_ARRAYS = 1 << 5,
    /* What a decoded message gets for its absent fields: by syntax (proto3 only), none, copies, or a metatable. */
    PB_OPT_DEFAULTS_NONE = 1 << 6,
    PB_OPT_DEFAULTS_COPY = 1 << 7,
    PB_OPT_DEFAULTS_META = 1 << 8,
};
#define PB_OPT_DEFAULTS_MASK (PB_OPT_DEFAULTS_NONE | PB_OPT_DEFAULTS_COPY | PB_OPT_DEFAULTS_META)

typedef struct pb_codec {
    pb_schema schema;
    unsigned options;
    uint8_t *buf; /* the encoder's buffer, kept between calls */
    size_t len, cap;
    /* Encodes and decodes under way. Lua code can run inside one (a finalizer, during an allocation), so the
       types may not change meanwhile, and the buffer serves one encode at a time. */
    int busy;
    int encoding;
} pb_codec;

/* Pushes a new codec (with its metatable, which frees it) and returns it. */
pb_codec *pb_codec_new(lua_State *L);

/* The codec in the userdata at `idx`. */
pb_codec *pb_codec_at(lua_State *L, int idx);

/* After the types or the options changed: the cached names and defaults go, the hooks are marked again. */
void pb_codec_reset(lua_State *L, int codec_idx);

/* Raises an error when an encode or decode is under way, for calls that change the types or the options. */
void pb_codec_check_idle(lua_State *L, pb_codec *c);

/* The type named by the string argument `arg`, or a Lua error naming it. */
pb_type *pb_codec_check_type(lua_State *L, pb_codec *c, int arg);

/* Encodes the table at `value_idx` as type `t`; pushes the bytes. */
void pb_codec_encode(lua_State *L, int codec_idx, const pb_type *t, int value_idx);

/* Decodes `len` bytes as type `t` into the table at `into_idx` (0: a new one); pushes the table. */
void pb_codec_decode(lua_State *L, int codec_idx, const pb_type *t, const uint8_t *data, size_t len, int into_idx);

/* Pushes the defaults table of `t` (made on first use, shared: callers must not change it). */
void pb_codec_push_defaults(lua_State *L, int codec_idx, pb_type *t);

/* Pushes a field's default as Lua sees it (nil for repeated and message fields). */
void pb_codec_push_default(lua_State *L, pb_codec *c, const pb_field *f);

/* enum(type, name | number): pushes the number of a value name, the name of a number, or nil. */
int pb_codec_enum(lua_State *L, int codec_idx);

/* "int32", ".pkg.Msg", ... */
const char *pb_codec_type_name(const pb_field *f);

#endif
