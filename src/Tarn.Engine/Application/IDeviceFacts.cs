namespace Tarn.Engine;

/// <summary>What the device layer reports about the machine.</summary>
public interface IDeviceFacts
{
    /// <summary>Stable across runs of the same user on the same machine.</summary>
    string DeviceUniqueIdentifier { get; }

    int SystemMemorySizeMb { get; }

    string DeviceModel { get; }

    string OperatingSystem { get; }

    SystemLanguage SystemLanguage { get; }

    NetworkReachability InternetReachability { get; }

    RuntimePlatform Platform { get; }
}
