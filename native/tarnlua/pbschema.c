/* Reading FileDescriptorSets into the schema store. Parsing returns errors instead of raising them, so a
   damaged set frees what it built and leaves the store as it was. */
#include "pbschema.h"
#include "pbwire.h"

#include <stdlib.h>

#define MAX_NESTING 64

/* Every block carries its size in front: the state's allocator wants the old size back when it frees. */
typedef union { size_t size; max_align_t align; } block_head;

static void *mem_resize(pb_schema *s, void *q, size_t n)
{
    block_head *h = q ? (block_head *)q - 1 : NULL;
    block_head *r = s->alloc(s->alloc_ud, h, h ? h->size : 0, n + sizeof(block_head));
    if (!r) return NULL;
    r->size = n + sizeof(block_head);
    return r + 1;
}

static void mem_free(pb_schema *s, void *q)
{
    if (!q) return;
    block_head *h = (block_head *)q - 1;
    s->alloc(s->alloc_ud, h, h->size, 0);
}

static void *mem_zalloc(pb_schema *s, size_t n)
{
    void *p = mem_resize(s, NULL, n);
    if (p) memset(p, 0, n);
    return p;
}

static char *mem_strndup(pb_schema *s, const char *p, size_t n)
{
    char *r = mem_resize(s, NULL, n + 1);
    if (!r) return NULL;
    memcpy(r, p, n);
    r[n] = 0;
    return r;
}

/* "prefix" "." "name" */
static char *mem_join(pb_schema *s, const char *prefix, size_t plen, const uint8_t *name, size_t nlen)
{
    char *r = mem_resize(s, NULL, plen + 1 + nlen + 1);
    if (!r) return NULL;
    memcpy(r, prefix, plen);
    r[plen] = '.';
    memcpy(r + plen + 1, name, nlen);
    r[plen + 1 + nlen] = 0;
    return r;
}

static void free_type(pb_schema *s, pb_type *t)
{
    if (!t) return;
    for (int i = 0; i < t->nfields; i++) {
        mem_free(s, t->fields[i].name);
        mem_free(s, t->fields[i].type_name);
        mem_free(s, t->fields[i].default_text);
    }
    mem_free(s, t->fields);
    mem_free(s, t->by_number);
    for (int i = 0; i < t->nvalues; i++) mem_free(s, t->values[i].name);
    mem_free(s, t->values);
    for (int i = 0; i < t->noneofs; i++) mem_free(s, t->oneofs[i]);
    mem_free(s, t->oneofs);
    mem_free(s, t->name);
    mem_free(s, t);
}

void pb_schema_init(pb_schema *s, lua_Alloc alloc, void *ud)
{
    memset(s, 0, sizeof *s);
    s->alloc = alloc;
    s->alloc_ud = ud;
}

void pb_schema_free(pb_schema *s)
{
    for (size_t i = 0; i < s->ntypes; i++) free_type(s, s->types[i]);
    mem_free(s, s->types);
    mem_free(s, s->slots);
    s->types = NULL;
    s->slots = NULL;
    s->ntypes = s->cap = s->nslots = 0;
}

// ----- the name index -----

static size_t hash_name(const char *p, size_t n)
{
    size_t h = 1469598103934665603ull;
    for (size_t i = 0; i < n; i++) h = (h ^ (uint8_t)p[i]) * 1099511628211ull;
    return h;
}

static int rebuild_index(pb_schema *s)
{
    size_t n = 16;
    while (n < s->ntypes * 2) n *= 2;
    size_t *slots = mem_zalloc(s, n * sizeof *slots);
    if (!slots) return -1;
    for (size_t i = 0; i < s->ntypes; i++) {
        const char *name = s->types[i]->name;
        size_t h = hash_name(name, strlen(name)) & (n - 1);
        while (slots[h]) h = (h + 1) & (n - 1);
        slots[h] = i + 1;
    }
    mem_free(s, s->slots);
    s->slots = slots;
    s->nslots = n;
    return 0;
}

