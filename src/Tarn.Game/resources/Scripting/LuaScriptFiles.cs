namespace TarnCore;

/// <summary>Where the script host reads script files: "Lua/{0}" through the search paths (update directory, expansion archive, package).</summary>
public static class LuaScriptFiles
{
    public static byte[] Read(string fileName) => FileUtils.Instance.GetDataFromFile(string.Format("Lua/{0}", fileName));
}
