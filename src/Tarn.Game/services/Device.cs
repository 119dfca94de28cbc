using System.Runtime.InteropServices;
using System.Runtime.InteropServices.Marshalling;
using Tarn.Engine;

namespace TarnCore;

/// <summary>Facts about the device and the installed application; asks its sources on every call.</summary>
public sealed partial class Device
{
    public const string QELCoreDLL = CoreDLLName.QELCoreDLL;

    internal Device()
    {
    }

    public DeviceType GetDeviceType() => DeviceType.Android;

    public string GetIP() => LocalAddress.LastIPv4();

    /// <summary>Unlike the library's other booleans, any non-zero answer means a notch.</summary>
    public bool HasNotchInScreen() => CDeviceHasNotchInScreen() != 0;

    public int GetNotchWidth() => CDeviceGetNotchWidth();

    public int GetNotchHeight() => CDeviceGetNotchHeight();

    public string GetUdid() => SystemInfo.DeviceUniqueIdentifier;

    public int GetDeviceRam() => SystemInfo.SystemMemorySize;

    public string GetDeviceModel() => SystemInfo.DeviceModel;

    public string GetDeviceSystem() => SystemInfo.OperatingSystem;

    public string GetAppVersion() => CDeviceGetAppVersion();

    public string GetAppBuild() => CDeviceGetAppBuild();

    /// <summary>The expansion archive's path; null or empty when there is none.</summary>
    public string GetObbPath() => CDeviceGetObbPath();

    public static bool IsAndroid64bit() => IntPtr.Size == 8;

    /// <summary>Vibration belongs to the battle's vibration helper.</summary>
    public static void SetDeviceVibrate(int type)
    {
    }

    [LibraryImport(QELCoreDLL)]
    private static partial int CDeviceHasNotchInScreen();

    [LibraryImport(QELCoreDLL)]
    private static partial int CDeviceGetNotchWidth();

    [LibraryImport(QELCoreDLL)]
    private static partial int CDeviceGetNotchHeight();

    [LibraryImport(QELCoreDLL)]
    [return: MarshalUsing(typeof(LibraryStringMarshaller))]
    private static partial string CDeviceGetAppVersion();

    [LibraryImport(QELCoreDLL)]
    [return: MarshalUsing(typeof(LibraryStringMarshaller))]
    private static partial string CDeviceGetAppBuild();

    [LibraryImport(QELCoreDLL)]
    [return: MarshalUsing(typeof(LibraryStringMarshaller))]
    private static partial string CDeviceGetObbPath();
}
