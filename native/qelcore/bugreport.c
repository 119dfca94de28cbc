/* Crash reports: kept as JSON lines in crash-reports.jsonl, with the user facts set before. */
#include <pthread.h>
#include <stdlib.h>

#include "internal.h"

static pthread_mutex_t report_lock = PTHREAD_MUTEX_INITIALIZER;
static char *user_id;
static int tag;
static qc_dict *user_values;

typedef struct {
    int category;
    const char *name, *reason, *call_stack, *extra_info;
    int terminate;
} report;

void CBugReportPrepare(void)
{
    qc_log("crash", "prepare");
}

void CBugReportSetUserIdentifier(const char *userId)
{
    pthread_mutex_lock(&report_lock);
    free(user_id);
    user_id = qc_strdup(userId);
    pthread_mutex_unlock(&report_lock);
}

void CBugReportSetUserValue(const char *key, const char *value)
{
    pthread_mutex_lock(&report_lock);
    if (user_values == NULL) user_values = qc_dict_new();
    pthread_mutex_unlock(&report_lock);
    qc_dict_set(user_values, key, value);
}

void CBugReportSetTag(int value)
{
    pthread_mutex_lock(&report_lock);
    tag = value;
    pthread_mutex_unlock(&report_lock);
}

static void write_report(FILE *out, void *arg)
{
    const report *r = arg;
    fputs("{\"time\":", out);
    qc_json_timestamp(out);
    fprintf(out, ",\"category\":%d,\"name\":", r->category);
    qc_json_string(out, r->name);
    fputs(",\"reason\":", out);
    qc_json_string(out, r->reason);
    fputs(",\"callStack\":", out);
    qc_json_string(out, r->call_stack);
    fputs(",\"extraInfo\":", out);
    qc_json_string(out, r->extra_info);
    fprintf(out, ",\"terminate\":%s,\"user\":", r->terminate ? "true" : "false");
    pthread_mutex_lock(&report_lock);
    qc_json_string(out, user_id);
    fprintf(out, ",\"tag\":%d,\"values\":", tag);
    qc_dict_write_json(user_values, out);
    pthread_mutex_unlock(&report_lock);
    fputc('}', out);
}

void CBugReportReportExceptionWithCategory(int category, const char *name, const char *reason, const char *callStack,
                                          const char *extraInfo, int terminate)
{
    report r = { category, name, reason, callStack, extraInfo, terminate };
    qc_append_line("crash-reports.jsonl", write_report, &r);
    /* The desktop keeps running: ending the game is the caller's decision. */
    qc_log("crash", "report %s: %s%s", qc_text(name), qc_text(reason), terminate ? " (terminate requested, ignored)" : "");
}
