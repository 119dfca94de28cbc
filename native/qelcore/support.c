/* Strings, the data folder, the log and delayed work. */
#define _GNU_SOURCE
#include <errno.h>
#include <fcntl.h>
#include <pthread.h>
#include <pwd.h>
#include <stdarg.h>
#include <stdint.h>
#include <stdlib.h>
#include <string.h>
#include <sys/stat.h>
#include <time.h>
#include <unistd.h>

#include "internal.h"

#define LOG_ROTATE_BYTES (1024 * 1024)

char *qc_strdup(const char *text)
{
    if (text == NULL) return NULL;
    size_t n = strlen(text) + 1;
    char *copy = malloc(n);
    if (copy != NULL) memcpy(copy, text, n);
    return copy;
}

char *qc_strdup_or_empty(const char *text)
{
    return qc_strdup(text != NULL ? text : "");
}

const char *qc_text(const char *text)
{
    return text != NULL ? text : "(null)";
}

char *qc_format(const char *format, ...)
{
    va_list args;
    va_start(args, format);
    char *text = NULL;
    if (vasprintf(&text, format, args) < 0) text = NULL;
    va_end(args);
    return text;
}

char *qc_random_hex(size_t bytes)
{
    unsigned char raw[64];
    if (bytes > sizeof raw) bytes = sizeof raw;
    size_t got = 0;
    int fd = open("/dev/urandom", O_RDONLY | O_CLOEXEC);
    if (fd >= 0) {
        while (got < bytes) {
            ssize_t n = read(fd, raw + got, bytes - got);
            if (n <= 0) break;
            got += (size_t)n;
        }
        close(fd);
    }
    if (got < bytes) {
        /* No urandom: still unique per process and call, if not secret. */
        struct timespec now;
        clock_gettime(CLOCK_REALTIME, &now);
        uint64_t seed = ((uint64_t)now.tv_sec << 32) ^ (uint64_t)now.tv_nsec ^ ((uint64_t)getpid() << 16) ^ (uintptr_t)raw;
        for (size_t i = got; i < bytes; i++) {
            seed = seed * 6364136223846793005ULL + 1442695040888963407ULL;
            raw[i] = (unsigned char)(seed >> 56);
        }
    }
    char *hex = malloc(bytes * 2 + 1);
    if (hex == NULL) return NULL;
    for (size_t i = 0; i < bytes; i++) sprintf(hex + i * 2, "%02x", raw[i]);
    return hex;
}

/* Data folder */

static pthread_once_t data_dir_once = PTHREAD_ONCE_INIT;
static char *data_dir;

static void make_dirs(const char *path)
{
    char *copy = qc_strdup(path);
    if (copy == NULL) return;
    for (char *p = copy + 1; *p; p++) {
        if (*p != '/') continue;
        *p = '\0';
        mkdir(copy, 0700);
        *p = '/';
    }
    mkdir(copy, 0700);
    free(copy);
}

static void find_data_dir(void)
{
    /* Same rule as the game's persistent data folder, so the library's files sit beside the game's. */
    const char *own = getenv("QELCORE_DATA_DIR");
    const char *xdg = getenv("XDG_DATA_HOME");
    const char *home = getenv("HOME");
    if (own != NULL && own[0] != '\0') {
        data_dir = qc_strdup(own);
    } else if (xdg != NULL && xdg[0] == '/') {
        data_dir = qc_format("%s/Tarn/qelcore", xdg);
    } else {
        if (home == NULL || home[0] == '\0') {
            struct passwd *pw = getpwuid(getuid());
            home = pw != NULL ? pw->pw_dir : "/tmp";
        }
        data_dir = qc_format("%s/.local/share/Tarn/qelcore", home);
    }
    if (data_dir == NULL) data_dir = qc_strdup(".");
    make_dirs(data_dir);
}

const char *qc_data_dir(void)
{
    pthread_once(&data_dir_once, find_data_dir);
    return data_dir;
}

char *qc_data_file(const char *name)
{
    return qc_format("%s/%s", qc_data_dir(), name);
}

void qc_json_string(FILE *out, const char *text)
{
    if (text == NULL) {
        fputs("null", out);
        return;
    }
    fputc('"', out);
    for (const unsigned char *p = (const unsigned char *)text; *p; p++) {
        switch (*p) {
        case '"': fputs("\\\"", out); break;
        case '\\': fputs("\\\\", out); break;
        case '\n': fputs("\\n", out); break;
        case '\r': fputs("\\r", out); break;
        case '\t': fputs("\\t", out); break;
        default:
            if (*p < 0x20) fprintf(out, "\\u%04x", *p);
            else fputc(*p, out);
        }
    }
    fputc('"', out);
}

