/*
 * Lists the service classes offered to scripts, all placed in CoreLuaClasses.Module.
 */
using Tarn.Scripting;

namespace TarnCore;

/// <summary>The service registry and the bridges scripts use.</summary>
public static class ServiceLuaClasses
{
    /// <summary>
    /// Built once, when the class is initialised. The SDKCenter entry names its members one by one,
    /// so a new accessor is not named until it is added here; nameof makes a removed member a build
    /// error instead of a stale string.
    /// </summary>
    public static IEnumerable<LuaClass> All { get; } = new[]
    {
        LuaClass.InModule<SDKCenter>(CoreLuaClasses.Module,
            nameof(SDKCenter.GetInstance), nameof(SDKCenter.GetAccount), nameof(SDKCenter.GetGameAd), nameof(SDKCenter.GetGameAnalysis),
            nameof(SDKCenter.GetPush), nameof(SDKCenter.GetShare), nameof(SDKCenter.GetBugReport), nameof(SDKCenter.GetGameVoice),
            nameof(SDKCenter.GetDevice), nameof(SDKCenter.SetGameAd), nameof(SDKCenter.SetGameAnalysis)),
        LuaClass.InModule<Account>(CoreLuaClasses.Module),
        LuaClass.InModule<GameAd>(CoreLuaClasses.Module),
        LuaClass.InModule<GameAnalysis>(CoreLuaClasses.Module),
        LuaClass.InModule<Device>(CoreLuaClasses.Module),
        // What Device.GetDeviceType answers, so scripts can compare it by name.
        LuaClass.InModule<DeviceType>(CoreLuaClasses.Module),
    };
}
