/* Voice chat: the desktop has none. Every request answers QC_VOICE_NOT_AVAILABLE, and those that
 * promise a callback call back with that code on a thread of their own. */
#include <pthread.h>
#include <stdlib.h>

#include "internal.h"

#define NA QC_VOICE_NOT_AVAILABLE

static pthread_mutex_t voice_lock = PTHREAD_MUTEX_INITIALIZER;
static struct {
    QCVoiceJoinRoom join_room;
    QCVoiceStatusUpdate status_update;
    QCVoiceQuitRoom quit_room;
    QCVoiceUploadFile upload_file;
    QCVoiceDownloadFile download_file;
    QCVoicePlayRecordedFile play_recorded_file;
    QCVoiceApplyMessageKey apply_message_key;
    QCVoiceSpeechToText speech_to_text;
    QCVoiceStreamSpeechToText stream_speech_to_text;
} callbacks;

typedef enum { JOIN_ROOM, QUIT_ROOM, UPLOAD_FILE, DOWNLOAD_FILE, PLAY_RECORDED_FILE, APPLY_MESSAGE_KEY, SPEECH_TO_TEXT } voice_event;

typedef struct {
    voice_event event;
    char *first;
    char *second;
} voice_answer;

void CGameVoiceInit(void)
{
    qc_log("voice", "init: voice chat is not available on the desktop");
}

void CGameVoiceSetCallback(QCVoiceJoinRoom joinRoom, QCVoiceStatusUpdate statusUpdate, QCVoiceQuitRoom quitRoom,
                           QCVoiceUploadFile uploadFile, QCVoiceDownloadFile downloadFile,
                           QCVoicePlayRecordedFile playRecordedFile, QCVoiceApplyMessageKey applyMessageKey,
                           QCVoiceSpeechToText speechToText, QCVoiceStreamSpeechToText streamSpeechToText)
{
    pthread_mutex_lock(&voice_lock);
    callbacks.join_room = joinRoom;
    callbacks.status_update = statusUpdate;
    callbacks.quit_room = quitRoom;
    callbacks.upload_file = uploadFile;
    callbacks.download_file = downloadFile;
    callbacks.play_recorded_file = playRecordedFile;
    callbacks.apply_message_key = applyMessageKey;
    callbacks.speech_to_text = speechToText;
    callbacks.stream_speech_to_text = streamSpeechToText;
    pthread_mutex_unlock(&voice_lock);
}

static void deliver(void *arg)
{
    voice_answer *a = arg;
    pthread_mutex_lock(&voice_lock);
    typeof(callbacks) cb = callbacks;
    pthread_mutex_unlock(&voice_lock);
    const char *first = qc_text(a->first);
    const char *second = qc_text(a->second);
    qc_callback_begin();
    switch (a->event) {
    case JOIN_ROOM:
        if (cb.join_room != NULL) cb.join_room(NA, a->first, 0);
        qc_callback_end("voice", "callback CGameVoiceDidJoinRoom(%d, \"%s\", 0)", NA, first);
        break;
    case QUIT_ROOM:
        if (cb.quit_room != NULL) cb.quit_room(NA, a->first);
        qc_callback_end("voice", "callback CGameVoiceDidQuitRoom(%d, \"%s\")", NA, first);
        break;
    case UPLOAD_FILE:
        if (cb.upload_file != NULL) cb.upload_file(NA, a->first, a->second);
        qc_callback_end("voice", "callback CGameVoiceDidUpdloadFile(%d, \"%s\", \"%s\")", NA, first, second);
        break;
    case DOWNLOAD_FILE:
        if (cb.download_file != NULL) cb.download_file(NA, a->first, a->second);
        qc_callback_end("voice", "callback CGameVoiceDidDownloadFile(%d, \"%s\", \"%s\")", NA, first, second);
        break;
    case PLAY_RECORDED_FILE:
        if (cb.play_recorded_file != NULL) cb.play_recorded_file(NA, a->first);
        qc_callback_end("voice", "callback CGameVoiceDidPlayRecordedFile(%d, \"%s\")", NA, first);
        break;
    case APPLY_MESSAGE_KEY:
        if (cb.apply_message_key != NULL) cb.apply_message_key(NA);
        qc_callback_end("voice", "callback CGameVoiceDidApplyMessageKey(%d)", NA);
        break;
    case SPEECH_TO_TEXT:
        if (cb.speech_to_text != NULL) cb.speech_to_text(NA, a->first, "");
        qc_callback_end("voice", "callback CGameVoiceDidSpeechToText(%d, \"%s\", \"\")", NA, first);
        break;
    }
    free(a->first);
    free(a->second);
    free(a);
}

