using System.Diagnostics;

namespace Tarn.Engine;

/// <summary>Application facilities: frame rate, sleep, paths, URL opening, notifications, device facts.</summary>
public sealed class ApplicationState
{
    private readonly EngineOptions _options;
    private string? _persistentDataPath;
    private string? _streamingAssetsPath;
    private IDeviceFacts? _device;

    internal ApplicationState(EngineOptions options)
    {
        _options = options;
        ScreenWidth = options.ScreenWidth;
        ScreenHeight = options.ScreenHeight;
    }

    /// <summary>Frames per second the host paces to; -1 means as fast as possible.</summary>
    public int TargetFrameRate { get; set; } = -1;

    /// <summary>Seconds until the screen dims, or <see cref="SleepTimeout.NeverSleep"/>.</summary>
    public int SleepTimeout { get; set; } = Tarn.Engine.SleepTimeout.SystemSetting;

    public int ScreenWidth { get; set; }

    public int ScreenHeight { get; set; }

    public bool IsPaused { get; internal set; }

    public bool QuitRequested { get; private set; }

    /// <summary>Per-user data folder: $XDG_DATA_HOME (or ~/.local/share) + "/Tarn".</summary>
    public string PersistentDataPath
    {
        get => _persistentDataPath ??= _options.PersistentDataPath ?? DefaultPersistentDataPath();
        set => _persistentDataPath = value;
    }

    /// <summary>The shipped content: StreamingAssets beside the executable.</summary>
    public string StreamingAssetsPath
    {
        get => _streamingAssetsPath ??= _options.StreamingAssetsPath ?? Path.Combine(AppContext.BaseDirectory, "StreamingAssets");
        set => _streamingAssetsPath = value;
    }

    /// <summary>The folder of the executable.</summary>
    public string DataPath => AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar);

    public IDeviceFacts Device => _device ??= _options.DeviceFacts ?? new DesktopDeviceFacts(PersistentDataPath);

    public event Action? LowMemory;

    internal void RaiseLowMemory() => LowMemory?.Invoke();

    /// <summary>The window has the input focus (true until a host says otherwise).</summary>
    public bool IsFocused { get; private set; } = true;

    /// <summary>The input focus came (true) or went (false).</summary>
    public event Action<bool>? FocusChanged;

    internal void SetFocus(bool focused)
    {
        if (focused == IsFocused) return;
        IsFocused = focused;
        FocusChanged?.Invoke(focused);
    }

    public void Quit()
    {
        QuitRequested = true;
    }

    /// <summary>Opens a web or mail address in the system's handler; other schemes are refused.</summary>
    public bool OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https" or "mailto"))
        {
            EngineWorld.Current?.Log.Write(LogLevel.Warning, $"OpenURL refused: {url}");
            return false;
        }
        try
        {
            var psi = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
            psi.ArgumentList.Add(uri.AbsoluteUri);
            using var _ = Process.Start(psi);
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            EngineWorld.Current?.Log.Write(LogLevel.Warning, $"OpenURL failed: {e.Message}");
            return false;
        }
    }

    public static string DefaultPersistentDataPath()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            // Not verified: a home folder that does not exist yet would otherwise give "" and a relative path.
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify), ".local", "share");
        return Path.Combine(root, "Tarn");
    }
}
