/*
 * Gives callers the voice functions with managed types, converting only flags and passing numbers
 * and strings through unchecked. An int result is available at once, whereas the outcome of
 * joining, uploading, downloading, playing or speech recognition comes later through the
 * callbacks. A caller therefore has to look at both the returned code and the callback's code.
 */
namespace TarnCore;

/// <summary>Voice requests: forwards whose int results are the library's codes, passed back unchanged.</summary>
public sealed partial class GameVoice
{
    public void SetOpenId(string openId) => CGameVoiceSetOpenId(openId);

    public void Prepare() => CGameVoicePrepare();

    public void ApplyMessageKey(int msTime) => CGameVoiceApplyMessageKey(msTime);

    public void SetMode(int mode) => CGameVoiceSetMode(mode);

    public bool IsDefault() => QelMarshal.IsTrue(CGameVoiceIsDefault());

    /// <summary>
    /// Asks the library to judge the code, so no success number is fixed on the managed side.
    /// IsVoiceSuccess puts its question to a different native function, so the two answers are not
    /// interchangeable.
    /// </summary>
    public bool IsCompleteSuccess(int code) => QelMarshal.IsTrue(CGameVoiceIsCompleteSuccess(code));

    public bool IsVoiceSuccess(int code) => QelMarshal.IsTrue(CGameVoiceIsVoiceSuccess(code));

    public int SetMaxMessageLength(int msTime) => CGameVoiceSetMaxMessageLength(msTime);

    public int StartRecording(string savePath) => CGameVoiceStartRecording(savePath);

    public int StopRecording() => CGameVoiceStopRecording();

    public int UploadRecordedFile(string savePath, int timeout) => CGameVoiceUploadRecordedFile(savePath, timeout);

    public int DownloadRecordedFile(string fileID, string savePath, int timeout) => CGameVoiceDownloadRecordedFile(fileID, savePath, timeout);

    public int PlayRecordedFile(string voiceFilePath) => CGameVoicePlayRecordedFile(voiceFilePath);

    public int StopPlayFile() => CGameVoiceStopPlayFile();

    /// <summary>
    /// The int is the library's code for the request; the recognised text comes as the result
    /// argument of DidSpeechToTextCallback.
    /// </summary>
    public int SpeechToText(string fileId, int timeout, int language) => CGameVoiceSpeechToText(fileId, timeout, language);

    public int JoinTeamRoom(string roomName, int msTime) => CGameVoiceJoinTeamRoom(roomName, msTime);

    public int JoinNationalRoom(string roomName, int msTime) => CGameVoiceJoinNationalRoom(roomName, msTime);

    public int JoinFMRoom(string roomName, int msTime) => CGameVoiceJoinFMRoom(roomName, msTime);

    public int QuitRoom(string roomName, int msTime) => CGameVoiceQuitRoom(roomName, msTime);

    public int GetMicLevel(bool fadeOut) => CGameVoiceGetMicLevel(QelMarshal.FromBool(fadeOut));

    public int GetSpeakerLevel() => CGameVoiceGetSpeakerLevel();

    public int SetSpeakerVolume(int vol) => CGameVoiceSetSpeakerVolume(vol);

    public int TestMic() => CGameVoiceTestMic();

    public int OpenMic() => CGameVoiceOpenMic();

    public int CloseMic() => CGameVoiceCloseMic();

    public int OpenSpeaker() => CGameVoiceOpenSpeaker();

    public int CloseSpeaker() => CGameVoiceCloseSpeaker();
}