static int insert_index(pb_schema *s, size_t i)
{
    const char *name = s->types[i]->name;
    size_t h = hash_name(name, strlen(name)) & (s->nslots - 1);
    while (s->slots[h]) h = (h + 1) & (s->nslots - 1);
    s->slots[h] = i + 1;
    return 0;
}

pb_type *pb_schema_find(const pb_schema *s, const char *name, size_t len)
{
    if (!s->nslots) return NULL;
    char buf[256];
    const char *full = name;
    size_t flen = len;
    if (len == 0 || name[0] != '.') {
        if (len + 1 > sizeof buf) return NULL;
        buf[0] = '.';
        memcpy(buf + 1, name, len);
        full = buf;
        flen = len + 1;
    }
    size_t h = hash_name(full, flen) & (s->nslots - 1);
    while (s->slots[h]) {
        pb_type *t = s->types[s->slots[h] - 1];
        if (strlen(t->name) == flen && memcmp(t->name, full, flen) == 0) return t;
        h = (h + 1) & (s->nslots - 1);
    }
    return NULL;
}

static void link_fields(pb_schema *s)
{
    for (size_t i = 0; i < s->ntypes; i++) {
        pb_type *t = s->types[i];
        for (int j = 0; j < t->nfields; j++) {
            pb_field *f = &t->fields[j];
            if (!f->type_name) continue;
            pb_type *r = pb_schema_find(s, f->type_name, strlen(f->type_name));
            int want_enum = f->type == PB_ENUM;
            f->ref = r && r->is_enum == want_enum ? r : NULL;
        }
    }
}

void pb_schema_remove(pb_schema *s, pb_type *t)
{
    if (!t) {
        pb_schema_free(s);
        return;
    }
    size_t k = 0;
    for (size_t i = 0; i < s->ntypes; i++)
        if (s->types[i] != t) s->types[k++] = s->types[i];
    s->ntypes = k;
    free_type(s, t);
    if (rebuild_index(s) != 0) {
        /* No room for a new index: without one nothing is found, which is safe. */
        mem_free(s, s->slots);
        s->slots = NULL;
        s->nslots = 0;
    }
    link_fields(s);
}

// ----- lookups -----

const pb_field *pb_type_field(const pb_type *t, int32_t number)
{
    if (t->by_number) {
        if (number < 0 || number > t->dense_max) return NULL;
        int32_t i = t->by_number[number];
        return i < 0 ? NULL : &t->fields[i];
    }
    int lo = 0, hi = t->nfields - 1;
    while (lo <= hi) {
        int mid = (lo + hi) / 2;
        if (t->fields[mid].number == number) return &t->fields[mid];
        if (t->fields[mid].number < number) lo = mid + 1; else hi = mid - 1;
    }
    return NULL;
}

const pb_field *pb_type_field_named(const pb_type *t, const char *name, size_t len)
{
    for (int i = 0; i < t->nfields; i++)
        if (t->fields[i].name_len == len && memcmp(t->fields[i].name, name, len) == 0) return &t->fields[i];
    return NULL;
}

const pb_enum_value *pb_enum_named(const pb_type *t, const char *name, size_t len)
{
    for (int i = 0; i < t->nvalues; i++)
        if (t->values[i].name_len == len && memcmp(t->values[i].name, name, len) == 0) return &t->values[i];
    return NULL;
}

const pb_enum_value *pb_enum_numbered(const pb_type *t, int32_t number)
{
    for (int i = 0; i < t->nvalues; i++)
        if (t->values[i].number == number) return &t->values[i];
    return NULL;
}

// ----- the descriptor reader -----

typedef struct loader {
    pb_schema *s;
    pb_type **list;
    size_t n, cap;
    const char *error;
    int proto3;
} loader;

#define FAIL(ld, msg) do { (ld)->error = (msg); return -1; } while (0)

