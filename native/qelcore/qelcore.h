/* qelcore: the platform-services library as the game calls it (desktop stand-in).
 *
 * Ownership: string arguments belong to the caller and live only for the call; the library copies
 * what it keeps. Returned `char *` are allocated with malloc and released by the caller with free.
 * Strings handed to callbacks belong to the library and live only for the callback.
 * Booleans are int: 1 is true. */
#ifndef QELCORE_H
#define QELCORE_H

#define QC_EXPORT __attribute__((visibility("default")))

/* Native dictionaries: ordered string pairs; the same key may be added twice. */
typedef void *QCDictionary;
typedef void *QCDictionaryIterator;

QC_EXPORT QCDictionary CDictionaryMake(void);
QC_EXPORT QCDictionary CDictionaryAdd(QCDictionary dictionary, const char *key, const char *value);
QC_EXPORT QCDictionaryIterator CDictionayAllKeys(QCDictionary dictionary);
QC_EXPORT int CDictionayHasNext(QCDictionary dictionary, QCDictionaryIterator iterator);
QC_EXPORT const char *CDictionayNextKey(QCDictionary dictionary, QCDictionaryIterator iterator);
QC_EXPORT char *CDictionayNextStringValue(QCDictionary dictionary, QCDictionaryIterator iterator, const char *key);
QC_EXPORT const char *CDictionayNextValue(QCDictionary dictionary, QCDictionaryIterator iterator, const char *key);
QC_EXPORT char *Safe2String(const char *text);

/* Account */
typedef void (*QCAccountLoginFinished)(int errorCode, const char *error);
typedef void (*QCAccountLoginCancel)(void);
typedef void (*QCAccountLogoutFinished)(int from);
typedef void (*QCAccountBindingFinished)(const char *result, int code);

QC_EXPORT void CAccountInit(void);
QC_EXPORT void CAccountSetCallback(QCAccountLoginFinished loginFinish, QCAccountLoginCancel loginCancel,
                                   QCAccountLogoutFinished logout, QCAccountBindingFinished bindFinish);
QC_EXPORT void CAccountPrepare(void);
QC_EXPORT void CAccountClean(void);
QC_EXPORT int CAccountIsDefault(void);
QC_EXPORT int CAccountHasUserCenter(void);
QC_EXPORT void CAccountGotoUserCenter(void);
QC_EXPORT int CAccountHasServiceCenter(void);
QC_EXPORT void CAccountGotoServiceCenter(void);
QC_EXPORT char *CAccountGetName(void);
QC_EXPORT char *CAccountGetId(void);
QC_EXPORT char *CAccountGetSessionId(void);
QC_EXPORT char *CAccountGetGender(void);
QC_EXPORT char *CAccountGetLocale(void);
QC_EXPORT char *CAccountGetEmail(void);
QC_EXPORT char *CAccountGetProfileImage(void);
QC_EXPORT char *CAccountGetChannelId(void);
QC_EXPORT char *CAccountGetChannelName(void);
QC_EXPORT char *CAccountGetAppId(void);
QC_EXPORT char *CAccountGetAppKey(void);
QC_EXPORT void CAccountLogin(void);
QC_EXPORT void CAccountLogout(void);
QC_EXPORT void CAccountSwtichAccount(void);
QC_EXPORT void CAccountGotoBBS(void);
QC_EXPORT void CAccountGotoEnterAPPCetner(void);
QC_EXPORT void CAccountShowToolbar(int visible);
QC_EXPORT void CAccountShowToolbarWithPlace(int visible, int place);
QC_EXPORT void CAccountShowDealView(void);
QC_EXPORT void CAccountBindingAccount(void);
QC_EXPORT char *CAccountGetOtherInfo(const char *key);
QC_EXPORT void CAccountSetOtherInfo(const char *key, const char *value);
QC_EXPORT void CAccountCallFuntionBegin(void);
QC_EXPORT void CAccountAddFunctionParam(const char *key, const char *value);
QC_EXPORT void CAccountCallFunction(const char *funname);
QC_EXPORT void CAccountCallFunctionEnd(void);
QC_EXPORT void CAccountSetSyncParam(const char *key, const char *value);
QC_EXPORT char *CAccountGetSyncParam(const char *key);
QC_EXPORT QCDictionary CAccountGetAllSyncParam(void);
QC_EXPORT void CAccountCleanSyncParam(void);
QC_EXPORT int CAccountHasExitWindow(void);
QC_EXPORT void CAccountUseSDKExitWindow(void);

/* Ads */
typedef void (*QCGameAdFinished)(int errorCode, const char *error);

QC_EXPORT void CGameAdSetCallback(QCGameAdFinished finished);
QC_EXPORT char *CGameAdPrepare(void);
QC_EXPORT char *CGameAdGetOtherInfo(const char *key);
QC_EXPORT void CGameAdSetOtherInfo(const char *key, const char *value);
QC_EXPORT void CGameAdCommit(void);

/* Analytics */
QC_EXPORT char *CGameAnalysisPrepare(void);
QC_EXPORT char *CGameAnalysisGetOtherInfo(const char *key);
QC_EXPORT void CGameAnalysisSetOtherInfo(const char *key, const char *value);
QC_EXPORT void CGameAnalysisCommit(void);

/* Push notices */
QC_EXPORT void CPushPrepare(void);
QC_EXPORT void CPushSetOtherInfo(const char *key, const char *value);
QC_EXPORT void CPushCallFuntionBegin(void);
QC_EXPORT void CPushAddFunctionParam(const char *key, const char *value);
QC_EXPORT void CPushCallFunction(const char *funname);
QC_EXPORT void CPushCallFunctionEnd(void);
QC_EXPORT void CPushCancelPush(const char *key);
QC_EXPORT void CPushLocalPush(const char *key, const char *content, const char *time, int pushType, int repeatUnit);

