using Tarn.Scripting;

namespace TarnCore;

/// <summary>The in-game download as scripts start it: they add a <see cref="DownloadByStepManager"/> to an object of theirs.</summary>
public static class UpdateLuaClasses
{
    public static IEnumerable<LuaClass> All { get; } = new[]
    {
        LuaClass.InModule<DownloadByStepManager>(CoreLuaClasses.Module),
    };
}