static int add_type(loader *ld, pb_type *t)
{
    if (ld->n == ld->cap) {
        size_t cap = ld->cap ? ld->cap * 2 : 16;
        pb_type **list = mem_resize(ld->s, ld->list, cap * sizeof *list);
        if (!list) { free_type(ld->s, t); FAIL(ld, "out of memory"); }
        ld->list = list;
        ld->cap = cap;
    }
    ld->list[ld->n++] = t;
    return 0;
}

static pb_type *new_type(loader *ld, const char *prefix, size_t plen, pb_slice name)
{
    pb_type *t = mem_zalloc(ld->s, sizeof *t);
    if (!t) return NULL;
    t->name = mem_join(ld->s, prefix, plen, name.p, (size_t)(name.end - name.p));
    if (!t->name) { mem_free(ld->s, t); return NULL; }
    t->basename = t->name + plen + 1;
    t->proto3 = (uint8_t)ld->proto3;
    return t;
}

/* The string field `number` of a message, or an empty slice. -1 when the message is damaged. */
static int find_string(pb_slice m, int32_t number, pb_slice *out)
{
    out->p = out->end = m.p;
    while (m.p < m.end) {
        int32_t n;
        int w;
        if (pb_read_key(&m, &n, &w) != 0) return -1;
        if (n == number && w == PB_WT_LEN) {
            if (pb_read_bytes(&m, out) != 0) return -1;
        } else if (pb_skip(&m, w, n, MAX_NESTING) != 0) return -1;
    }
    return 0;
}

static int read_enum(loader *ld, pb_slice m, const char *prefix, size_t plen)
{
    pb_slice name;
    if (find_string(m, 1, &name) != 0) FAIL(ld, "damaged enum descriptor");
    pb_type *t = new_type(ld, prefix, plen, name);
    if (!t) FAIL(ld, "out of memory");
    t->is_enum = 1;
    if (add_type(ld, t) != 0) return -1;
    int cap = 0;
    while (m.p < m.end) {
        int32_t n;
        int w;
        pb_slice v;
        if (pb_read_key(&m, &n, &w) != 0) FAIL(ld, "damaged enum descriptor");
        if (n != 2 || w != PB_WT_LEN) {
            if (pb_skip(&m, w, n, MAX_NESTING) != 0) FAIL(ld, "damaged enum descriptor");
            continue;
        }
        if (pb_read_bytes(&m, &v) != 0) FAIL(ld, "damaged enum descriptor");
        pb_slice vname = { v.p, v.p };
        uint64_t number = 0;
        while (v.p < v.end) {
            int32_t vn;
            int vw;
            if (pb_read_key(&v, &vn, &vw) != 0) FAIL(ld, "damaged enum value");
            if (vn == 1 && vw == PB_WT_LEN) { if (pb_read_bytes(&v, &vname) != 0) FAIL(ld, "damaged enum value"); }
            else if (vn == 2 && vw == PB_WT_VARINT) { if (pb_read_varint(&v, &number) != 0) FAIL(ld, "damaged enum value"); }
            else if (pb_skip(&v, vw, vn, MAX_NESTING) != 0) FAIL(ld, "damaged enum value");
        }
        if (t->nvalues == cap) {
            cap = cap ? cap * 2 : 8;
            pb_enum_value *values = mem_resize(ld->s, t->values, (size_t)cap * sizeof *values);
            if (!values) FAIL(ld, "out of memory");
            t->values = values;
        }
        pb_enum_value *ev = &t->values[t->nvalues];
        ev->name_len = (size_t)(vname.end - vname.p);
        ev->name = mem_strndup(ld->s, (const char *)vname.p, ev->name_len);
        if (!ev->name) FAIL(ld, "out of memory");
        ev->number = (int32_t)number;
        t->nvalues++;
    }
    return 0;
}

