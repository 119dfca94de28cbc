/* The desktop account: a local player identity kept in account.txt, sessions per login. */
#include <pthread.h>
#include <pwd.h>
#include <stdio.h>
#include <stdlib.h>
#include <string.h>
#include <unistd.h>

#include "internal.h"

#define DEFAULT_DELAY_MS 200

static pthread_mutex_t account_lock = PTHREAD_MUTEX_INITIALIZER;
static char *account_id;
static char *account_name;
static char *session_id;
static qc_dict *other_info;
static qc_dict *sync_params;
static qc_dict *function_params;

static QCAccountLoginFinished on_login_finished;
static QCAccountLoginCancel on_login_cancel;
static QCAccountLogoutFinished on_logout_finished;
static QCAccountBindingFinished on_binding_finished;

static void read_account_file(const char *path)
{
    FILE *in = fopen(path, "r");
    if (in == NULL) return;
    char *line = NULL;
    size_t size = 0;
    ssize_t n;
    while ((n = getline(&line, &size, in)) >= 0) {
        if (n > 0 && line[n - 1] == '\n') line[n - 1] = '\0';
        if (strncmp(line, "id=", 3) == 0 && line[3] != '\0') {
            free(account_id);
            account_id = qc_strdup(line + 3);
        } else if (strncmp(line, "name=", 5) == 0 && line[5] != '\0') {
            free(account_name);
            account_name = qc_strdup(line + 5);
        }
    }
    free(line);
    fclose(in);
}

/* Written beside the old file and renamed over it, so a crash never leaves half an account. */
static void write_account_file(const char *path)
{
    char *temp = qc_format("%s.%d.tmp", path, (int)getpid());
    if (temp == NULL) return;
    FILE *out = fopen(temp, "w");
    if (out == NULL) {
        qc_log("account", "cannot write %s", temp);
        free(temp);
        return;
    }
    fprintf(out, "id=%s\nname=%s\n", account_id, account_name);
    int failed = fclose(out) != 0 || rename(temp, path) != 0;
    if (failed) {
        qc_log("account", "cannot store the account in %s", path);
        unlink(temp);
    }
    free(temp);
}

/* A name is one line of text. */
static char *clean_name(char *name)
{
    if (name == NULL) return NULL;
    for (char *p = name; *p; p++) {
        if (*p == '\n' || *p == '\r') *p = ' ';
    }
    return name;
}

/* The desktop user's name ($USER, $LOGNAME, the password database); without one, "Player-" and the start of the
   account id, so that nameless players still differ on a board. */
static char *default_name(void)
{
    const char *user = getenv("USER");
    if (user == NULL || user[0] == '\0') user = getenv("LOGNAME");
    if (user == NULL || user[0] == '\0') {
        struct passwd *entry = getpwuid(getuid());
        if (entry != NULL) user = entry->pw_name;
    }
    if (user != NULL && user[0] != '\0') return qc_strdup(user);
    char name[32];
    snprintf(name, sizeof name, "Player-%.4s", account_id != NULL ? account_id : "0000");
    return qc_strdup(name);
}

static void load_account_locked(void)
{
    char *path = qc_data_file("account.txt");
    if (path == NULL) return;
    read_account_file(path);
    int changed = 0;
    if (account_id == NULL) {
        account_id = qc_random_hex(16);
        changed = 1;
    }
    char *wanted = clean_name(qc_setting("account.name", NULL));
    if (wanted != NULL && wanted[0] != '\0' && (account_name == NULL || strcmp(wanted, account_name) != 0)) {
        free(account_name);
        account_name = wanted;
        wanted = NULL;
        changed = 1;
    }
    free(wanted);
    if (account_name == NULL) {
        account_name = clean_name(default_name());
        changed = 1;
    }
    if (changed) write_account_file(path);
    free(path);
}

void CAccountInit(void)
{
    pthread_mutex_lock(&account_lock);
    if (other_info == NULL) {
        other_info = qc_dict_new();
        sync_params = qc_dict_new();
        function_params = qc_dict_new();
    }
    load_account_locked();
    pthread_mutex_unlock(&account_lock);
    qc_log("account", "init: desktop account %s", account_id != NULL ? account_id : "(none)");
}

void CAccountSetCallback(QCAccountLoginFinished loginFinish, QCAccountLoginCancel loginCancel, QCAccountLogoutFinished logout,
                         QCAccountBindingFinished bindFinish)
{
    pthread_mutex_lock(&account_lock);
    on_login_finished = loginFinish;
    on_login_cancel = loginCancel;
    on_logout_finished = logout;
    on_binding_finished = bindFinish;
    pthread_mutex_unlock(&account_lock);
}

void CAccountPrepare(void)
{
    qc_log("account", "prepare");
}

