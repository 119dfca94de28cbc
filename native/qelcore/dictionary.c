/* Native dictionaries: ordered string pairs behind a lock, and the iterator protocol over them. */
#include <pthread.h>
#include <stdlib.h>
#include <string.h>

#include "internal.h"

typedef struct {
    char *key;
    char *value;
} pair;

struct qc_dict {
    pthread_mutex_t lock;
    pair *pairs;
    size_t count;
    size_t capacity;
};

typedef struct {
    qc_dict *dict;
    size_t next;
} iterator;

qc_dict *qc_dict_new(void)
{
    qc_dict *dict = calloc(1, sizeof *dict);
    if (dict != NULL) pthread_mutex_init(&dict->lock, NULL);
    return dict;
}

static void append_locked(qc_dict *dict, const char *key, const char *value)
{
    if (dict->count == dict->capacity) {
        size_t capacity = dict->capacity ? dict->capacity * 2 : 8;
        pair *grown = realloc(dict->pairs, capacity * sizeof *grown);
        if (grown == NULL) return;
        dict->pairs = grown;
        dict->capacity = capacity;
    }
    dict->pairs[dict->count].key = qc_strdup(key);
    dict->pairs[dict->count].value = qc_strdup(value);
    dict->count++;
}

static pair *find_last_locked(qc_dict *dict, const char *key)
{
    for (size_t i = dict->count; i > 0; i--) {
        if (strcmp(dict->pairs[i - 1].key, key) == 0) return &dict->pairs[i - 1];
    }
    return NULL;
}

void qc_dict_add(qc_dict *dict, const char *key, const char *value)
{
    if (dict == NULL || key == NULL) return;
    pthread_mutex_lock(&dict->lock);
    append_locked(dict, key, value);
    pthread_mutex_unlock(&dict->lock);
}

void qc_dict_set(qc_dict *dict, const char *key, const char *value)
{
    if (dict == NULL || key == NULL) return;
    pthread_mutex_lock(&dict->lock);
    pair *found = find_last_locked(dict, key);
    if (found != NULL) {
        free(found->value);
        found->value = qc_strdup(value);
    } else {
        append_locked(dict, key, value);
    }
    pthread_mutex_unlock(&dict->lock);
}

void qc_dict_remove(qc_dict *dict, const char *key)
{
    if (dict == NULL || key == NULL) return;
    pthread_mutex_lock(&dict->lock);
    size_t kept = 0;
    for (size_t i = 0; i < dict->count; i++) {
        if (strcmp(dict->pairs[i].key, key) == 0) {
            free(dict->pairs[i].key);
            free(dict->pairs[i].value);
        } else {
            dict->pairs[kept++] = dict->pairs[i];
        }
    }
    dict->count = kept;
    pthread_mutex_unlock(&dict->lock);
}

char *qc_dict_get(qc_dict *dict, const char *key)
{
    if (dict == NULL || key == NULL) return NULL;
    pthread_mutex_lock(&dict->lock);
    pair *found = find_last_locked(dict, key);
    char *value = found != NULL ? qc_strdup(found->value) : NULL;
    pthread_mutex_unlock(&dict->lock);
    return value;
}

qc_dict *qc_dict_copy(qc_dict *dict)
{
    qc_dict *copy = qc_dict_new();
    if (dict == NULL || copy == NULL) return copy;
    pthread_mutex_lock(&dict->lock);
    for (size_t i = 0; i < dict->count; i++) append_locked(copy, dict->pairs[i].key, dict->pairs[i].value);
    pthread_mutex_unlock(&dict->lock);
    return copy;
}

void qc_dict_clear(qc_dict *dict)
{
    if (dict == NULL) return;
    pthread_mutex_lock(&dict->lock);
    for (size_t i = 0; i < dict->count; i++) {
        free(dict->pairs[i].key);
        free(dict->pairs[i].value);
    }
    dict->count = 0;
    pthread_mutex_unlock(&dict->lock);
}

void qc_dict_free(qc_dict *dict)
{
    if (dict == NULL) return;
    qc_dict_clear(dict);
    free(dict->pairs);
    pthread_mutex_destroy(&dict->lock);
    free(dict);
}

