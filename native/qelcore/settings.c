/* Settings from the environment and from qelcore.conf, which is read again whenever it changes. */
#include <ctype.h>
#include <pthread.h>
#include <stdlib.h>
#include <string.h>
#include <strings.h>
#include <sys/stat.h>

#include "internal.h"

static pthread_mutex_t settings_lock = PTHREAD_MUTEX_INITIALIZER;
static qc_dict *file_values;
static struct stat loaded_stat;
static int loaded;

static char *config_path(void)
{
    const char *own = getenv("QELCORE_CONFIG");
    return own != NULL && own[0] != '\0' ? qc_strdup(own) : qc_data_file("qelcore.conf");
}

static int same_file(const struct stat *a, const struct stat *b)
{
    return a->st_ino == b->st_ino && a->st_dev == b->st_dev && a->st_size == b->st_size &&
           a->st_mtim.tv_sec == b->st_mtim.tv_sec && a->st_mtim.tv_nsec == b->st_mtim.tv_nsec;
}

static char *trim(char *text)
{
    while (isspace((unsigned char)*text)) text++;
    char *end = text + strlen(text);
    while (end > text && isspace((unsigned char)end[-1])) end--;
    *end = '\0';
    return text;
}

/* A quoted value keeps its spaces and understands \" \\ \n \t. */
static void unquote(char *value)
{
    size_t n = strlen(value);
    if (n < 2 || value[0] != '"' || value[n - 1] != '"') return;
    char *out = value;
    for (char *in = value + 1; in < value + n - 1; in++) {
        if (*in == '\\' && in + 1 < value + n - 1) {
            in++;
            *out++ = *in == 'n' ? '\n' : *in == 't' ? '\t' : *in;
        } else {
            *out++ = *in;
        }
    }
    *out = '\0';
}

static void parse_file(FILE *in)
{
    char *line = NULL;
    size_t size = 0;
    while (getline(&line, &size, in) >= 0) {
        char *text = trim(line);
        if (*text == '\0' || *text == '#') continue;
        char *eq = strchr(text, '=');
        if (eq == NULL) continue;
        *eq = '\0';
        char *key = trim(text);
        char *value = trim(eq + 1);
        unquote(value);
        if (*key != '\0') qc_dict_set(file_values, key, value);
    }
    free(line);
}

static void reload_locked(void)
{
    if (file_values == NULL) file_values = qc_dict_new();
    char *path = config_path();
    struct stat st;
    int exists = path != NULL && stat(path, &st) == 0;
    if (exists && loaded && same_file(&st, &loaded_stat)) {
        free(path);
        return;
    }
    qc_dict_clear(file_values);
    loaded = exists;
    if (exists) {
        loaded_stat = st;
        FILE *in = fopen(path, "r");
        if (in != NULL) {
            parse_file(in);
            fclose(in);
        }
    }
    free(path);
}

static char *env_name(const char *key)
{
    char *name = qc_format("QELCORE_%s", key);
    if (name == NULL) return NULL;
    for (char *p = name; *p; p++) *p = *p == '.' ? '_' : (char)toupper((unsigned char)*p);
    return name;
}

char *qc_setting(const char *key, const char *fallback)
{
    char *name = env_name(key);
    const char *env = name != NULL ? getenv(name) : NULL;
    free(name);
    if (env != NULL) return qc_strdup(env);
    pthread_mutex_lock(&settings_lock);
    reload_locked();
    char *value = qc_dict_get(file_values, key);
    pthread_mutex_unlock(&settings_lock);
    return value != NULL ? value : qc_strdup(fallback);
}

int qc_setting_int(const char *key, int fallback)
{
    char *text = qc_setting(key, NULL);
    if (text == NULL) return fallback;
    char *end;
    long value = strtol(text, &end, 10);
    int valid = end != text && *trim(end) == '\0';
    free(text);
    return valid ? (int)value : fallback;
}

int qc_setting_is(const char *key, const char *fallback, const char *expected)
{
    char *text = qc_setting(key, fallback);
    int same = text != NULL && strcasecmp(text, expected) == 0;
    free(text);
    return same;
}
