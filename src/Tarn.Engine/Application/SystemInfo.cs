/*
 * Passes each read to the Device of the running world's App, fetched anew every time, so a world
 * must be current.
 */
namespace Tarn.Engine;

/// <summary>Static view of the device facts.</summary>
public static class SystemInfo
{
    private static IDeviceFacts Device => EngineWorld.Require().App.Device;

    public static string DeviceUniqueIdentifier => Device.DeviceUniqueIdentifier;

    public static int SystemMemorySize => Device.SystemMemorySizeMb;

    public static string DeviceModel => Device.DeviceModel;

    public static string OperatingSystem => Device.OperatingSystem;
}
