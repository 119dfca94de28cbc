/*
 * Carries voice events from the native library to managed handlers. The constructor starts the
 * library and registers nine static entry points, which pass their arguments to Post; it copies
 * the strings and queues one event with a common set of fields. Operate later receives those
 * fields on the main thread, picks the ones that belong to the event type and invokes the handler
 * on the bridge that SDKCenter returns. Adding an event means changing the native signature, the
 * entry point, the SDKSyncEvent number and both switches together.
 */
using System.Runtime.InteropServices;

namespace TarnCore;

/// <summary>Bridge to voice chat; its nine native callbacks reach the managed callbacks on the main thread.</summary>
public sealed partial class GameVoice
{
    public const string QELCoreDLL = CoreDLLName.QELCoreDLL;

    public delegate void DidJoinRoom(int compleCode, string roomName, int memberID);

    /// <summary>
    /// The status and the name arrive in the fields that other events use for the completion code
    /// and the room name.
    /// </summary>
    public delegate void DidStatusUpdate(int status, string rootName, int memberID);

    public delegate void DidQuitRoom(int compleCode, string rootName);

    public delegate void DidUpdloadFile(int compleCode, string filePath, string fileID);

    public delegate void DidDownloadFile(int compleCode, string filePath, string fileID);

    public delegate void DidPlayRecordedFile(int compleCode, string filePath);

    public delegate void DidApplyMessageKey(int compleCode);

    public delegate void DidSpeechToText(int compleCode, string fileID, string result);

    public delegate void DidStreamSpeechToText(int compleCode, int erroCode, string result);

    /// <summary>
    /// One handler per event; while a slot is null, its events are dropped, so handlers should be
    /// set before the request that leads to them.
    /// </summary>
    private DidJoinRoom m_didJoinRoomCallback;
    private DidStatusUpdate m_didStatusUpdateCallback;
    private DidQuitRoom m_didQuitRoomCallback;
    private DidUpdloadFile m_didUploadFileCallback;
    private DidDownloadFile m_didDownloadFileCallback;
    private DidPlayRecordedFile m_didPlayRecordFileCallback;
    private DidApplyMessageKey m_didApplyMessageKeyCallback;
    private DidSpeechToText m_didSpeechToTextCallback;
    private DidStreamSpeechToText m_didStreamSpeechToTextCallback;

    internal unsafe GameVoice()
    {
        // Initialisation comes before the callbacks are registered, the same order as in Account.
        CGameVoiceInit();
        // The order must follow the parameters of CGameVoiceSetCallback. The compiler does not
        // notice a swap between entry points of equal signature, such as upload and download.
        CGameVoiceSetCallback(&CGameVoiceDidJoinRoom, &CGameVoiceDidStatusUpdate, &CGameVoiceDidQuitRoom, &CGameVoiceDidUpdloadFile,
            &CGameVoiceDidDownloadFile, &CGameVoiceDidPlayRecordedFile, &CGameVoiceDidApplyMessageKey, &CGameVoiceDidSpeechToText,
            &CGameVoiceDidStreamSpeechToText);
    }

    public DidJoinRoom DidJoinRoomCallback
    {
        get => m_didJoinRoomCallback;
        // Replaces the earlier handler; null stops delivery.
        set => m_didJoinRoomCallback = value;
    }

    public DidStatusUpdate DidStatusUpdateCallback
    {
        get => m_didStatusUpdateCallback;
        set => m_didStatusUpdateCallback = value;
    }

    public DidQuitRoom DidQuitRoomCallback
    {
        get => m_didQuitRoomCallback;
        set => m_didQuitRoomCallback = value;
    }

    public DidUpdloadFile DidUpdloadFileCallback
    {
        get => m_didUploadFileCallback;
        set => m_didUploadFileCallback = value;
    }

    public DidDownloadFile DidDownloadFileCallback
    {
        get => m_didDownloadFileCallback;
        set => m_didDownloadFileCallback = value;
    }

    public DidPlayRecordedFile DidPlayRecordedFileCallback
    {
        get => m_didPlayRecordFileCallback;
        set => m_didPlayRecordFileCallback = value;
    }

    public DidApplyMessageKey DidApplyMessageKeyCallback
    {
        get => m_didApplyMessageKeyCallback;
        set => m_didApplyMessageKeyCallback = value;
    }