static int read_field(loader *ld, pb_slice m, pb_field *f)
{
    int packed_option = -1;
    uint64_t v;
    pb_slice b;
    int proto3_optional = 0;
    f->oneof = -1;
    while (m.p < m.end) {
        int32_t n;
        int w;
        if (pb_read_key(&m, &n, &w) != 0) FAIL(ld, "damaged field descriptor");
        if (w == PB_WT_LEN && (n == 1 || n == 6 || n == 7 || n == 8)) {
            if (pb_read_bytes(&m, &b) != 0) FAIL(ld, "damaged field descriptor");
            size_t len = (size_t)(b.end - b.p);
            if (n == 1) {
                mem_free(ld->s, f->name);
                if (!(f->name = mem_strndup(ld->s, (const char *)b.p, len))) FAIL(ld, "out of memory");
                f->name_len = len;
            } else if (n == 6) {
                mem_free(ld->s, f->type_name);
                if (len > 0 && b.p[0] == '.') f->type_name = mem_strndup(ld->s, (const char *)b.p, len);
                else f->type_name = mem_join(ld->s, "", 0, b.p, len);
                if (!f->type_name) FAIL(ld, "out of memory");
            } else if (n == 7) {
                mem_free(ld->s, f->default_text);
                if (!(f->default_text = mem_strndup(ld->s, (const char *)b.p, len))) FAIL(ld, "out of memory");
                f->default_len = len;
            } else {
                while (b.p < b.end) {
                    int32_t on;
                    int ow;
                    if (pb_read_key(&b, &on, &ow) != 0) FAIL(ld, "damaged field options");
                    if (on == 2 && ow == PB_WT_VARINT) {
                        if (pb_read_varint(&b, &v) != 0) FAIL(ld, "damaged field options");
                        packed_option = v != 0;
                    } else if (pb_skip(&b, ow, on, MAX_NESTING) != 0) FAIL(ld, "damaged field options");
                }
            }
        } else if (w == PB_WT_VARINT && (n == 3 || n == 4 || n == 5 || n == 9 || n == 17)) {
            if (pb_read_varint(&m, &v) != 0) FAIL(ld, "damaged field descriptor");
            if (n == 3) f->number = (int32_t)v;
            else if (n == 4) f->label = (uint8_t)(v <= 3 ? v : 0);
            else if (n == 5) f->type = (uint8_t)(v <= 18 ? v : 0);
            else if (n == 9) f->oneof = v < 0x7fffffff ? (int32_t)v : -2;
            else proto3_optional = v != 0;
        } else if (pb_skip(&m, w, n, MAX_NESTING) != 0) FAIL(ld, "damaged field descriptor");
    }
    if (!f->name) FAIL(ld, "a field without a name");
    if (f->number <= 0 || f->number > 536870911) FAIL(ld, "a field number out of range");
    if (f->label == 0) f->label = PB_OPTIONAL;
    if (f->type == 0) FAIL(ld, "a field without a known type");
    if ((f->type == PB_MESSAGE || f->type == PB_ENUM || f->type == PB_GROUP) != (f->type_name != NULL))
        FAIL(ld, "a field whose type name does not fit its type");
    int packable = f->type != PB_STRING && f->type != PB_BYTES && f->type != PB_MESSAGE && f->type != PB_GROUP;
    if (f->label == PB_REPEATED && packable)
        f->packed = (uint8_t)(packed_option >= 0 ? packed_option : ld->proto3);
    if (f->label != PB_REPEATED)
        f->presence = (uint8_t)(!ld->proto3 || proto3_optional || f->oneof >= 0 || f->type == PB_MESSAGE || f->type == PB_GROUP);
    return 0;
}

static int cmp_field(const void *a, const void *b)
{
    int32_t x = ((const pb_field *)a)->number, y = ((const pb_field *)b)->number;
    return x < y ? -1 : x > y;
}