void CAccountClean(void)
{
    pthread_mutex_lock(&account_lock);
    free(session_id);
    session_id = NULL;
    pthread_mutex_unlock(&account_lock);
    qc_log("account", "clean: session dropped");
}

int CAccountIsDefault(void)
{
    return qc_setting_int("account.is_default", 1);
}

int CAccountHasUserCenter(void)
{
    return qc_setting_int("account.has_user_center", 0);
}

int CAccountHasServiceCenter(void)
{
    return qc_setting_int("account.has_service_center", 0);
}

int CAccountHasExitWindow(void)
{
    return qc_setting_int("account.has_exit_window", 0);
}

static void not_on_desktop(const char *what)
{
    qc_log("account", "%s: not available on the desktop", what);
}

void CAccountGotoUserCenter(void) { not_on_desktop("user centre"); }
void CAccountGotoServiceCenter(void) { not_on_desktop("service centre"); }
void CAccountGotoBBS(void) { not_on_desktop("forum"); }
void CAccountGotoEnterAPPCetner(void) { not_on_desktop("app centre"); }
void CAccountShowDealView(void) { not_on_desktop("deal view"); }
void CAccountUseSDKExitWindow(void) { not_on_desktop("exit window"); }

void CAccountShowToolbar(int visible)
{
    qc_log("account", "toolbar %s: not available on the desktop", visible ? "shown" : "hidden");
}

void CAccountShowToolbarWithPlace(int visible, int place)
{
    qc_log("account", "toolbar %s at place %d: not available on the desktop", visible ? "shown" : "hidden", place);
}

/* Identity: id and name once logged in, empty before. */
static char *while_logged_in(char *const *field)
{
    pthread_mutex_lock(&account_lock);
    char *value = qc_strdup_or_empty(session_id != NULL ? *field : NULL);
    pthread_mutex_unlock(&account_lock);
    return value;
}

char *CAccountGetName(void) { return while_logged_in(&account_name); }
char *CAccountGetId(void) { return while_logged_in(&account_id); }
char *CAccountGetSessionId(void) { return while_logged_in(&session_id); }

char *CAccountGetGender(void) { return qc_setting("account.gender", ""); }
char *CAccountGetEmail(void) { return qc_setting("account.email", ""); }
char *CAccountGetProfileImage(void) { return qc_setting("account.profile_image", ""); }
char *CAccountGetChannelId(void) { return qc_setting("account.channel_id", "desktop"); }
char *CAccountGetChannelName(void) { return qc_setting("account.channel_name", "Desktop"); }
char *CAccountGetAppId(void) { return qc_setting("account.app_id", "tarn.desktop"); }
/* No key is built in: a desktop build that needs one gets it from its settings. */
char *CAccountGetAppKey(void) { return qc_setting("account.app_key", ""); }

char *CAccountGetLocale(void)
{
    char *locale = qc_setting("account.locale", NULL);
    if (locale != NULL) return locale;
    const char *lang = getenv("LC_ALL");
    if (lang == NULL || lang[0] == '\0') lang = getenv("LANG");
    locale = qc_strdup(lang != NULL ? lang : "");
    if (locale == NULL) return NULL;
    locale[strcspn(locale, ".@")] = '\0';
    /* The C locale names no language. */
    if (locale[0] == '\0' || strcmp(locale, "C") == 0 || strcmp(locale, "POSIX") == 0) {
        free(locale);
        locale = qc_strdup("en_US");
    }
    return locale;
}

/* Login, logout, binding: answered on a thread of their own. */

typedef enum { ANSWER_LOGIN, ANSWER_LOGOUT, ANSWER_BINDING, ANSWER_SWITCH } answer_kind;

typedef struct {
    answer_kind kind;
    int outcome;     /* 0 success, 1 failure, 2 cancel */
    int code;
    char *text;
    int from;
} answer;

static int outcome_of(const char *key)
{
    if (qc_setting_is(key, "success", "fail")) return 1;
    if (qc_setting_is(key, "success", "cancel")) return 2;
    return 0;
}

static answer *login_answer(answer_kind kind)
{
    answer *a = calloc(1, sizeof *a);
    if (a == NULL) return NULL;
    a->kind = kind;
    a->outcome = outcome_of("account.login");
    a->code = qc_setting_int("account.login_error_code", 1001);
    a->text = qc_setting("account.login_error_text", "desktop login refused");
    a->from = qc_setting_int(kind == ANSWER_SWITCH ? "account.switch_from" : "account.logout_from", kind == ANSWER_SWITCH ? 2 : 1);
    return a;
}

