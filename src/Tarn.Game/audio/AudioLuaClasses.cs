/*
 * Builds one fixed list of Lua class descriptions, pairing the two managers with the core module
 * and SoundUtil with the game module.
 */
using Tarn.Scripting;

namespace TarnCore;

/// <summary>Sound and recycling as scripts see them.</summary>
public static class AudioLuaClasses
{
    /// <summary>
    /// Names come from nameof, so renaming a C# member also changes the string passed here.
    /// Play2DEffect is one name for three overloads; SoundUtil is passed without a name list.
    /// </summary>
    public static IEnumerable<LuaClass> All { get; } = new[]
    {
        LuaClass.InModule<SoundManager>(CoreLuaClasses.Module,
            nameof(SoundManager.Play2DEffect), nameof(SoundManager.Is2DEffectPlaying), nameof(SoundManager.GetAudioSource),
            nameof(SoundManager.Stop2DEffect), nameof(SoundManager.StopAll2DEffect), nameof(SoundManager.PlayBackground),
            nameof(SoundManager.StopBackground), nameof(SoundManager.Is2dEffectMute), nameof(SoundManager.IsBackgroundMute),
            nameof(SoundManager.EffectVolume), nameof(SoundManager.BackgroundVolume), nameof(SoundManager.CheckIsOver)),
        LuaClass.InModule<RecycleManager>(CoreLuaClasses.Module, nameof(RecycleManager.RecycleGO), nameof(RecycleManager.RecycleTran)),
        LuaClass.InModule(typeof(SoundUtil), GameLuaClasses.Module),
    };
}