static int index_fields(loader *ld, pb_type *t)
{
    if (t->nfields > 1) qsort(t->fields, (size_t)t->nfields, sizeof *t->fields, cmp_field);
    for (int i = 0; i < t->nfields; i++) {
        if (i > 0 && t->fields[i].number == t->fields[i - 1].number) FAIL(ld, "two fields with one number");
        if (t->fields[i].oneof >= t->noneofs || t->fields[i].oneof < -1) FAIL(ld, "a field of an undeclared oneof");
    }
    int32_t max = t->nfields ? t->fields[t->nfields - 1].number : 0;
    if (max <= 2 * t->nfields + 32) {
        t->by_number = mem_resize(ld->s, NULL, (size_t)(max + 1) * sizeof *t->by_number);
        if (!t->by_number) FAIL(ld, "out of memory");
        for (int32_t i = 0; i <= max; i++) t->by_number[i] = -1;
        for (int i = 0; i < t->nfields; i++) t->by_number[t->fields[i].number] = i;
        t->dense_max = max;
    }
    if (t->is_map) {
        const pb_field *k = pb_type_field(t, 1), *v = pb_type_field(t, 2);
        if (t->nfields != 2 || !k || !v || k->label == PB_REPEATED || v->label == PB_REPEATED
            || k->type == PB_MESSAGE || k->type == PB_GROUP || k->type == PB_BYTES || k->type == PB_FLOAT || k->type == PB_DOUBLE)
            t->is_map = 0;
    }
    return 0;
}

static int read_message(loader *ld, pb_slice m, const char *prefix, size_t plen, int depth)
{
    if (depth > MAX_NESTING) FAIL(ld, "types nested too deeply");
    pb_slice name;
    if (find_string(m, 1, &name) != 0) FAIL(ld, "damaged message descriptor");
    pb_type *t = new_type(ld, prefix, plen, name);
    if (!t) FAIL(ld, "out of memory");
    if (add_type(ld, t) != 0) return -1;
    size_t tlen = strlen(t->name);
    int fcap = 0, ocap = 0;
    while (m.p < m.end) {
        int32_t n;
        int w;
        pb_slice b;
        if (pb_read_key(&m, &n, &w) != 0) FAIL(ld, "damaged message descriptor");
        if (w != PB_WT_LEN || (n != 2 && n != 3 && n != 4 && n != 7 && n != 8)) {
            if (pb_skip(&m, w, n, MAX_NESTING) != 0) FAIL(ld, "damaged message descriptor");
            continue;
        }
        if (pb_read_bytes(&m, &b) != 0) FAIL(ld, "damaged message descriptor");
        if (n == 2) {
            if (t->nfields == fcap) {
                fcap = fcap ? fcap * 2 : 8;
                pb_field *fields = mem_resize(ld->s, t->fields, (size_t)fcap * sizeof *fields);
                if (!fields) FAIL(ld, "out of memory");
                t->fields = fields;
            }
            pb_field *f = &t->fields[t->nfields++];
            memset(f, 0, sizeof *f);
            if (read_field(ld, b, f) != 0) return -1;
        } else if (n == 3) {
            if (read_message(ld, b, t->name, tlen, depth + 1) != 0) return -1;
        } else if (n == 4) {
            if (read_enum(ld, b, t->name, tlen) != 0) return -1;
        } else if (n == 7) {
            while (b.p < b.end) {
                int32_t on;
                int ow;
                uint64_t v;
                if (pb_read_key(&b, &on, &ow) != 0) FAIL(ld, "damaged message options");
                if (on == 7 && ow == PB_WT_VARINT) {
                    if (pb_read_varint(&b, &v) != 0) FAIL(ld, "damaged message options");
                    t->is_map = v != 0;
                } else if (pb_skip(&b, ow, on, MAX_NESTING) != 0) FAIL(ld, "damaged message options");
            }
        } else {
            pb_slice oname;
            if (find_string(b, 1, &oname) != 0) FAIL(ld, "damaged oneof descriptor");
            if (t->noneofs == ocap) {
                ocap = ocap ? ocap * 2 : 4;
                char **oneofs = mem_resize(ld->s, t->oneofs, (size_t)ocap * sizeof *oneofs);
                if (!oneofs) FAIL(ld, "out of memory");
                t->oneofs = oneofs;
            }
            if (!(t->oneofs[t->noneofs] = mem_strndup(ld->s, (const char *)oname.p, (size_t)(oname.end - oname.p))))
                FAIL(ld, "out of memory");
            t->noneofs++;
        }
    }
    return index_fields(ld, t);
}

