/*
 * Declares the voice functions imported from the library named by QELCoreDLL. The public wrappers
 * of the same class call them, and the constructor uses the first two to start the library and
 * register its callbacks. Flags cross the boundary as int, strings as UTF-8, and callbacks as
 * unmanaged function pointers.
 */
using System.Runtime.InteropServices;

namespace TarnCore;

/// <summary>The voice functions of the native library.</summary>
public sealed partial class GameVoice
{
    /// <summary>
    /// No entry point is named in the attribute, so the method name itself is looked up in the
    /// library. Renaming the method makes its first call fail.
    /// </summary>
    [LibraryImport(QELCoreDLL)]
    private static partial void CGameVoiceInit();

    /// <summary>
    /// The nine pointers are matched by position, and several share a signature: joinRoom with
    /// statusUpdate, quitRoom with playRecordedFile, and uploadFile with downloadFile and
    /// speechToText. Swapping two of these still compiles, but results then arrive under the wrong
    /// event.
    /// </summary>
    [LibraryImport(QELCoreDLL)]
    private static unsafe partial void CGameVoiceSetCallback(delegate* unmanaged<int, byte*, int, void> joinRoom,
        delegate* unmanaged<int, byte*, int, void> statusUpdate, delegate* unmanaged<int, byte*, void> quitRoom,
        delegate* unmanaged<int, byte*, byte*, void> uploadFile, delegate* unmanaged<int, byte*, byte*, void> downloadFile,
        delegate* unmanaged<int, byte*, void> playRecordedFile, delegate* unmanaged<int, void> applyMessageKey,
        delegate* unmanaged<int, byte*, byte*, void> speechToText, delegate* unmanaged<int, int, byte*, void> streamSpeechToText);

    [LibraryImport(QELCoreDLL, StringMarshalling = StringMarshalling.Utf8)]
    private static partial void CGameVoiceSetOpenId(string openId);

    [LibraryImport(QELCoreDLL)]
    private static partial void CGameVoicePrepare();

    [LibraryImport(QELCoreDLL)]
    private static partial void CGameVoiceApplyMessageKey(int msTime);

    [LibraryImport(QELCoreDLL)]
    private static partial void CGameVoiceSetMode(int mode);

    /// <summary>
    /// Declared as int because a generated import accepts bool only with an explicit marshalling
    /// rule; the wrapper converts the answer with QelMarshal.IsTrue.
    /// </summary>
    [LibraryImport(QELCoreDLL)]
    private static partial int CGameVoiceIsDefault();

    [LibraryImport(QELCoreDLL)]
    private static partial int CGameVoiceIsCompleteSuccess(int code);

    [LibraryImport(QELCoreDLL)]
    private static partial int CGameVoiceIsVoiceSuccess(int code);

    [LibraryImport(QELCoreDLL)]
    private static partial int CGameVoiceSetMaxMessageLength(int msTime);

    [LibraryImport(QELCoreDLL, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int CGameVoiceStartRecording(string savePath);

    [LibraryImport(QELCoreDLL)]
    private static partial int CGameVoiceStopRecording();

    /// <summary>
    /// The encoded path is released when the call returns, so the pointer that the library receives
    /// is valid only during the call.
    /// </summary>
    [LibraryImport(QELCoreDLL, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int CGameVoiceUploadRecordedFile(string savePath, int timeout);

    [LibraryImport(QELCoreDLL, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int CGameVoiceDownloadRecordedFile(string fileID, string savePath, int timeout);

    [LibraryImport(QELCoreDLL, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int CGameVoicePlayRecordedFile(string voiceFilePath);

    [LibraryImport(QELCoreDLL)]
    private static partial int CGameVoiceStopPlayFile();

    [LibraryImport(QELCoreDLL, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int CGameVoiceSpeechToText(string fileId, int timeout, int language);

    /// <summary>
    /// The three join functions share one callback, which carries a code, a room name and a member
    /// number but not the kind of room that was requested.
    /// </summary>
    [LibraryImport(QELCoreDLL, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int CGameVoiceJoinTeamRoom(string roomName, int msTime);

    [LibraryImport(QELCoreDLL, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int CGameVoiceJoinNationalRoom(string roomName, int msTime);

    [LibraryImport(QELCoreDLL, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int CGameVoiceJoinFMRoom(string roomName, int msTime);

    [LibraryImport(QELCoreDLL, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int CGameVoiceQuitRoom(string roomName, int msTime);

    /// <summary>
    /// Takes the flag as an int, which the wrapper makes with QelMarshal.FromBool.
    /// </summary>
    [LibraryImport(QELCoreDLL)]
    private static partial int CGameVoiceGetMicLevel(int fadeOut);

    [LibraryImport(QELCoreDLL)]
    private static partial int CGameVoiceGetSpeakerLevel();

    [LibraryImport(QELCoreDLL)]
    private static partial int CGameVoiceSetSpeakerVolume(int vol);

    [LibraryImport(QELCoreDLL)]
    private static partial int CGameVoiceTestMic();

    [LibraryImport(QELCoreDLL)]
    private static partial int CGameVoiceOpenMic();

    [LibraryImport(QELCoreDLL)]
    private static partial int CGameVoiceCloseMic();

    [LibraryImport(QELCoreDLL)]
    private static partial int CGameVoiceOpenSpeaker();

    [LibraryImport(QELCoreDLL)]
    private static partial int CGameVoiceCloseSpeaker();
}