void qc_dict_write_json(qc_dict *dict, FILE *out)
{
    fputc('{', out);
    if (dict != NULL) {
        pthread_mutex_lock(&dict->lock);
        for (size_t i = 0; i < dict->count; i++) {
            if (i > 0) fputc(',', out);
            qc_json_string(out, dict->pairs[i].key);
            fputc(':', out);
            qc_json_string(out, dict->pairs[i].value);
        }
        pthread_mutex_unlock(&dict->lock);
    }
    fputc('}', out);
}

char *qc_dict_describe(qc_dict *dict)
{
    char *text = NULL;
    size_t size = 0;
    FILE *out = open_memstream(&text, &size);
    if (out == NULL) return NULL;
    if (dict != NULL) {
        pthread_mutex_lock(&dict->lock);
        for (size_t i = 0; i < dict->count; i++) {
            fprintf(out, "%s%s=%s", i > 0 ? ", " : "", dict->pairs[i].key,
                    dict->pairs[i].value != NULL ? dict->pairs[i].value : "(null)");
        }
        pthread_mutex_unlock(&dict->lock);
    }
    fclose(out);
    return text;
}

/* The exported protocol. Handles live as long as the process: callers never release them. */

QCDictionary CDictionaryMake(void)
{
    return qc_dict_new();
}

QCDictionary CDictionaryAdd(QCDictionary dictionary, const char *key, const char *value)
{
    qc_dict_add(dictionary, key, value);
    return dictionary;
}

QCDictionaryIterator CDictionayAllKeys(QCDictionary dictionary)
{
    iterator *it = calloc(1, sizeof *it);
    if (it != NULL) it->dict = dictionary;
    return it;
}

static qc_dict *dict_of(QCDictionary dictionary, iterator *it)
{
    return dictionary != NULL ? dictionary : (it != NULL ? it->dict : NULL);
}

int CDictionayHasNext(QCDictionary dictionary, QCDictionaryIterator iter)
{
    iterator *it = iter;
    qc_dict *dict = dict_of(dictionary, it);
    if (dict == NULL || it == NULL) return 0;
    pthread_mutex_lock(&dict->lock);
    int more = it->next < dict->count;
    pthread_mutex_unlock(&dict->lock);
    return more;
}

const char *CDictionayNextKey(QCDictionary dictionary, QCDictionaryIterator iter)
{
    iterator *it = iter;
    qc_dict *dict = dict_of(dictionary, it);
    if (dict == NULL || it == NULL) return NULL;
    pthread_mutex_lock(&dict->lock);
    const char *key = it->next < dict->count ? dict->pairs[it->next++].key : NULL;
    pthread_mutex_unlock(&dict->lock);
    return key;
}

/* The pair the iterator just passed when key is its key pointer; otherwise the last pair of that key. */
static const char *value_of(qc_dict *dict, iterator *it, const char *key)
{
    if (it != NULL && it->next > 0 && it->next <= dict->count && dict->pairs[it->next - 1].key == key)
        return dict->pairs[it->next - 1].value;
    pair *found = find_last_locked(dict, key);
    return found != NULL ? found->value : NULL;
}

char *CDictionayNextStringValue(QCDictionary dictionary, QCDictionaryIterator iter, const char *key)
{
    qc_dict *dict = dict_of(dictionary, iter);
    if (dict == NULL || key == NULL) return NULL;
    pthread_mutex_lock(&dict->lock);
    char *value = qc_strdup(value_of(dict, iter, key));
    pthread_mutex_unlock(&dict->lock);
    return value;
}

const char *CDictionayNextValue(QCDictionary dictionary, QCDictionaryIterator iter, const char *key)
{
    qc_dict *dict = dict_of(dictionary, iter);
    if (dict == NULL || key == NULL) return NULL;
    pthread_mutex_lock(&dict->lock);
    const char *value = value_of(dict, iter, key);
    pthread_mutex_unlock(&dict->lock);
    return value;
}

char *Safe2String(const char *text)
{
    return qc_strdup(text);
}
