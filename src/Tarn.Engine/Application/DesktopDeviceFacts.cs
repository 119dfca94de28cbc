/*
 * Answers questions about the machine from Linux system files, environment variables and .NET
 * runtime calls. Each source that can be missing or unreadable has a fallback, so the properties
 * give a usable value where a file is absent. Only the device id is cached; the other facts are
 * worked out again on each read. The data folder passed to the constructor is touched only when no
 * machine id is found.
 */
using System.Net.NetworkInformation;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;

namespace Tarn.Engine;

/// <summary>Facts of the machine the process runs on.</summary>
public sealed class DesktopDeviceFacts : IDeviceFacts
{
    private readonly string _dataPath;
    private string? _deviceId;

    /// <param name="dataPath">The persistent data folder, where an id is kept when the machine has none.</param>
    public DesktopDeviceFacts(string dataPath) => _dataPath = dataPath;

    public string DeviceUniqueIdentifier => _deviceId ??= ReadOrCreateDeviceId();

    public int SystemMemorySizeMb
    {
        get
        {
            try
            {
                foreach (var line in File.ReadLines("/proc/meminfo"))
                {
                    // The prefix is 9 characters long, which is where the parse below starts. For
                    // example, "MemTotal: 16384000 kB" gives 16384000, and dividing by 1024
                    // returns 16000.
                    if (!line.StartsWith("MemTotal:", StringComparison.Ordinal)) continue;
                    var kb = long.Parse(line.AsSpan(9).Trim().TrimEnd("kB").Trim());
                    return (int)(kb / 1024);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
            {
            }
            // Reached when the file is missing, unreadable, malformed or has no MemTotal line;
            // this is the memory the garbage collector counts as available to the process.
            return (int)(GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));
        }
    }

    public string DeviceModel
    {
        get
        {
            var product = ReadFirstLine("/sys/devices/virtual/dmi/id/product_name");
            var arch = RuntimeInformation.OSArchitecture.ToString().ToLowerInvariant();
            return string.IsNullOrWhiteSpace(product) ? $"Desktop ({arch})" : $"{product.Trim()} ({arch})";
        }
    }

    public string OperatingSystem => RuntimeInformation.OSDescription;

    /// <summary>
    /// The first non-empty variable wins, in the order POSIX gives for message language; an empty
    /// one counts as unset, and with none set the null locale becomes English.
    /// </summary>
    public SystemLanguage SystemLanguage => LanguageFromLocale(
        Environment.GetEnvironmentVariable("LC_ALL") is { Length: > 0 } all ? all :
        Environment.GetEnvironmentVariable("LC_MESSAGES") is { Length: > 0 } msg ? msg :
        Environment.GetEnvironmentVariable("LANG"));

    public NetworkReachability InternetReachability
    {
        get
        {
            try
            {
                foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
                {
                    // The first interface that is up and not loopback decides the answer, so
                    // enumeration order matters when several are up. Only link state is read; no
                    // host is contacted.
                    if (nic.OperationalStatus != OperationalStatus.Up) continue;
                    if (nic.NetworkInterfaceType == NetworkInterfaceType.Loopback) continue;
                    return nic.NetworkInterfaceType is NetworkInterfaceType.Wman or NetworkInterfaceType.Wwanpp or NetworkInterfaceType.Wwanpp2
                        ? NetworkReachability.ReachableViaCarrierDataNetwork
                        : NetworkReachability.ReachableViaLocalAreaNetwork;
                }
            }
            catch (NetworkInformationException)
            {
            }
            return NetworkReachability.NotReachable;
        }
    }

    public RuntimePlatform Platform =>
        OperatingSystemIs(OSPlatform.Windows) ? RuntimePlatform.WindowsPlayer :
        OperatingSystemIs(OSPlatform.OSX) ? RuntimePlatform.OSXPlayer :
        RuntimePlatform.LinuxPlayer;

    private static bool OperatingSystemIs(OSPlatform p) => RuntimeInformation.IsOSPlatform(p);

    /// <summary>"zh_CN.UTF-8" → ChineseSimplified, "en_US" → English, empty → English.</summary>
    public static SystemLanguage LanguageFromLocale(string? locale)
    {
        if (string.IsNullOrEmpty(locale) || locale is "C" or "POSIX" || locale.StartsWith("C.", StringComparison.Ordinal)) return SystemLanguage.English;
        var lower = locale.ToLowerInvariant();
        // Chinese is split by region or script before the two-letter switch: "zh_TW.UTF-8" and
        // "zh-Hant" are Traditional, "zh_CN" and plain "zh" Simplified.
        if (lower.StartsWith("zh", StringComparison.Ordinal))
            return lower.Contains("tw") || lower.Contains("hk") || lower.Contains("hant") ? SystemLanguage.ChineseTraditional : SystemLanguage.ChineseSimplified;
        // Math.Min keeps a one-character locale from overrunning the slice; it falls to Unknown.
        return lower[..Math.Min(2, lower.Length)] switch
        {
            "en" => SystemLanguage.English,
            "ja" => SystemLanguage.Japanese,
            "ko" => SystemLanguage.Korean,
            "fr" => SystemLanguage.French,
            "de" => SystemLanguage.German,
            "es" => SystemLanguage.Spanish,
            "ru" => SystemLanguage.Russian,
            "pt" => SystemLanguage.Portuguese,
            "it" => SystemLanguage.Italian,
            _ => SystemLanguage.Unknown,
        };
    }

    private string ReadOrCreateDeviceId()
    {
        // The machine id is hashed with a salt of ours so the raw id never leaves the machine.
        var machineId = ReadFirstLine("/etc/machine-id") ?? ReadFirstLine("/var/lib/dbus/machine-id");
        // The user name is hashed too, so two users of one machine get different ids. The 64 hex
        // digits are cut to 32, the length of the "N" format GUID used below. Changing the salt or
        // the cut changes existing ids.
        if (!string.IsNullOrWhiteSpace(machineId))
            return Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes("tarn-device:" + machineId.Trim() + ":" + Environment.UserName)))[..32];
        var file = Path.Combine(_dataPath, "device-id");
        try
        {
            if (File.Exists(file)) return File.ReadAllText(file).Trim();
            Directory.CreateDirectory(_dataPath);
            var id = Guid.NewGuid().ToString("N");
            File.WriteAllText(file, id);
            return id;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // This id is held only in _deviceId, so it lasts as long as this object.
            return Guid.NewGuid().ToString("N");
        }
    }

    /// <summary>
    /// Gives null for a missing, empty or unreadable file, which lets callers chain sources with
    /// ??. A blank first line comes back as it is, so callers also test for white space.
    /// </summary>
    private static string? ReadFirstLine(string path)
    {
        try
        {
            return File.Exists(path) ? File.ReadLines(path).FirstOrDefault() : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
