/*
 * The protobuf schema store shared by the "pb" and "protobuf.c" modules: message and enum types read from
 * binary FileDescriptorSets, looked up by their full name. Memory comes from the Lua state's allocator, so a
 * state's heap limit covers its schemas too.
 */
#ifndef TARN_PBSCHEMA_H
#define TARN_PBSCHEMA_H

#include "luaapi.h"

/* Field types, numbered as in descriptor.proto. */
enum {
    PB_DOUBLE = 1, PB_FLOAT, PB_INT64, PB_UINT64, PB_INT32, PB_FIXED64, PB_FIXED32, PB_BOOL, PB_STRING,
    PB_GROUP, PB_MESSAGE, PB_BYTES, PB_UINT32, PB_ENUM, PB_SFIXED32, PB_SFIXED64, PB_SINT32, PB_SINT64
};
enum { PB_OPTIONAL = 1, PB_REQUIRED = 2, PB_REPEATED = 3 };

typedef struct pb_type pb_type;

typedef struct pb_field {
    char *name;
    size_t name_len;
    int32_t number;
    uint8_t type;
    uint8_t label;
    uint8_t packed;   /* a repeated scalar written as one length-delimited run */
    uint8_t presence; /* written even when zero: proto2, proto3 optional, oneof members */
    int32_t oneof;    /* index into the type's oneofs, or -1 */
    char *type_name;  /* message and enum fields: the full name, with its leading dot */
    pb_type *ref;     /* type_name resolved, or NULL while that type is not loaded */
    char *default_text;
    size_t default_len;
} pb_field;

typedef struct pb_enum_value {
    char *name;
    size_t name_len;
    int32_t number;
} pb_enum_value;

struct pb_type {
    char *name;           /* ".pkg.Outer.Inner" */
    const char *basename; /* "Inner", inside name */
    uint8_t is_enum;
    uint8_t is_map;
    uint8_t proto3;
    int nfields;
    pb_field *fields;     /* sorted by number */
    int32_t dense_max;    /* by_number covers numbers 0..dense_max, or by_number is NULL */
    int32_t *by_number;   /* field index per number, -1 for none */
    int nvalues;
    pb_enum_value *values; /* as declared: the first is the enum's default */
    int noneofs;
    char **oneofs;
    int names_ref;        /* the Lua cache: table of field (or value) names by index, 0 when not made */
    int defaults_ref;     /* the Lua cache: the defaults table, 0 when not made */
    int meta_ref;         /* the Lua cache: the metatable that reads the defaults, 0 when not made */
    uint8_t has_hook;     /* a decode hook is set for this type's name */
};

typedef struct pb_schema {
    lua_Alloc alloc;
    void *alloc_ud;
    pb_type **types;      /* in load order */
    size_t ntypes, cap;
    size_t *slots;        /* open-addressed index of types by name: type index + 1, 0 empty */
    size_t nslots;
} pb_schema;

void pb_schema_init(pb_schema *s, lua_Alloc alloc, void *ud);
void pb_schema_free(pb_schema *s);

/* Reads a FileDescriptorSet; types of the same name replace the old ones. NULL, or what was wrong. */
const char *pb_schema_load(pb_schema *s, const uint8_t *data, size_t len);

/* A type by full name, with or without the leading dot; NULL when unknown. */
pb_type *pb_schema_find(const pb_schema *s, const char *name, size_t len);

/* Drops one type (the others' references to it come undone) or, with NULL, every type. */
void pb_schema_remove(pb_schema *s, pb_type *t);

const pb_field *pb_type_field(const pb_type *t, int32_t number);
const pb_field *pb_type_field_named(const pb_type *t, const char *name, size_t len);
const pb_enum_value *pb_enum_named(const pb_type *t, const char *name, size_t len);
const pb_enum_value *pb_enum_numbered(const pb_type *t, int32_t number);

#endif
