using Tarn.Desktop.Autoplay;
using Tarn.Engine;
using TarnCore;
using TarnGame;

namespace Tarn.FrameBench;

/// <summary>
/// The shipped game with the bot as its player, from the start-up to the camp after one battle (the first, or the one asked for): the world, the
/// bot and the frame count. Headless it is stepped here on a virtual clock; in a window the window host drives it.
/// </summary>
internal sealed class BattleRun : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("tarn-battlebench-").FullName;

    /// <summary>Headless runs draw nothing; a windowed one leaves the drawing to the window's renderer.</summary>
    public BattleRun(string contentPath, int battle = 1, bool headless = true)
    {
        var content = contentPath ?? Path.Combine(BenchOptions.RepositoryRoot(), "src", "Tarn.Desktop", "bin", "Release", "net10.0", "StreamingAssets");
        if (!Directory.Exists(content)) throw new DirectoryNotFoundException($"Build the game first (./tarn prepare), or pass --content: {content}");
        if (battle > 1) OpeningSave.Write(_data, battle);
        // The desktop account answers a login after a simulated delay of wall time; the bench steps frames far faster
        // than real time and would only spin through it.
        NativeEnvironment.Set("QELCORE_ACCOUNT_DELAY_MS", "0");
        World = new GameComposition { Engine = new EngineOptions { StreamingAssetsPath = content, PersistentDataPath = _data }, Rendering = headless ? new HeadlessRenderBackend() : null }.CreateWorld();
        World.Log.Enabled = false;
        if (!GameBoot.Start(World, out var error)) throw new InvalidOperationException(error);
        Bot = new AutoplayBot(battle: battle);
        World.Input.Provider = Bot;
    }

    public EngineWorld World { get; }

    // One battle of the camp, once: the game then quits.
    public AutoplayBot Bot { get; }

    /// <summary>Before the camp: the start-up and the login, which answers in wall time.</summary>
    public static bool LoggingIn => SceneManager.GetActiveScene().Name is "Main" or "Login";

    /// <summary>The battle scene is on and its stage runs: what a player spends the game in.</summary>
    public static bool InBattle => SceneManager.GetActiveScene().Name.StartsWith("Battle", StringComparison.Ordinal);

    public void Dispose()
    {
        World.NotifyQuit();
        World.Dispose();
        Directory.Delete(_data, true);
    }
}