static int read_file(loader *ld, pb_slice m)
{
    pb_slice package, syntax;
    if (find_string(m, 2, &package) != 0 || find_string(m, 12, &syntax) != 0) FAIL(ld, "damaged file descriptor");
    ld->proto3 = syntax.end - syntax.p == 6 && memcmp(syntax.p, "proto3", 6) == 0;
    size_t plen = (size_t)(package.end - package.p);
    char prefix[512];
    if (plen + 2 > sizeof prefix) FAIL(ld, "package name too long");
    size_t len = 0;
    if (plen) {
        prefix[0] = '.';
        memcpy(prefix + 1, package.p, plen);
        len = plen + 1;
    }
    prefix[len] = 0;
    while (m.p < m.end) {
        int32_t n;
        int w;
        pb_slice b;
        if (pb_read_key(&m, &n, &w) != 0) FAIL(ld, "damaged file descriptor");
        if (w != PB_WT_LEN || (n != 4 && n != 5)) {
            if (pb_skip(&m, w, n, MAX_NESTING) != 0) FAIL(ld, "damaged file descriptor");
            continue;
        }
        if (pb_read_bytes(&m, &b) != 0) FAIL(ld, "damaged file descriptor");
        if ((n == 4 ? read_message(ld, b, prefix, len, 0) : read_enum(ld, b, prefix, len)) != 0) return -1;
    }
    return 0;
}

static int merge(loader *ld)
{
    pb_schema *s = ld->s;
    size_t need = s->ntypes + ld->n;
    if (need > s->cap) {
        size_t cap = s->cap ? s->cap : 16;
        while (cap < need) cap *= 2;
        pb_type **types = mem_resize(s, s->types, cap * sizeof *types);
        if (!types) FAIL(ld, "out of memory");
        s->types = types;
        s->cap = cap;
    }
    for (size_t i = 0; i < ld->n; i++) {
        pb_type *t = ld->list[i];
        pb_type *old = pb_schema_find(s, t->name, strlen(t->name));
        size_t j = 0;
        if (old) {
            while (s->types[j] != old) j++;
            s->types[j] = t;
            free_type(s, old);
        } else {
            s->types[s->ntypes++] = t;
        }
        ld->list[i] = NULL;
        /* A replaced type keeps its slot; a new one goes into the index, which grows at half full. */
        if (!old && (s->ntypes * 2 > s->nslots ? rebuild_index(s) : insert_index(s, s->ntypes - 1)) != 0)
            FAIL(ld, "out of memory");
    }
    link_fields(s);
    return 0;
}

const char *pb_schema_load(pb_schema *s, const uint8_t *data, size_t len)
{
    loader ld = { s, NULL, 0, 0, NULL, 0 };
    pb_slice m = { data, data + len };
    int rc = 0;
    while (rc == 0 && m.p < m.end) {
        int32_t n;
        int w;
        pb_slice b;
        if (pb_read_key(&m, &n, &w) != 0) { ld.error = "damaged descriptor set"; rc = -1; break; }
        if (n == 1 && w == PB_WT_LEN) {
            if (pb_read_bytes(&m, &b) != 0) { ld.error = "damaged descriptor set"; rc = -1; break; }
            rc = read_file(&ld, b);
        } else if (pb_skip(&m, w, n, MAX_NESTING) != 0) { ld.error = "damaged descriptor set"; rc = -1; }
    }
    /* Two types of one name in one set: the later wins, as a later load would. */
    if (rc == 0) rc = merge(&ld);
    for (size_t i = 0; i < ld.n; i++) free_type(s, ld.list[i]);
    mem_free(s, ld.list);
    return rc == 0 ? NULL : ld.error;
}
