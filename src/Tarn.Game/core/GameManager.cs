using Tarn.Engine;

namespace TarnCore;

/// <summary>
/// Forwards the application's lifecycle (back key, low memory, focus, pause, quit) to the scripts and
/// pauses, resumes and closes the static-data databases. Created when the game launches.
/// </summary>
public sealed class GameManager : BaseManager
{
    /// <summary>The script function told when the window's input focus comes (true) or goes (false).</summary>
    public const string FocusFunction = "OnApplicationFocus";

    private bool _subscribed;

    /// <summary>The static-data databases to pause, resume and close; set by the composition.</summary>
    internal static IDatabaseLifecycle Databases { get; set; }

    /// <summary>Called by the start-up flow right after the manager is first fetched.</summary>
    public void Init()
    {
    }

    protected override void Start()
    {
        Application.LowMemory += OnLowMemory;
        Application.FocusChanged += OnFocus;
        _subscribed = true;
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Escape)) CallScript("OnBackEvent");
    }

    private void OnLowMemory() => CallScript("OnLowMemoryWarning");

    private static void OnFocus(bool focused)
    {
        if (!InstanceManager.Instance.ContainManager(InstanceManager.LuaName)) return;
        using var function = InstanceManager.Lua.GetLuaFunction(FocusFunction);
        function?.Call(focused);
    }

    protected override void OnApplicationPause(bool paused)
    {
        LogUtil.Log("OnApplicationPause");
        if (paused) PauseDatabases();
        else ResumeDatabases();
    }

    protected override void OnApplicationQuit()
    {
        CallScript("OnApplicationQuit");
        LogUtil.Log("OnApplicationQuit");
        CloseDatabases();
    }

    protected override void OnDestroy()
    {
        if (_subscribed)
        {
            Application.LowMemory -= OnLowMemory;
            Application.FocusChanged -= OnFocus;
        }
        CloseScripts();
        CloseDatabases();
        LogUtil.Log("~GameManager was destroyed");
    }

    /// <summary>Calls a global script function with no arguments when the scripts define it.</summary>
    private static void CallScript(string functionName)
    {
        if (!InstanceManager.Instance.ContainManager(InstanceManager.LuaName)) return;
        using var function = InstanceManager.Lua.GetLuaFunction(functionName);
        function?.Call();
    }

    private static void CloseScripts()
    {
        if (InstanceManager.Instance.ContainManager(InstanceManager.LuaName)) InstanceManager.Lua.Close();
    }

    private static void PauseDatabases() => Databases?.PauseAll();

    private static void ResumeDatabases() => Databases?.ResumeAll();

    private static void CloseDatabases() => Databases?.CloseAll();
}