    public DidSpeechToText DidSpeechToTextCallback
    {
        get => m_didSpeechToTextCallback;
        set => m_didSpeechToTextCallback = value;
    }

    public DidStreamSpeechToText DidStreamSpeechToTextCallback
    {
        get => m_didStreamSpeechToTextCallback;
        set => m_didStreamSpeechToTextCallback = value;
    }

    /// <summary>Delivers a voice event (30–38) to the callbacks of the registry's bridge; main thread.</summary>
    public static void Operate(int eventType, int compleCode, string roomName, int memberID, string filePath, string fileID,
        int erroCode, string result)
    {
        // The event does not say which bridge it belongs to, so the registry's is used. The lookup
        // is outside the try, and its exceptions reach the caller.
        var voice = SDKCenter.GetGameVoice();
        try
        {
            // Each case reads only the fields its entry point filled in; the others hold null or
            // 0. An unknown type matches no case and is ignored.
            switch (eventType)
            {
                case SDKSyncEvent.DidJoinRoom:
                    voice.m_didJoinRoomCallback?.Invoke(compleCode, roomName, memberID);
                    break;
                case SDKSyncEvent.DidStatusUpdate:
                    // Here compleCode holds the status, because the entry point sent it in that
                    // position.
                    voice.m_didStatusUpdateCallback?.Invoke(compleCode, roomName, memberID);
                    break;
                case SDKSyncEvent.DidQuitRoom:
                    voice.m_didQuitRoomCallback?.Invoke(compleCode, roomName);
                    break;
                case SDKSyncEvent.DidUpdloadFile:
                    voice.m_didUploadFileCallback?.Invoke(compleCode, filePath, fileID);
                    break;
                case SDKSyncEvent.DidDownloadFile:
                    voice.m_didDownloadFileCallback?.Invoke(compleCode, filePath, fileID);
                    break;
                case SDKSyncEvent.DidPlayRecordedFile:
                    voice.m_didPlayRecordFileCallback?.Invoke(compleCode, filePath);
                    break;
                case SDKSyncEvent.DidApplyMessageKey:
                    voice.m_didApplyMessageKeyCallback?.Invoke(compleCode);
                    break;
                case SDKSyncEvent.DidSpeechToText:
                    voice.m_didSpeechToTextCallback?.Invoke(compleCode, fileID, result);
                    break;
                case SDKSyncEvent.DidStreamSpeechToText:
                    // The only event that uses erroCode: a call with 0, 4 and "hi" reaches the
                    // handler as (0, 4, "hi").
                    voice.m_didStreamSpeechToTextCallback?.Invoke(compleCode, erroCode, result);
                    break;
            }
        }
        catch (Exception e)
        {
            // A failing handler is logged and goes no further, so it cannot stop the caller from
            // delivering later events.
            LogUtil.LogWarning(WarningPrefix(eventType) + e.Message);
        }
    }

    /// <summary>
    /// The last arm serves the stream event; an unknown type invokes no handler and so never gets
    /// here through an exception.
    /// </summary>
    private static string WarningPrefix(int eventType) => eventType switch
    {
        SDKSyncEvent.DidJoinRoom => "CGameVoiceDidJoinRoomError: ",
        SDKSyncEvent.DidStatusUpdate => "CGameVoiceDidStatusUpdateError: ",
        SDKSyncEvent.DidQuitRoom => "CGameVoiceDidQuitRoomError: ",
        SDKSyncEvent.DidUpdloadFile => "CGameVoiceDidUpdloadFileError: ",
        SDKSyncEvent.DidDownloadFile => "CGameVoiceDidDownloadFileError: ",
        SDKSyncEvent.DidPlayRecordedFile => "CGameVoiceDidPlayRecordedFileError: ",
        SDKSyncEvent.DidApplyMessageKey => "CGameVoiceDidApplyMessageKeyError: ",
        SDKSyncEvent.DidSpeechToText => "CGameVoiceDidSpeechToTextError: ",
        _ => "CGameVoiceDidStreamSpeechToTextError: ",
    };

    // Native entry points: any thread; each copies its strings and posts, nothing more.

    [UnmanagedCallersOnly]
    private static unsafe void CGameVoiceDidJoinRoom(int compleCode, byte* roomName, int memberID) =>
        Post(nameof(CGameVoiceDidJoinRoom), SDKSyncEvent.DidJoinRoom, compleCode, roomName, memberID, null, null, 0, null);

