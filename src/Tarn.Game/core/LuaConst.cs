using Tarn.Engine;

namespace TarnCore;

/// <summary>Settings of the script host. The directories follow the running application's paths.</summary>
public static class LuaConst
{
    /// <summary>The development-time script directory.</summary>
    public static string luaDir => Application.DataPath + "/Scripts/Lua";

    public const string osDir = "Android";

    /// <summary>The binding layer's fallback directory for script files on the device.</summary>
    public static string luaResDir => string.Format("{0}/{1}/Lua", Application.PersistentDataPath, osDir);

    public static string zbsDir => luaResDir + "/mobdebug/";

    /// <summary>The socket library is available to scripts.</summary>
    public const bool openLuaSocket = true;

    /// <summary>No remote script debugger is started.</summary>
    public const bool openLuaDebugger = false;
}
