using System.Runtime.InteropServices;
using Tarn.Desktop;
using Tarn.Desktop.Autoplay;
using Tarn.Engine;
using Tarn.Engine.Raylib;
using Tarn.UI.Raylib;
using TarnCore;
using TarnGame;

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
// Framework code every start meets cold runs on a worker meanwhile.
GameBoot.PrepareEarly();
if (!options.Headless && !DisplayCheck.CanOpenWindow(out var displayError))
{
    Console.Error.WriteLine($"Tarn.Desktop: {displayError}");
    return 1;
}
// The services library keeps its files beside the game's data.
if (options.DataPath != null) NativeEnvironment.Set("QELCORE_DATA_DIR", Path.Combine(options.DataPath, "qelcore"));

var world = new EngineWorld(new EngineOptions
{
    PersistentDataPath = options.DataPath,
    StreamingAssetsPath = options.ContentPath,
});

var logFile = DesktopLog.Open(world.App.PersistentDataPath);
if (logFile != null) world.Log.AddSink(logFile);
if (options.Log)
{
    world.Log.AddSink(new TextWriterLogSink(Console.Out));
    world.Log.PinnedOn = true;
}

// The game's vibration helper; on a desktop the world's stand-in motor answers it.
JavaBridge.Register(VibratorJavaClass.Define(VibratetUtil.JavaClassName, world.Vibrator));

using var cancel = new CancellationTokenSource();
// Ctrl+C ends the loop, so the game quits as from its menu. The signal itself, not the console's key handling,
// which sets up the terminal first.
using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, e =>
{
    e.Cancel = true;
    cancel.Cancel();
});

// Scene 0's GameMain reads the update settings with these on top.
UpdateConfig.SetCommandLine(options.UpdateMode, options.UpdateUrl);
UrlManager.SetCommandLineGameServer(options.GameServer);

if (!GameBoot.Start(world, out var bootError))
{
    Console.Error.WriteLine($"Tarn.Desktop: {bootError}");
    world.Dispose();
    logFile?.Dispose();
    return 1;
}
if (options.Scene >= 0) SceneManager.LoadScene(options.Scene);

var bot = options.Autoplay
    ? new AutoplayBot(BotSkill.Named(options.AutoplaySkill), options.AutoplayBattle, options.AutoplayRuns, options.AutoplaySeed)
    : null;
// The one place the devices are chosen: drawing, sound and input.
if (options.Headless)
{
    world.Rendering.UseBackend(new HeadlessRenderBackend());
    if (bot != null) world.Input.Provider = bot;
    new RealTimeLoop(world).Run(options.Frames, paced: !options.Fast, cancel.Token);
}
else
{
    using var window = WindowHost.Open(world, new WindowOptions
    {
        Width = options.Width,
        Height = options.Height,
        Frames = options.Frames,
        Fast = options.Fast,
    });
    using var renderer = new RaylibRenderer([new UiPass()])
    {
        ScreenshotPath = options.ScreenshotPath,
        ScreenshotFrame = options.ScreenshotFrame > 0 ? options.ScreenshotFrame : options.Frames,
    };
    world.Rendering.UseBackend(renderer);
    using var audio = RaylibAudioBackend.Open();
    if (audio != null)
    {
        AudioSettings.UseBackend(audio);
        world.Loop.AddSystem(PlayerLoopStage.PostUpdate, audio);
    }
    world.Input.Provider = bot != null ? bot : new RaylibInput();
    window.Run(cancel.Token);
}

world.NotifyQuit();
// The bot's verdict is the point of an autoplay run: say it even when the log stays off the console.
if (bot?.Summary != null && !options.Log) Console.WriteLine(bot.Summary);
// The world goes first: destroying the managers still writes to the log.
world.Dispose();
logFile?.Dispose();
return 0;
