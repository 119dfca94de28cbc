/* Analytics: every commit appends the values set since the last one as a JSON line to analytics.jsonl. */
#include <pthread.h>
#include <stdlib.h>

#include "internal.h"

#define ANALYTICS_FILE "analytics.jsonl"

static pthread_mutex_t analytics_lock = PTHREAD_MUTEX_INITIALIZER;
static qc_dict *pending;

static qc_dict *pending_dict(void)
{
    pthread_mutex_lock(&analytics_lock);
    if (pending == NULL) pending = qc_dict_new();
    qc_dict *dict = pending;
    pthread_mutex_unlock(&analytics_lock);
    return dict;
}

char *CGameAnalysisPrepare(void)
{
    qc_log("analytics", "prepare");
    return qc_data_file(ANALYTICS_FILE);
}

char *CGameAnalysisGetOtherInfo(const char *key)
{
    return qc_dict_get(pending_dict(), key);
}

void CGameAnalysisSetOtherInfo(const char *key, const char *value)
{
    qc_dict_set(pending_dict(), key, value);
}

static void write_event(FILE *out, void *arg)
{
    fputs("{\"time\":", out);
    qc_json_timestamp(out);
    fputs(",\"values\":", out);
    qc_dict_write_json(arg, out);
    fputc('}', out);
}

void CGameAnalysisCommit(void)
{
    qc_dict *event = qc_dict_copy(pending_dict());
    qc_dict_clear(pending_dict());
    qc_append_line(ANALYTICS_FILE, write_event, event);
    qc_dict_free(event);
}