    /// <summary>
    /// Sends the same fields as the join event, so only the event type keeps the two apart in
    /// Operate.
    /// </summary>
    [UnmanagedCallersOnly]
    private static unsafe void CGameVoiceDidStatusUpdate(int compleCode, byte* rootName, int memberID) =>
        Post(nameof(CGameVoiceDidStatusUpdate), SDKSyncEvent.DidStatusUpdate, compleCode, rootName, memberID, null, null, 0, null);

    [UnmanagedCallersOnly]
    private static unsafe void CGameVoiceDidQuitRoom(int compleCode, byte* rootName) =>
        Post(nameof(CGameVoiceDidQuitRoom), SDKSyncEvent.DidQuitRoom, compleCode, rootName, 0, null, null, 0, null);

    /// <summary>
    /// The room name is passed as null and the member as 0, since a file event has neither. The
    /// path comes before the file ID, as in the handler.
    /// </summary>
    [UnmanagedCallersOnly]
    private static unsafe void CGameVoiceDidUpdloadFile(int compleCode, byte* filePath, byte* fileID) =>
        Post(nameof(CGameVoiceDidUpdloadFile), SDKSyncEvent.DidUpdloadFile, compleCode, null, 0, filePath, fileID, 0, null);

    [UnmanagedCallersOnly]
    private static unsafe void CGameVoiceDidDownloadFile(int compleCode, byte* filePath, byte* fileID) =>
        Post(nameof(CGameVoiceDidDownloadFile), SDKSyncEvent.DidDownloadFile, compleCode, null, 0, filePath, fileID, 0, null);

    [UnmanagedCallersOnly]
    private static unsafe void CGameVoiceDidPlayRecordedFile(int compleCode, byte* filePath) =>
        Post(nameof(CGameVoiceDidPlayRecordedFile), SDKSyncEvent.DidPlayRecordedFile, compleCode, null, 0, filePath, null, 0, null);

    [UnmanagedCallersOnly]
    private static unsafe void CGameVoiceDidApplyMessageKey(int compleCode) =>
        Post(nameof(CGameVoiceDidApplyMessageKey), SDKSyncEvent.DidApplyMessageKey, compleCode, null, 0, null, null, 0, null);

    /// <summary>
    /// The first string is the file ID, not a path, so it goes into the fileID position and
    /// filePath stays null.
    /// </summary>
    [UnmanagedCallersOnly]
    private static unsafe void CGameVoiceDidSpeechToText(int compleCode, byte* fileID, byte* result) =>
        Post(nameof(CGameVoiceDidSpeechToText), SDKSyncEvent.DidSpeechToText, compleCode, null, 0, null, fileID, 0, result);

    /// <summary>
    /// The second int is the error code and must not land in the member position; both are int, so
    /// the compiler would accept the mistake.
    /// </summary>
    [UnmanagedCallersOnly]
    private static unsafe void CGameVoiceDidStreamSpeechToText(int compleCode, int erroCode, byte* result) =>
        Post(nameof(CGameVoiceDidStreamSpeechToText), SDKSyncEvent.DidStreamSpeechToText, compleCode, null, 0, null, null, erroCode, result);

    /// <summary>
    /// Shared body of the nine entry points, kept as an ordinary method because managed code may
    /// not call a method marked UnmanagedCallersOnly. The entry point's name is passed in so that a
    /// failure report shows which callback failed.
    /// </summary>
    private static unsafe void Post(string entryPoint, int eventType, int compleCode, byte* roomName, int memberId, byte* filePath,
        byte* fileID, int erroCode, byte* result)
    {
        // Covers the copying as well as the posting, because an exception that escaped into native
        // code would end the process.
        try
        {
            // The four strings are copied before the event is queued, since the native memory need
            // not last beyond this callback. Fields that an event lacks come as null pointers, so
            // CopyCallbackString is called with null as a matter of course. If one copy throws,
            // nothing is posted and the event is lost apart from the report.
            SDKSyncEvent.PostGameVoice(eventType, compleCode, QelMarshal.CopyCallbackString(roomName), memberId,
                QelMarshal.CopyCallbackString(filePath), QelMarshal.CopyCallbackString(fileID), erroCode,
                QelMarshal.CopyCallbackString(result));
        }
        catch (Exception e)
        {
            QelMarshal.ReportCallbackFailure(entryPoint, e);
        }
    }
}
