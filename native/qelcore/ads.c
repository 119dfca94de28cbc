/* Ads: a committed ad "plays" on a thread of its own and finishes after a short delay. */
#include <pthread.h>
#include <stdlib.h>

#include "internal.h"

static pthread_mutex_t ads_lock = PTHREAD_MUTEX_INITIALIZER;
static QCGameAdFinished on_finished;
static qc_dict *params;
static qc_dict *last_commit;

typedef struct {
    int code;
    char *text;
} ad_result;

static qc_dict *params_dict(void)
{
    pthread_mutex_lock(&ads_lock);
    if (params == NULL) params = qc_dict_new();
    qc_dict *dict = params;
    pthread_mutex_unlock(&ads_lock);
    return dict;
}

void CGameAdSetCallback(QCGameAdFinished finished)
{
    pthread_mutex_lock(&ads_lock);
    on_finished = finished;
    pthread_mutex_unlock(&ads_lock);
}

char *CGameAdPrepare(void)
{
    qc_log("ads", "prepare");
    return qc_strdup("ready");
}

/* A key set since the last commit, else the value it had in the last commit. */
char *CGameAdGetOtherInfo(const char *key)
{
    char *value = qc_dict_get(params_dict(), key);
    if (value != NULL) return value;
    pthread_mutex_lock(&ads_lock);
    value = qc_dict_get(last_commit, key);
    pthread_mutex_unlock(&ads_lock);
    return value;
}

void CGameAdSetOtherInfo(const char *key, const char *value)
{
    qc_dict_set(params_dict(), key, value);
}

static void finish_ad(void *arg)
{
    ad_result *result = arg;
    pthread_mutex_lock(&ads_lock);
    QCGameAdFinished finished = on_finished;
    pthread_mutex_unlock(&ads_lock);
    qc_callback_begin();
    if (finished != NULL) finished(result->code, result->text);
    qc_callback_end("ads", "callback CGameAdFinished(%d, \"%s\")", result->code, result->text);
    free(result->text);
    free(result);
}

void CGameAdCommit(void)
{
    qc_dict *shown = qc_dict_copy(params_dict());
    qc_dict_clear(params_dict());
    char *described = qc_dict_describe(shown);
    qc_log("ads", "showing ad (%s)", described != NULL ? described : "");
    free(described);
    pthread_mutex_lock(&ads_lock);
    qc_dict_free(last_commit);
    last_commit = shown;
    pthread_mutex_unlock(&ads_lock);

    ad_result *result = calloc(1, sizeof *result);
    if (result == NULL) return;
    if (qc_setting_is("ads.result", "success", "fail")) {
        result->code = qc_setting_int("ads.error_code", 2001);
        result->text = qc_setting("ads.error_text", "no ad to show");
    } else {
        result->text = qc_strdup("");
    }
    qc_run_later(qc_setting_int("ads.delay_ms", 1500), finish_ad, result);
}
