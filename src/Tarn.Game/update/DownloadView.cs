using Tarn.Engine;

namespace TarnCore;

/// <summary>
/// Carries the application from launch to running scripts: first-run extraction, the update check, the
/// player's confirmation, the download, and the launch steps behind the progress bar. Every failure ends
/// in the message window with a retry of the failed stage. In-game, <see cref="DownloadByStep"/> reuses the
/// check and download and hands back to the scripts instead of launching them.
/// </summary>
public sealed partial class DownloadView : Behaviour
{
    public bool IsVersionUpdate;
    private readonly ResDownloader down = new();
    private readonly UpdateLoadingManager updateLoadingManager = new();
    private DownloadType _downloadType;

    public DownloadView()
    {
        down.SetCheckHandler(OnCheckEvent);
    }

    public void StartGame()
    {
        _downloadType = DownloadType.GameUpdate;
        InitDownloadView();
        if (FreezeRecord.Read() is { } running) TellLastFreeze(running);
        else StartCheckExtract();
    }

    private const string LastFreezeText = "上次游戏停止了响应，已被结束；错误报告已写入 {0}。\nThe game stopped responding last time and was ended; a crash report was written to {0}.";

    /// <summary>The last run froze and was ended: the player hears of it once, with what was running as the details.</summary>
    private void TellLastFreeze(string running)
    {
        LogUtil.LogWarning("the last run stopped responding and was ended, running " + running.Split('\n')[0]);
        var tips = TipCenter.Instance;
        updateLoadingManager.ShowTipWnd(tips.FormatOr("last_freeze", LastFreezeText, FreezeRecord.ReportFile), tips.GetTipStrOr("sure", "确定 OK"), () =>
        {
            FreezeRecord.Clear();
            StartCheckExtract();
        }, running);
    }

    public void DownloadByStep()
    {
        ResourceLoad.UnloadAllResource();
        _downloadType = DownloadType.GameDownloadByStep;
        InitDownloadView();
        StartCheckUpdate();
    }

    public void InitDownloadView()
    {
        updateLoadingManager.OnInit();
        updateLoadingManager.StartUpdateLoading();
    }

    /// <summary>Extracts first (once per installation), then checks.</summary>
    public void StartCheckExtract()
    {
        AssetBundleManager.InitConfig();
        if (AssetBundleManager.LocalIndexProblem is { } damaged)
        {
            // The tip table is found through the index too, so this message carries its own words.
            ShowRetry(TipCenter.Instance.FormatOr("damaged_content", DamagedContentText, damaged), () =>
            {
                AssetBundleManager.ReloadIndex();
                StartCheckExtract();
            });
            return;
        }
        Progress(0, "extract_res");
        if (ResourceLoad.GetLocalAppInfo().isReleaseOk && ExtractedDataIsSound()) StartCheckUpdate();
        else StartCoroutine(OnExtractRes());
    }

    public void StartCheckUpdate()
    {
        IsVersionUpdate = false;
        Progress(0, "check_update");
        down.Clear();
        down.CheckUpdateMode();
    }

    protected override void Update()
    {
        if (!IsVersionUpdate) return;
        if (down.IsDownloadComplete())
        {
            IsVersionUpdate = false;
            DownloadEnd();
            return;
        }
        Progress(down.GetProgress(), "check_update");
    }

    protected override void OnDestroy()
    {
        down.DisposeThread();
        updateLoadingManager.DestroyViews();
    }

    private void Progress(int value, string statusTip) =>
        updateLoadingManager.UpdateLoadingProgress(value, TipCenter.Instance.GetTipStr(statusTip));

    private const string DamagedContentText = "游戏文件已损坏 · The game files are damaged:\n{0}";

    /// <summary>
    /// The message window with a retry of <paramref name="retry"/> and a quit; what the player is told is logged too.
    /// The button titles carry their own words when the tip table itself cannot be read.
    /// </summary>
    private void ShowRetry(string message, Action retry, string details = "")
    {
        LogUtil.LogError("start-up stopped: " + message + (details.Length > 0 ? " " + details.Replace('\n', ' ') : ""));
        var tips = TipCenter.Instance;
        updateLoadingManager.ShowTipWnd(message, tips.GetTipStrOr("retry", "重试 Retry"), retry, details, tips.GetTipStrOr("quit", "退出 Quit"), Quit);
    }

    /// <summary>The application's own quit, so that the quit notifications run as on any other way out.</summary>
    private static void Quit()
    {
        LogUtil.Log("quit at the start-up message");
        Application.Quit();
    }
}