/* Sharing */
QC_EXPORT void CSharePrepare(void);
QC_EXPORT void CShareShareText(const char *text, int scene);
QC_EXPORT void CShareShareImage(const char *shareImage, const char *thumbImage, const char *tagName, const char *description,
                                const char *title, const char *messageExt, const char *action, int scene, int shareType);
QC_EXPORT void CShareShareMusicURL(const char *musicURL, const char *dataURL, const char *description, const char *title,
                                   const char *thumbImage, int scene);
QC_EXPORT void CShareShareVideoURL(const char *videoURL, const char *description, const char *title, const char *thumbImage,
                                   int scene);
QC_EXPORT void CShareShareLinkURL(const char *urlstring, const char *tagName, const char *description, const char *title,
                                  const char *thumbImage, int scene);

/* Voice chat: the desktop has none; every call answers QC_VOICE_NOT_AVAILABLE. */
#define QC_VOICE_NOT_AVAILABLE 1001

typedef void (*QCVoiceJoinRoom)(int compleCode, const char *roomName, int memberID);
typedef void (*QCVoiceStatusUpdate)(int compleCode, const char *roomName, int memberID);
typedef void (*QCVoiceQuitRoom)(int compleCode, const char *roomName);
typedef void (*QCVoiceUploadFile)(int compleCode, const char *filePath, const char *fileID);
typedef void (*QCVoiceDownloadFile)(int compleCode, const char *filePath, const char *fileID);
typedef void (*QCVoicePlayRecordedFile)(int compleCode, const char *filePath);
typedef void (*QCVoiceApplyMessageKey)(int compleCode);
typedef void (*QCVoiceSpeechToText)(int compleCode, const char *fileID, const char *result);
typedef void (*QCVoiceStreamSpeechToText)(int compleCode, int erroCode, const char *result);

QC_EXPORT void CGameVoiceInit(void);
QC_EXPORT void CGameVoiceSetCallback(QCVoiceJoinRoom joinRoom, QCVoiceStatusUpdate statusUpdate, QCVoiceQuitRoom quitRoom,
                                     QCVoiceUploadFile uploadFile, QCVoiceDownloadFile downloadFile,
                                     QCVoicePlayRecordedFile playRecordedFile, QCVoiceApplyMessageKey applyMessageKey,
                                     QCVoiceSpeechToText speechToText, QCVoiceStreamSpeechToText streamSpeechToText);
QC_EXPORT void CGameVoiceSetOpenId(const char *openId);
QC_EXPORT void CGameVoicePrepare(void);
QC_EXPORT void CGameVoiceApplyMessageKey(int msTime);
QC_EXPORT void CGameVoiceSetMode(int mode);
QC_EXPORT int CGameVoiceIsDefault(void);
QC_EXPORT int CGameVoiceIsCompleteSuccess(int code);
QC_EXPORT int CGameVoiceIsVoiceSuccess(int code);
QC_EXPORT int CGameVoiceSetMaxMessageLength(int msTime);
QC_EXPORT int CGameVoiceStartRecording(const char *savePath);
QC_EXPORT int CGameVoiceStopRecording(void);
QC_EXPORT int CGameVoiceUploadRecordedFile(const char *savePath, int timeout);
QC_EXPORT int CGameVoiceDownloadRecordedFile(const char *fileID, const char *savePath, int timeout);
QC_EXPORT int CGameVoicePlayRecordedFile(const char *voiceFilePath);
QC_EXPORT int CGameVoiceStopPlayFile(void);
QC_EXPORT int CGameVoiceSpeechToText(const char *fileId, int timeout, int language);
QC_EXPORT int CGameVoiceJoinTeamRoom(const char *roomName, int msTime);
QC_EXPORT int CGameVoiceJoinNationalRoom(const char *roomName, int msTime);
QC_EXPORT int CGameVoiceJoinFMRoom(const char *roomName, int msTime);
QC_EXPORT int CGameVoiceQuitRoom(const char *roomName, int msTime);
QC_EXPORT int CGameVoiceGetMicLevel(int fadeOut);
QC_EXPORT int CGameVoiceGetSpeakerLevel(void);
QC_EXPORT int CGameVoiceSetSpeakerVolume(int vol);
QC_EXPORT int CGameVoiceTestMic(void);
QC_EXPORT int CGameVoiceOpenMic(void);
QC_EXPORT int CGameVoiceCloseMic(void);
QC_EXPORT int CGameVoiceOpenSpeaker(void);
QC_EXPORT int CGameVoiceCloseSpeaker(void);

/* Crash reports */
QC_EXPORT void CBugReportPrepare(void);
QC_EXPORT void CBugReportSetUserIdentifier(const char *userId);
QC_EXPORT void CBugReportSetUserValue(const char *key, const char *value);
QC_EXPORT void CBugReportSetTag(int tag);
QC_EXPORT void CBugReportReportExceptionWithCategory(int category, const char *name, const char *reason, const char *callStack,
                                                    const char *extraInfo, int terminate);

/* Device facts */
QC_EXPORT int CDeviceHasNotchInScreen(void);
QC_EXPORT int CDeviceGetNotchWidth(void);
QC_EXPORT int CDeviceGetNotchHeight(void);
QC_EXPORT char *CDeviceGetAppVersion(void);
QC_EXPORT char *CDeviceGetAppBuild(void);
QC_EXPORT char *CDeviceGetObbPath(void);

#endif
