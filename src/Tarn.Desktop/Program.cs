using Tarn.Desktop;
using Tarn.Desktop.Autoplay;
using Tarn.Engine;
using Tarn.Engine.Raylib;
using Tarn.UI.Raylib;
using TarnCore;

var options = DesktopOptions.Parse(args, out var error);
if (options == null)
{
    Console.Error.WriteLine($"Tarn.Desktop: {error} (--help lists the options)");
    return 2;
}
if (options.Help)
{
    Console.WriteLine(DesktopOptions.Usage);
    return 0;
}
if (!options.Headless && !DisplayCheck.CanOpenWindow(out var displayError))
{
    Console.Error.WriteLine($"Tarn.Desktop: {displayError}");
    return 1;
}
// The run's folders, update and server options and platform stand-ins; the devices follow below.
var world = new GameComposition
{
    Engine = new EngineOptions
    {
        PersistentDataPath = options.DataPath,
        StreamingAssetsPath = options.ContentPath,
        // Nothing draws text without a window: the font faces (megabytes to inflate) are read only if asked for.
        ReadsFontFacesAhead = !options.Headless,
    },
    UpdateMode = options.UpdateMode,
    UpdateUrl = options.UpdateUrl,
    GameServer = options.GameServer,
    ScriptNetwork = options.ScriptNetwork,
    ScriptNetworkHosts = options.ScriptNetworkHosts,
}.CreateWorld();

var logFile = DesktopLog.Open(world.App.PersistentDataPath);
if (logFile != null) world.Log.AddSink(logFile);
if (options.Log)
{
    world.Log.AddSink(new TextWriterLogSink(Console.Out));
    world.Log.PinnedOn = true;
}

using var cancel = new CancellationTokenSource();
// Ctrl+C, a termination and a hang-up end the loop, so the game quits as from its menu. The signals themselves,
// not the console's key handling, which sets up the terminal first.
using var signals = QuitSignals.Register(cancel);

// A main thread that makes no frame for 10 s is reported and ended, rather than left hanging with its window.
using var freeze = FreezeWatch.Start(world, FreezeGuard.DefaultLimit, Environment.Exit);

string bootError = null;
bool Boot()
{
    if (!GameBoot.Start(world, out bootError)) return false;
    if (options.Scene >= 0) SceneManager.LoadScene(options.Scene);
    return true;
}

int Refuse()
{
    Console.Error.WriteLine($"Tarn.Desktop: {bootError}");
    world.Dispose();
    logFile?.Dispose();
    return 1;
}

var bot = options.Autoplay
    ? new AutoplayBot(BotSkill.Named(options.AutoplaySkill), options.AutoplayBattle, options.AutoplayRuns, options.AutoplaySeed)
    : null;
// The one place the devices are chosen: drawing, sound and input.
if (options.Headless)
{
    if (!Boot()) return Refuse();
    using var reloader = options.Watch ? ContentReloader.Watch(world) : null;
    world.UseDevices(new HeadlessRenderBackend(), audio: null, bot);
    new RealTimeLoop(world).Run(options.Frames, paced: !options.Fast, cancel.Token);
}
else
{
    // The window, its drawing context and the sound device open on this thread while the start-up runs on
    // another; the first frame waits for both.
    WindowHost window = null;
    RaylibRenderer renderer = null;
    RaylibAudioBackend audio = null;
    var placementPath = Path.Combine(world.App.PersistentDataPath, WindowPlacement.FileName);
    var booted = world.StartAlongside(Boot, () =>
    {
        window = WindowHost.Open(world, new WindowOptions
        {
            Width = options.Width,
            Height = options.Height,
            SizeGiven = options.SizeGiven,
            PlacementPath = placementPath,
            Frames = options.Frames,
            Fast = options.Fast,
        });
        renderer = new RaylibRenderer([new UiPass()])
        {
            ScreenshotPath = options.ScreenshotPath,
            ScreenshotFrame = options.ScreenshotFrame > 0 ? options.ScreenshotFrame : options.Frames,
        };
        audio = RaylibAudioBackend.Open();
    });
    using (window)
    using (renderer)
    using (audio)
    {
        if (booted)
        {
            using var reloader = options.Watch ? ContentReloader.Watch(world) : null;
            world.UseDevices(renderer, audio, bot != null ? bot : new RaylibInput { ToggleFullscreen = window.ToggleFullscreen });
            window.Run(cancel.Token);
        }
    }
    if (!booted) return Refuse();
}

world.NotifyQuit();
// The bot's verdict is the point of an autoplay run: say it even when the log stays off the console.
if (bot?.Summary != null && !options.Log) Console.WriteLine(bot.Summary);
// The world goes first: destroying the managers still writes to the log.
world.Dispose();
logFile?.Dispose();
return bot?.GaveUp == true ? 1 : 0;
