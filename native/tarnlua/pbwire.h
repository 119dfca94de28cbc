/* The protobuf wire format's reading primitives: every read is bounded by the end of its slice. */
#ifndef TARN_PBWIRE_H
#define TARN_PBWIRE_H

#include <stdint.h>
#include <string.h>

enum { PB_WT_VARINT = 0, PB_WT_64BIT = 1, PB_WT_LEN = 2, PB_WT_START = 3, PB_WT_END = 4, PB_WT_32BIT = 5 };

typedef struct pb_slice {
    const uint8_t *p, *end;
} pb_slice;

/* 0 and the value, or -1 on a truncated or over-long (more than ten bytes) varint. */
static inline int pb_read_varint(pb_slice *s, uint64_t *out)
{
    const uint8_t *p = s->p;
    if (p < s->end && *p < 0x80) { *out = *p; s->p = p + 1; return 0; }
    uint64_t v = 0;
    for (int shift = 0; shift < 70; shift += 7) {
        if (p >= s->end) return -1;
        uint8_t b = *p++;
        v |= (uint64_t)(b & 0x7f) << shift;
        if (b < 0x80) {
            if (shift == 63 && b > 1) return -1;
            *out = v;
            s->p = p;
            return 0;
        }
    }
    return -1;
}

static inline int pb_read_fixed32(pb_slice *s, uint32_t *out)
{
    if (s->end - s->p < 4) return -1;
    memcpy(out, s->p, 4);
    s->p += 4;
    return 0;
}

static inline int pb_read_fixed64(pb_slice *s, uint64_t *out)
{
    if (s->end - s->p < 8) return -1;
    memcpy(out, s->p, 8);
    s->p += 8;
    return 0;
}

/* A length-delimited run: its bytes as a slice, or -1 when the length goes past the end. */
static inline int pb_read_bytes(pb_slice *s, pb_slice *out)
{
    uint64_t n;
    if (pb_read_varint(s, &n) != 0 || n > (uint64_t)(s->end - s->p)) return -1;
    out->p = s->p;
    out->end = s->p + n;
    s->p += n;
    return 0;
}

/* A field key: its number and wire type; -1 on a bad key (number 0 or past 2^29 - 1, wire type 6 or 7). */
static inline int pb_read_key(pb_slice *s, int32_t *number, int *wire)
{
    uint64_t k;
    if (pb_read_varint(s, &k) != 0 || k > 0xffffffffu) return -1;
    *number = (int32_t)(k >> 3);
    *wire = (int)(k & 7);
    if (*number <= 0 || *wire > 5) return -1;
    return 0;
}

/* Skips one value of the wire type (groups to their matching end, at most `depth` deep). 0 or -1. */
static inline int pb_skip(pb_slice *s, int wire, int32_t number, int depth)
{
    uint64_t v;
    pb_slice b;
    switch (wire) {
    case PB_WT_VARINT: return pb_read_varint(s, &v);
    case PB_WT_64BIT: return pb_read_fixed64(s, &v);
    case PB_WT_LEN: return pb_read_bytes(s, &b);
    case PB_WT_32BIT: { uint32_t w; return pb_read_fixed32(s, &w); }
    case PB_WT_START:
        if (depth <= 0) return -1;
        for (;;) {
            int32_t n;
            int w;
            if (pb_read_key(s, &n, &w) != 0) return -1;
            if (w == PB_WT_END) return n == number ? 0 : -1;
            if (pb_skip(s, w, n, depth - 1) != 0) return -1;
        }
    default: return -1;
    }
}

static inline int32_t pb_zigzag_decode32(uint64_t v) { return (int32_t)((uint32_t)(v >> 1) ^ (uint32_t)-(int32_t)(v & 1)); }
static inline int64_t pb_zigzag_decode64(uint64_t v) { return (int64_t)((v >> 1) ^ (uint64_t)-(int64_t)(v & 1)); }
static inline uint64_t pb_zigzag_encode64(int64_t v) { return ((uint64_t)v << 1) ^ (uint64_t)(v >> 63); }
static inline uint32_t pb_zigzag_encode32(int32_t v) { return ((uint32_t)v << 1) ^ (uint32_t)(v >> 31); }

#endif
