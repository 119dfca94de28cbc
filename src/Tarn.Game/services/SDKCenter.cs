namespace TarnCore;

/// <summary>The registry of the platform-service bridges of the running game, created at its first use on the main thread.</summary>
public sealed class SDKCenter
{
    private readonly Account m_account;
    private readonly Share m_share;
    private GameAd m_gameAd;
    private GameAnalysis m_gameAnalysis;
    private readonly Push m_push;
    private readonly BugReport m_bugReport;
    private readonly GameVoice m_gameVoice;
    private readonly Device m_device;

    private SDKCenter()
    {
        SDKSyncEvent.AnswerTo(InstanceManager.Runloop);
        m_account = new Account();
        m_gameAd = new GameAd();
        m_gameAnalysis = new GameAnalysis();
        m_push = new Push();
        m_share = new Share();
        m_gameVoice = new GameVoice();
        m_device = new Device();
        // No crash reporter: m_bugReport stays none.
        m_bugReport = null;
    }

    /// <summary>Throws with one clear line when the native library is missing or incomplete.</summary>
    public static SDKCenter GetInstance() => GameContext.Current.Get(s_make);

    private static readonly Func<SDKCenter> s_make = Create;

    internal static SDKCenter Create()
    {
        if (QelcoreLibrary.Problem is { } problem) throw new InvalidOperationException(problem);
        return new SDKCenter();
    }

    public static Account GetAccount() => GetInstance().m_account;

    public static GameAd GetGameAd() => GetInstance().m_gameAd;

    public static GameAnalysis GetGameAnalysis() => GetInstance().m_gameAnalysis;

    public static Push GetPush() => GetInstance().m_push;

    public static Share GetShare() => GetInstance().m_share;

    /// <summary>Always none: the registry creates no crash reporter.</summary>
    public static BugReport GetBugReport() => GetInstance().m_bugReport;

    public static GameVoice GetGameVoice() => GetInstance().m_gameVoice;

    public static Device GetDevice() => GetInstance().m_device;

    public static void SetGameAd(GameAd gameAd) => GetInstance().m_gameAd = gameAd;

    public static void SetGameAnalysis(GameAnalysis gameAnalysis) => GetInstance().m_gameAnalysis = gameAnalysis;
}
