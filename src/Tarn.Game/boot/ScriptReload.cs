using Tarn.Scripting;

namespace TarnCore;

/// <summary>
/// Runs a changed script again in the running state. A module scripts required is required anew and its new fields
/// are put into the table the other scripts already hold, so their references see the new functions; the entry script
/// is run again as a whole; a module no script has required yet is left to load fresh when one does.
/// </summary>
internal static class ScriptReload
{
    private const string EntryModule = "Main";

    private const string Reloader = """
        return function(name)
          local old = package.loaded[name]
          if old == nil then return false end
          package.loaded[name] = nil
          local ok, new = pcall(require, name)
          if not ok then
            package.loaded[name] = old
            error(new, 0)
          end
          if type(old) == "table" and type(new) == "table" and old ~= new then
            for k, v in pairs(new) do old[k] = v end
            package.loaded[name] = old
          end
          return true
        end
        """;

    /// <summary>Null when the script ran again (or had nothing to run again), else the script error.</summary>
    public static string Run(LuaState lua, LuaFunction reloader, string packagedName)
    {
        var module = ModuleName(packagedName);
        var results = reloader.Invoke(module);
        if (results == null) return lua.LastError;
        if (results.Length > 0 && results[0] is true) return null;
        if (module != EntryModule) return null;
        return lua.DoFile(EntryModule) == null ? lua.LastError : null;
    }

    public static LuaFunction Make(LuaState lua) => lua.DoString(Reloader, "content reload")?[0] as LuaFunction;

    /// <summary>"Lua/ui/Camp.lua" → "ui.Camp", the name scripts require it by.</summary>
    public static string ModuleName(string packagedName)
    {
        var name = packagedName[(packagedName.IndexOf('/') + 1)..];
        if (name.EndsWith(".lua", StringComparison.OrdinalIgnoreCase)) name = name[..^4];
        return name.Replace('/', '.');
    }
}
