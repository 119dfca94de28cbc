using Tarn.Engine;
using Tarn.Scripting;

namespace TarnCore;

/// <summary>
/// Where the script host reads script files: "Lua/{0}" of the shipped package. The resource layer's
/// search paths take this over when they land.
/// </summary>
public static class LuaScriptFiles
{
    public static byte[] Read(string fileName) =>
        new LuaDirectoryReader(Path.Combine(Application.StreamingAssetsPath, "pkg")).Read(string.Format("Lua/{0}", fileName));
}
