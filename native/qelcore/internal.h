/* Shared helpers of the stand-in; nothing here is exported. */
#ifndef QELCORE_INTERNAL_H
#define QELCORE_INTERNAL_H

#include <stddef.h>
#include <stdio.h>

#include "qelcore.h"

/* Strings */
char *qc_strdup(const char *text);               /* NULL stays NULL */
char *qc_strdup_or_empty(const char *text);      /* NULL becomes "" */
char *qc_format(const char *format, ...) __attribute__((format(printf, 1, 2)));
char *qc_random_hex(size_t bytes);
const char *qc_text(const char *text);        /* for the log: NULL reads "(null)" */

/* Dictionaries: ordered pairs, each with its own lock. */
typedef struct qc_dict qc_dict;
qc_dict *qc_dict_new(void);
void qc_dict_add(qc_dict *dict, const char *key, const char *value);    /* appends */
void qc_dict_set(qc_dict *dict, const char *key, const char *value);    /* replaces the last pair of key, or appends */
void qc_dict_remove(qc_dict *dict, const char *key);
char *qc_dict_get(qc_dict *dict, const char *key);                      /* copy of the last value of key, or NULL */
qc_dict *qc_dict_copy(qc_dict *dict);
void qc_dict_clear(qc_dict *dict);
void qc_dict_free(qc_dict *dict);
/* Writes {"k":"v",...} in order. */
void qc_dict_write_json(qc_dict *dict, FILE *out);
/* Writes "k=v, ..." in order, for the log. */
char *qc_dict_describe(qc_dict *dict);

/* Files in the library's data folder (created on first use). */
const char *qc_data_dir(void);
char *qc_data_file(const char *name);
void qc_json_string(FILE *out, const char *text);
void qc_json_timestamp(FILE *out);
/* Appends one line to a file of the data folder: fn writes the line's body. */
int qc_append_line(const char *name, void (*write_body)(FILE *out, void *arg), void *arg);

/* Settings: environment QELCORE_<KEY> (dots as underscores, upper case) wins over the config file. */
char *qc_setting(const char *key, const char *fallback);  /* malloc'd, or NULL when there is no fallback */
int qc_setting_int(const char *key, int fallback);
/* 1 when the setting equals expected (case-insensitive). */
int qc_setting_is(const char *key, const char *fallback, const char *expected);

/* The library's own log, qelcore.log in the data folder. */
void qc_log(const char *service, const char *format, ...) __attribute__((format(printf, 2, 3)));

/* Work on a thread of its own after a delay; runs inline when no thread can be made. */
void qc_run_later(int delay_ms, void (*fn)(void *arg), void *arg);

/* Callbacks go out one at a time, so the log's order of "callback" lines is the order of delivery. */
void qc_callback_begin(void);
void qc_callback_end(const char *service, const char *format, ...) __attribute__((format(printf, 2, 3)));

#endif
