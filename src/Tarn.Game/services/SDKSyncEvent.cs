namespace TarnCore;

/// <summary>Carries one native service callback from the library's thread to the main thread.</summary>
public sealed class SDKSyncEvent : RunloopObserver
{
    public const int DidLoginFinished = 10;
    public const int DidLoginCancel = 11;
    public const int DidLogoutFinished = 12;
    public const int DidBindingFinished = 13;
    public const int DidJoinRoom = 30;
    public const int DidStatusUpdate = 31;
    public const int DidQuitRoom = 32;
    public const int DidUpdloadFile = 33;
    public const int DidDownloadFile = 34;
    public const int DidPlayRecordedFile = 35;
    public const int DidApplyMessageKey = 36;
    public const int DidSpeechToText = 37;
    public const int DidStreamSpeechToText = 38;
    public const int DidGameAdFinish = 40;
    public const int DidGameAdCancel = 41;

    /// <summary>None means success.</summary>
    public Error m_error;
    public int m_eventType;
    public int m_logoutFrom;
    public int m_completeCode;
    public string m_roomName;
    public int m_memberId;
    public string m_filePath;
    public string m_fileID;
    public int m_erroCode;
    public string m_result;

    // The library calls back on threads of its own, which carry no world: its answers go to the main-thread queue
    // of the game whose bridges registered the callbacks (the library keeps one set per process).
    private static Runloop s_answering;

    /// <summary>Sends the library's answers to <paramref name="runloop"/> from now on.</summary>
    internal static void AnswerTo(Runloop runloop) => Volatile.Write(ref s_answering, runloop);

    private static void Queue(SDKSyncEvent e) => (Volatile.Read(ref s_answering) ?? InstanceManager.Runloop).AddObserver(e);

    /// <summary>Queues an account or ad event; callable from any thread.</summary>
    public static void Post(Error error, int logoutFrom, int eventType)
    {
        // A new event every time: it lives from posting to delivery and never goes to the pool.
        Queue(new SDKSyncEvent { m_error = error, m_logoutFrom = logoutFrom, m_eventType = eventType });
    }

    /// <summary>Queues a voice-chat event; callable from any thread.</summary>
    public static void PostGameVoice(int eventType, int compleCode, string roomName, int memberId, string filePath,
        string fileID, int erroCode, string result)
    {
        Queue(new SDKSyncEvent
        {
            m_eventType = eventType,
            m_completeCode = compleCode,
            m_roomName = roomName,
            m_memberId = memberId,
            m_filePath = filePath,
            m_fileID = fileID,
            m_erroCode = erroCode,
            m_result = result,
        });
    }

    public override void Operate()
    {
        switch (m_eventType)
        {
            case >= DidLoginFinished and <= DidBindingFinished:
                Account.Operate(m_error, m_logoutFrom, m_eventType);
                break;
            case >= DidJoinRoom and <= DidStreamSpeechToText:
                GameVoice.Operate(m_eventType, m_completeCode, m_roomName, m_memberId, m_filePath, m_fileID, m_erroCode, m_result);
                break;
            case DidGameAdFinish or DidGameAdCancel:
                GameAd.Operate(m_error, m_eventType);
                break;
        }
    }
}
