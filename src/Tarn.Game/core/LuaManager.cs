using Tarn.Engine;
using Tarn.Scripting;

namespace TarnCore;

/// <summary>
/// Owns the process's one Lua state: creates it with the C modules and the bound classes, runs the entry
/// script at launch, drives the scripts every frame and looks up the script functions the system calls.
/// </summary>
public sealed class LuaManager : BaseManager
{
    private LuaState lua;
    private LuaLooper loop;
    private bool _pathsReady;

    /// <summary>The state; null after <see cref="Close"/>.</summary>
    public LuaState Lua => lua;

    /// <summary>The frame driver; null before launch and after <see cref="Close"/>.</summary>
    public LuaLooper Loop => loop;

    /// <summary>Gives a new state the classes scripts see and the reader of script files; set by the composition, which knows every folder.</summary>
    internal static Action<LuaState> StateSetup { get; set; }

    private static LuaState MakeState()
    {
        var state = new LuaState();
        StateSetup?.Invoke(state);
        return state;
    }

    protected override void Awake()
    {
        lua = MakeState();
        OpenLibs();
        lua.OpenCoroutines(this);
        lua.SearchPaths.Add(LuaConst.luaDir);
        lua.SearchPaths.Add(LuaConst.luaResDir);
        // Scripts may come from the update server: they get the game's classes, not the machine.
        lua.Sandbox();
    }

    private void OpenLibs()
    {
        lua.OpenNativeModules(LuaNativeModules.Libraries.Where(m => LuaConst.openLuaSocket || m.Name != "socket.core"));
        OpenCJson();
    }

    private void OpenCJson() => lua.OpenNativeModules(LuaNativeModules.CJson);

    /// <summary>
    /// Launch: the binding layer's package paths (once), the entry script, then the frame driver. Null, or the
    /// script error that stopped it; the launch can then be tried again.
    /// </summary>
    public string InitStart()
    {
        if (!_pathsReady)
        {
            InitLuaPath();
            InitLuaBundle();
            lua.Start();
            _pathsReady = true;
        }
        var error = StartMain();
        if (error == null && loop == null) StartLooper();
        return error;
    }

    /// <summary>Runs "Main.lua" and calls its global "Main"; null, or the error (script and line) that stopped it.</summary>
    public string StartMain()
    {
        if (lua.DoFile("Main.lua") == null) return lua.LastError;
        using var main = GetLuaFunction("Main");
        if (main == null) return LuaState.MissingFunctionMessage("Main");
        return main.Call() ? null : lua.LastError;
    }

    /// <summary>From now on the scripts get their Update, LateUpdate and FixedUpdate.</summary>
    public void StartLooper()
    {
        loop = GameObject.AddComponent<LuaLooper>();
        loop.State = lua;
    }

    public void DoFile(string filename) => lua.DoFile(filename);

    /// <summary>A global function, or "Table.Field"; null (and the missing-function log line) when there is none. The caller disposes it.</summary>
    public LuaFunction GetLuaFunction(string funcName) => lua?.GetFunction(funcName);

    /// <summary>Calls the function when it exists and returns all its results; null when it does not exist or failed.</summary>
    public object[] CallFunction(string funcName, params object[] args)
    {
        using var function = GetLuaFunction(funcName);
        return function?.Invoke(args);
    }

    public void LuaGC() => lua?.Collect();

    public void Close()
    {
        if (loop != null)
        {
            EngineObject.Destroy(loop);
            loop = null;
        }
        lua?.Dispose();
        lua = null;
    }

    public void InitLuaPath()
    {
    }

    public void InitLuaBundle()
    {
    }
}
