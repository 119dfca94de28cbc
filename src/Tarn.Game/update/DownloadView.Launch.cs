using System.Collections;
using Tarn.Engine;

namespace TarnCore;

public sealed partial class DownloadView
{
    public const string EndDownloadByStepFunction = "HandlerDownloadByStep.EndDownloadByStep";

    /// <summary>Everything is current: launch the game, or tell the player that the step download is done.</summary>
    private IEnumerator OnDownloadOkEvent()
    {
        Progress(0, "enter_game");
        yield return WaitForEndOfFrame.Instance;
        if (_downloadType == DownloadType.GameDownloadByStep)
        {
            updateLoadingManager.ShowTipWnd(TipCenter.Instance.GetTipStr("download_success_tips"), TipCenter.Instance.GetTipStr("sure"),
                () => InstanceManager.Lua.CallFunction(EndDownloadByStepFunction), "");
            yield break;
        }
        StartCoroutine(LaunchGame());
    }

    /// <summary>Starts the scripts and steps their launch, one step per frame; the bar reaches 100 only after the last.</summary>
    private IEnumerator LaunchGame()
    {
        InstanceManager.Game.Init();
        var lua = InstanceManager.Lua;
        var error = lua.InitStart();
        if (error != null)
        {
            ShowLaunchError(error);
            yield break;
        }
        yield return WaitForEndOfFrame.Instance;
        var count = LaunchStepCount(lua);
        using (var step = lua.GetLuaFunction("DoLaunchStep"))
        {
            for (var i = 1; step != null && i <= count; i++)
            {
                if (!step.Call(i))
                {
                    ShowLaunchError(lua.Lua.LastError);
                    yield break;
                }
                Progress(i * 99 / count, "enter_game");
                yield return WaitForEndOfFrame.Instance;
            }
        }
        Progress(100, "enter_game");
        using var launchOk = lua.GetLuaFunction("LaunchOk");
        if (launchOk != null && !launchOk.Call())
        {
            ShowLaunchError(lua.Lua.LastError);
            yield break;
        }
    }

    /// <summary>A script stopped the launch: the player sees which and where, and can try again.</summary>
    private void ShowLaunchError(string error)
    {
        // The traceback is in the log; the player gets the script, the line and the message.
        var where = error ?? "";
        var newline = where.IndexOf('\n');
        if (newline >= 0) where = where[..newline];
        // Content without the tip table must still say what stopped it.
        ShowRetry(TipCenter.Instance.FormatOr("launch_error", LaunchErrorText, where), () => StartCoroutine(LaunchGame()));
    }

    private const string LaunchErrorText = "游戏启动失败 · The game could not start: {0}";

    private static int LaunchStepCount(LuaManager lua)
    {
        using var function = lua.GetLuaFunction("GetLaunchStepCount");
        return function != null && function.TryInvoke(out int count) ? count : 0;
    }
}
