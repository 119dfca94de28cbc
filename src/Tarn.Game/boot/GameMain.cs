using Tarn.Engine;
using Tarn.UI;

namespace TarnCore;

/// <summary>The entry component of the first scene: runs the start-up sequence once, when it is created.</summary>
public sealed class GameMain : Behaviour
{
    private const int DesignWidth = 1080;
    private const int DesignHeight = 1920;

    protected override void Awake()
    {
        LogUtil.Log("Framework version is " + FrameworkConst.FrameworkVersion);
        Screen.SleepTimeout = SleepTimeout.NeverSleep;
        EngineDebug.LogEnabled = false;
        Application.TargetFrameRate = GameConst.GameFrameRate;
        if (QelcoreLibrary.Problem is { } problem)
        {
            // The logger is off by now, and nothing can start without the services library: say it on stderr too.
            Console.Error.WriteLine(problem);
            LogUtil.LogError(problem);
            return;
        }
        InitResources();
        CreateCoreManagers();
        InitServices();
        StartUpdateFlow();
    }

    /// <summary>Bundle-use table, UI content scale, resource facade and UI package registry, in that order.</summary>
    private static void InitResources()
    {
        AssetBundleInfo.TestUse.Clear();
        UiRoot.Instance.SetContentScaleFactor(DesignWidth, DesignHeight);
        ResourceLoad.InitResourceLoad();
        ExUIPackage.ClearAllData();
    }

    private static void CreateCoreManagers()
    {
        _ = InstanceManager.Runloop;
        _ = InstanceManager.Loom;
        _ = InstanceManager.Lua;
        _ = InstanceManager.Debug;
    }

    /// <summary>Server addresses and update settings, then the tip table.</summary>
    private static void InitServices()
    {
        InstanceManager.Url.OnInitUrl();
        OpenScriptNetwork();
        UpdateConfig.ApplyAtStart(InstanceManager.Url);
        TipCenter.Instance.InitTips();
    }

    /// <summary>The developer setting that gives scripts the socket library's sockets, before any script runs.</summary>
    private static void OpenScriptNetwork()
    {
        if (!InstanceManager.Url.GetScriptNetwork(out var hosts)) return;
        if (InstanceManager.Lua.Lua.AllowNetwork(hosts))
            LogUtil.LogWarning("scripts reach the network (a developer setting): loopback" + string.Concat(hosts.Select(h => ", " + h)));
    }

    /// <summary>Attaches the start-up flow, which checks for updates and launches the game.</summary>
    private void StartUpdateFlow() => GameObject.AddComponent<DownloadView>().StartGame();
}
