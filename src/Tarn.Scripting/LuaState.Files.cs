
namespace Tarn.Scripting;

public sealed partial class LuaState
{
    /// <summary>
    /// The system's script reader: gets a file name ending in ".lua" and returns its bytes, or null when it has
    /// no such file. Asked first, for entry scripts and for <c>require</c> alike.
    /// </summary>
    public Func<string, byte[]?>? FileReader { get; set; }

    /// <summary>The layer's own script directories, searched when the file reader has nothing.</summary>
    public List<string> SearchPaths { get; } = new();

    /// <summary>"Main" and "Main.lua" both name "Main.lua".</summary>
    public static string ScriptFileName(string name) =>
        name.EndsWith(".lua", StringComparison.Ordinal) ? name : name + ".lua";

    /// <summary>The bytes of a script file (name with ".lua"), or null.</summary>
    public byte[]? ReadScript(string fileName)
    {
        var data = FileReader?.Invoke(fileName);
        if (data != null) return data;
        foreach (var dir in SearchPaths)
        {
            data = LuaDirectoryReader.TryRead(dir, fileName);
            if (data != null) return data;
        }
        return null;
    }

    /// <summary>Points the standard package paths at the search directories, for what the reader does not have.</summary>
    public void Start()
    {
        ThrowIfDisposed();
        var paths = new List<string>();
        foreach (var dir in SearchPaths)
        {
            paths.Add(Path.Combine(dir, "?.lua"));
            paths.Add(Path.Combine(dir, "?", "init.lua"));
        }
        if (paths.Count == 0) return;
        LuaStack.PushGlobals(L);
        GetField(-1, "package");
        if (LuaToClr.TypeOf(L, -1) == (int)LuaType.Table)
        {
            GetField(-1, "path");
            var current = LuaToClr.ReadString(this, L, -1);
            LuaStack.Pop(L, 1);
            ClrToLua.PushString(L, string.Join(';', paths) + (string.IsNullOrEmpty(current) ? "" : ";" + current));
            SetField(-2, "path");
        }
        LuaStack.Pop(L, 2);
    }

    private void InstallFileSearcher()
    {
        PushInternal("install_searcher");
        PushCallable(new LuaCallable(this, "require", LoadModule));
        CallInternal(1, 0);
    }

    /// <summary>The searcher's loader: "a.b" is the file "a/b.lua" of the reader or the search paths.</summary>
    private static int LoadModule(LuaState s, IntPtr L)
    {
        var module = LuaToClr.ReadString(s, L, 1) ?? throw new LuaArgumentException(1, "module name expected");
        var fileName = module.Replace('.', '/') + ".lua";
        var data = s.ReadScript(fileName);
        if (data == null)
        {
            ClrToLua.PushNil(L);
            ClrToLua.PushString(L, $"\n\tno script '{fileName}' in the script reader");
            return 2;
        }
        if (!s.Load(data, "@" + fileName, out var error)) throw new LuaScriptException($"error loading module '{module}': {error}");
        ClrToLua.PushString(L, fileName);
        return 2;
    }
}
