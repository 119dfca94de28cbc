using Tarn.Desktop;
using Tarn.Engine;
using Tarn.Engine.Raylib;
using TarnCore;

var options = DesktopOptions.Parse(args, out var error);
if (options == null)
{
    Console.Error.WriteLine($"Tarn.Desktop: {error}");
    Console.Error.WriteLine(DesktopOptions.Usage);
    return 2;
}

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

using var cancel = new CancellationTokenSource();
Console.CancelKeyPress += (_, e) =>
{
    e.Cancel = true;
    cancel.Cancel();
};

// Before the entry component: its start-up may run the update check at once.
UpdateConfig.Load().Override(options.UpdateMode, options.UpdateUrl).Apply(InstanceManager.Url);

var entry = new GameObject("GameMain");
entry.AddComponent<GameMain>();

if (options.Headless)
{
    new RealTimeLoop(world).Run(options.Frames, cancel.Token);
}
else
{
    new WindowHost(world, new WindowOptions { Frames = options.Frames, ScreenshotPath = options.ScreenshotPath }).Run(cancel.Token);
}

world.NotifyQuit();
// The world goes first: destroying the managers still writes to the log.
world.Dispose();
logFile?.Dispose();
return 0;