static void deliver_login(const answer *a)
{
    if (a->outcome == 0) {
        pthread_mutex_lock(&account_lock);
        free(session_id);
        session_id = qc_random_hex(16);
        pthread_mutex_unlock(&account_lock);
    }
    pthread_mutex_lock(&account_lock);
    QCAccountLoginFinished finished = on_login_finished;
    QCAccountLoginCancel cancelled = on_login_cancel;
    pthread_mutex_unlock(&account_lock);
    qc_callback_begin();
    if (a->outcome == 2) {
        if (cancelled != NULL) cancelled();
        qc_callback_end("account", "callback CAccountDidLoginCancel()");
    } else if (a->outcome == 1) {
        if (finished != NULL) finished(a->code, a->text);
        qc_callback_end("account", "callback CAccountDidLoginFinished(%d, \"%s\")", a->code, a->text != NULL ? a->text : "");
    } else {
        if (finished != NULL) finished(0, NULL);
        qc_callback_end("account", "callback CAccountDidLoginFinished(0, null)");
    }
}

static void deliver_logout(int from)
{
    pthread_mutex_lock(&account_lock);
    free(session_id);
    session_id = NULL;
    QCAccountLogoutFinished finished = on_logout_finished;
    pthread_mutex_unlock(&account_lock);
    qc_callback_begin();
    if (finished != NULL) finished(from);
    qc_callback_end("account", "callback CAccountDidLogoutFinished(%d)", from);
}

static void deliver_binding(const answer *a)
{
    pthread_mutex_lock(&account_lock);
    QCAccountBindingFinished finished = on_binding_finished;
    pthread_mutex_unlock(&account_lock);
    const char *result = a->text != NULL ? a->text : "";
    int code = a->outcome == 0 ? 0 : a->code;
    qc_callback_begin();
    if (finished != NULL) finished(result, code);
    qc_callback_end("account", "callback CAccountDidBindingFinished(\"%s\", %d)", result, code);
}

static void answer_main(void *arg)
{
    answer *a = arg;
    switch (a->kind) {
    case ANSWER_LOGIN: deliver_login(a); break;
    case ANSWER_LOGOUT: deliver_logout(a->from); break;
    case ANSWER_BINDING: deliver_binding(a); break;
    case ANSWER_SWITCH:
        deliver_logout(a->from);
        deliver_login(a);
        break;
    }
    free(a->text);
    free(a);
}

static void answer_later(answer *a, const char *what)
{
    if (a == NULL) {
        qc_log("account", "%s: out of memory", what);
        return;
    }
    qc_log("account", "%s", what);
    qc_run_later(qc_setting_int("account.delay_ms", DEFAULT_DELAY_MS), answer_main, a);
}

void CAccountLogin(void)
{
    answer_later(login_answer(ANSWER_LOGIN), "login");
}

void CAccountSwtichAccount(void)
{
    answer_later(login_answer(ANSWER_SWITCH), "switch account");
}

void CAccountLogout(void)
{
    answer *a = calloc(1, sizeof *a);
    if (a != NULL) {
        a->kind = ANSWER_LOGOUT;
        a->from = qc_setting_int("account.logout_from", 1);
    }
    answer_later(a, "logout");
}

void CAccountBindingAccount(void)
{
    answer *a = calloc(1, sizeof *a);
    if (a != NULL) {
        a->kind = ANSWER_BINDING;
        a->outcome = outcome_of("account.binding");
        a->code = qc_setting_int("account.binding_error_code", 1002);
        a->text = a->outcome == 0 ? qc_setting("account.binding_result", "bound")
                                  : qc_setting("account.binding_error_text", "desktop binding refused");
    }
    answer_later(a, "binding");
}

/* Settings, parameters and the generic call channel. */

char *CAccountGetOtherInfo(const char *key)
{
    return qc_dict_get(other_info, key);
}

void CAccountSetOtherInfo(const char *key, const char *value)
{
    qc_dict_set(other_info, key, value);
}

void CAccountCallFuntionBegin(void)
{
    qc_dict_clear(function_params);
}

void CAccountAddFunctionParam(const char *key, const char *value)
{
    qc_dict_add(function_params, key, value);
}

void CAccountCallFunction(const char *funname)
{
    char *params = qc_dict_describe(function_params);
    qc_log("account", "call %s(%s): no such function on the desktop", funname != NULL ? funname : "(null)",
           params != NULL ? params : "");
    free(params);
}

void CAccountCallFunctionEnd(void)
{
    qc_dict_clear(function_params);
}

void CAccountSetSyncParam(const char *key, const char *value)
{
    qc_dict_set(sync_params, key, value);
}

char *CAccountGetSyncParam(const char *key)
{
    return qc_dict_get(sync_params, key);
}

QCDictionary CAccountGetAllSyncParam(void)
{
    return qc_dict_copy(sync_params);
}

void CAccountCleanSyncParam(void)
{
    qc_dict_clear(sync_params);
}
