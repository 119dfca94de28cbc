/* Push notices: the desktop keeps scheduled local notices in memory and logs them; it shows none. */
#include <pthread.h>
#include <stdlib.h>

#include "internal.h"

static pthread_mutex_t push_lock = PTHREAD_MUTEX_INITIALIZER;
static qc_dict *other_info;
static qc_dict *scheduled;
static qc_dict *function_params;

static qc_dict *ensure(qc_dict **dict)
{
    pthread_mutex_lock(&push_lock);
    if (*dict == NULL) *dict = qc_dict_new();
    qc_dict *d = *dict;
    pthread_mutex_unlock(&push_lock);
    return d;
}

void CPushPrepare(void)
{
    qc_log("push", "prepare");
}

void CPushSetOtherInfo(const char *key, const char *value)
{
    qc_dict_set(ensure(&other_info), key, value);
    qc_log("push", "set %s=%s", qc_text(key), qc_text(value));
}

void CPushCallFuntionBegin(void)
{
    qc_dict_clear(ensure(&function_params));
}

void CPushAddFunctionParam(const char *key, const char *value)
{
    qc_dict_add(ensure(&function_params), key, value);
}

void CPushCallFunction(const char *funname)
{
    char *params = qc_dict_describe(ensure(&function_params));
    qc_log("push", "call %s(%s): no such function on the desktop", qc_text(funname), params != NULL ? params : "");
    free(params);
}

void CPushCallFunctionEnd(void)
{
    qc_dict_clear(ensure(&function_params));
}

void CPushCancelPush(const char *key)
{
    qc_dict_remove(ensure(&scheduled), key);
    qc_log("push", "cancel %s", qc_text(key));
}

void CPushLocalPush(const char *key, const char *content, const char *time, int pushType, int repeatUnit)
{
    qc_dict_set(ensure(&scheduled), key, content);
    qc_log("push", "local notice %s at %s (type %d, repeat %d): %s", qc_text(key), qc_text(time), pushType, repeatUnit,
           qc_text(content));
}
