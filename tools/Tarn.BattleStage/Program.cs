using Tarn.BattleStage;
using Tarn.Engine;
using Tarn.Engine.Raylib;
using Tarn.UI.Raylib;
using TarnCore;

// Poses the battle targets in the battle scene for a picture: every enemy figure standing, one running,
// one in the tree, one dying and a barrel breaking, all driven by the game's own target code.
// usage: Tarn.BattleStage STREAMING_ASSETS OUT.png [frames]
if (args.Length < 2)
{
    Console.Error.WriteLine("usage: Tarn.BattleStage STREAMING_ASSETS OUT.png [frames]");
    return 2;
}
var frames = args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : StagedTargets.ShotFrame;
if (!DisplayCheck.CanOpenWindow(out var displayError))
{
    Console.Error.WriteLine(displayError);
    return 1;
}
var data = Directory.CreateTempSubdirectory("tarn-stage-").FullName;
var world = new EngineWorld(new EngineOptions { StreamingAssetsPath = Path.GetFullPath(args[0]), PersistentDataPath = data });
world.Log.AddSink(new TextWriterLogSink(Console.Out));
world.Log.PinnedOn = true;
if (!GameBoot.Start(world, out var bootError))
{
    Console.Error.WriteLine(bootError);
    return 1;
}
SceneManager.LoadScene((int)SceneName.Battle);
new GameObject("Stage director").AddComponent<StagedTargets>();
using (var window = WindowHost.Open(world, new WindowOptions { Frames = frames }))
using (var renderer = new RaylibRenderer([new UiPass()]) { ScreenshotPath = Path.GetFullPath(args[1]), ScreenshotFrame = frames })
{
    // A still picture: drawing only, no sound, no input.
    world.Rendering.UseBackend(renderer);
    window.Run(CancellationToken.None);
}
world.NotifyQuit();
world.Dispose();
Directory.Delete(data, recursive: true);
return 0;