static void write_timestamp(FILE *out)
{
    struct timespec now;
    struct tm utc;
    clock_gettime(CLOCK_REALTIME, &now);
    gmtime_r(&now.tv_sec, &utc);
    fprintf(out, "%04d-%02d-%02dT%02d:%02d:%02d.%03ldZ", utc.tm_year + 1900, utc.tm_mon + 1, utc.tm_mday, utc.tm_hour,
            utc.tm_min, utc.tm_sec, now.tv_nsec / 1000000);
}

void qc_json_timestamp(FILE *out)
{
    fputc('"', out);
    write_timestamp(out);
    fputc('"', out);
}

static pthread_mutex_t append_lock = PTHREAD_MUTEX_INITIALIZER;

int qc_append_line(const char *name, void (*write_body)(FILE *out, void *arg), void *arg)
{
    char *path = qc_data_file(name);
    if (path == NULL) return -1;
    pthread_mutex_lock(&append_lock);
    FILE *out = fopen(path, "a");
    if (out != NULL) {
        write_body(out, arg);
        fputc('\n', out);
        fclose(out);
    }
    pthread_mutex_unlock(&append_lock);
    if (out == NULL) qc_log("qelcore", "cannot append to %s: %s", path, strerror(errno));
    free(path);
    return out != NULL ? 0 : -1;
}

/* Log */

static pthread_mutex_t log_lock = PTHREAD_MUTEX_INITIALIZER;
static FILE *log_file;
static int log_opened;

static void open_log(void)
{
    log_opened = 1;
    char *path = qc_data_file("qelcore.log");
    if (path == NULL) return;
    struct stat st;
    if (stat(path, &st) == 0 && st.st_size > LOG_ROTATE_BYTES) {
        char *old = qc_data_file("qelcore.1.log");
        if (old != NULL) rename(path, old);
        free(old);
    }
    log_file = fopen(path, "a");
    free(path);
}

static void vlog(const char *service, const char *format, va_list args)
{
    pthread_mutex_lock(&log_lock);
    if (!log_opened) open_log();
    if (log_file != NULL) {
        write_timestamp(log_file);
        fprintf(log_file, " %s: ", service);
        vfprintf(log_file, format, args);
        fputc('\n', log_file);
        fflush(log_file);
    }
    pthread_mutex_unlock(&log_lock);
}

void qc_log(const char *service, const char *format, ...)
{
    va_list args;
    va_start(args, format);
    vlog(service, format, args);
    va_end(args);
}

/* Callbacks and delayed work */

static pthread_mutex_t callback_lock = PTHREAD_MUTEX_INITIALIZER;

void qc_callback_begin(void)
{
    pthread_mutex_lock(&callback_lock);
}

void qc_callback_end(const char *service, const char *format, ...)
{
    va_list args;
    va_start(args, format);
    vlog(service, format, args);
    va_end(args);
    pthread_mutex_unlock(&callback_lock);
}

typedef struct {
    int delay_ms;
    void (*fn)(void *arg);
    void *arg;
} delayed_job;

static void sleep_ms(int ms)
{
    if (ms <= 0) return;
    struct timespec wait = { ms / 1000, (long)(ms % 1000) * 1000000L };
    while (nanosleep(&wait, &wait) != 0 && errno == EINTR) {
    }
}

static void *run_job(void *p)
{
    delayed_job *job = p;
    sleep_ms(job->delay_ms);
    job->fn(job->arg);
    free(job);
    return NULL;
}

void qc_run_later(int delay_ms, void (*fn)(void *arg), void *arg)
{
    delayed_job *job = malloc(sizeof *job);
    if (job != NULL) {
        job->delay_ms = delay_ms;
        job->fn = fn;
        job->arg = arg;
        pthread_attr_t attr;
        pthread_t thread;
        pthread_attr_init(&attr);
        pthread_attr_setdetachstate(&attr, PTHREAD_CREATE_DETACHED);
        int failed = pthread_create(&thread, &attr, run_job, job);
        pthread_attr_destroy(&attr);
        if (!failed) return;
        free(job);
    }
    /* An answer must still come, or the caller waits for ever. */
    qc_log("qelcore", "no thread for delayed work; answering at once");
    fn(arg);
}