static int answer_later(const char *what, voice_event event, const char *first, const char *second)
{
    qc_log("voice", "%s: not available", what);
    voice_answer *a = calloc(1, sizeof *a);
    if (a == NULL) return NA;
    a->event = event;
    a->first = qc_strdup(first);
    a->second = qc_strdup(second);
    qc_run_later(qc_setting_int("voice.delay_ms", 50), deliver, a);
    return NA;
}

static int refuse(const char *what)
{
    qc_log("voice", "%s: not available", what);
    return NA;
}

void CGameVoiceSetOpenId(const char *openId) { qc_log("voice", "open id %s", qc_text(openId)); }
void CGameVoicePrepare(void) { qc_log("voice", "prepare"); }
void CGameVoiceApplyMessageKey(int msTime) { (void)msTime; answer_later("apply message key", APPLY_MESSAGE_KEY, NULL, NULL); }
void CGameVoiceSetMode(int mode) { qc_log("voice", "mode %d", mode); }
int CGameVoiceIsDefault(void) { return qc_setting_int("voice.is_default", 1); }
int CGameVoiceIsCompleteSuccess(int code) { return code == 0; }
int CGameVoiceIsVoiceSuccess(int code) { return code == 0; }
int CGameVoiceSetMaxMessageLength(int msTime) { (void)msTime; return refuse("max message length"); }
int CGameVoiceStartRecording(const char *savePath) { (void)savePath; return refuse("start recording"); }
int CGameVoiceStopRecording(void) { return refuse("stop recording"); }

int CGameVoiceUploadRecordedFile(const char *savePath, int timeout)
{
    (void)timeout;
    return answer_later("upload recorded file", UPLOAD_FILE, savePath, "");
}

int CGameVoiceDownloadRecordedFile(const char *fileID, const char *savePath, int timeout)
{
    (void)timeout;
    return answer_later("download recorded file", DOWNLOAD_FILE, savePath, fileID);
}

int CGameVoicePlayRecordedFile(const char *voiceFilePath)
{
    return answer_later("play recorded file", PLAY_RECORDED_FILE, voiceFilePath, NULL);
}

int CGameVoiceStopPlayFile(void) { return refuse("stop playing"); }

int CGameVoiceSpeechToText(const char *fileId, int timeout, int language)
{
    (void)timeout;
    (void)language;
    return answer_later("speech to text", SPEECH_TO_TEXT, fileId, NULL);
}

int CGameVoiceJoinTeamRoom(const char *roomName, int msTime)
{
    (void)msTime;
    return answer_later("join team room", JOIN_ROOM, roomName, NULL);
}

int CGameVoiceJoinNationalRoom(const char *roomName, int msTime)
{
    (void)msTime;
    return answer_later("join national room", JOIN_ROOM, roomName, NULL);
}

int CGameVoiceJoinFMRoom(const char *roomName, int msTime)
{
    (void)msTime;
    return answer_later("join FM room", JOIN_ROOM, roomName, NULL);
}

int CGameVoiceQuitRoom(const char *roomName, int msTime)
{
    (void)msTime;
    return answer_later("quit room", QUIT_ROOM, roomName, NULL);
}

/* No microphone or speaker: levels are silence. */
int CGameVoiceGetMicLevel(int fadeOut) { (void)fadeOut; return 0; }
int CGameVoiceGetSpeakerLevel(void) { return 0; }
int CGameVoiceSetSpeakerVolume(int vol) { (void)vol; return refuse("speaker volume"); }
int CGameVoiceTestMic(void) { return refuse("test microphone"); }
int CGameVoiceOpenMic(void) { return refuse("open microphone"); }
int CGameVoiceCloseMic(void) { return refuse("close microphone"); }
int CGameVoiceOpenSpeaker(void) { return refuse("open speaker"); }
int CGameVoiceCloseSpeaker(void) { return refuse("close speaker"); }
