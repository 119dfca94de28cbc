using System.Diagnostics;
using System.Numerics;
using Tarn.ContentBuilder;
using Tarn.Desktop.Autoplay;
using Tarn.Engine;
using Tarn.Engine.Raylib;
using Tarn.UI;
using Tarn.UI.Raylib;
using TarnCore;
using TarnGame;

namespace Tarn.Desktop.Tests;

/// <summary>
/// The game in a real window on a virtual screen, in this process, played by taps: the window is resized from outside
/// (as a desktop's window manager does) on every screen, and the views, the battle's HUD, the scope and the dialogs
/// are compared with the window's edges after each size; the log takes no layout failure and no error.
/// </summary>
[Collection(OwnWindowCollection.Name)]
public sealed class WindowLayoutTests : IDisposable
{
    private static readonly (int Width, int Height)[] Sizes = [(700, 960), (320, 480), (1280, 720), (3840, 2160), (540, 960)];
    private const float Slack = 1.5f;

    private readonly string _root = Directory.CreateTempSubdirectory("tarn-layout-").FullName;
    private readonly MemoryLogSink _log = new();
    private readonly ScriptedInput _hand = new();
    private VirtualScreen _screen;
    private EngineWorld _world;
    private WindowHost _window;
    private RaylibRenderer _renderer;

    public void Dispose()
    {
        _world?.NotifyQuit();
        _renderer?.Dispose();
        _window?.Dispose();
        _world?.Dispose();
        _screen?.Dispose();
        Directory.Delete(_root, true);
    }

    [SkippableFact]
    public void Every_screen_keeps_its_layout_at_the_window_s_edges_through_every_resize()
    {
        _screen = VirtualScreen.Start();
        Skip.If(_screen == null || !VirtualScreen.HasXdotool, "Xvfb and xdotool are needed (install the xvfb and xdotool packages): the test resizes a real window.");
        Start();

        // The title.
        Assert.True(RunUntil(() => Find("Btn_Login") != null), "the title did not come up");
        ThroughSizes(() => AssertCentred(View("Btn_Login")));
        Tap("Btn_Login");
        Assert.True(RunUntil(() => Scene == "Game" && Find("Btn_Battle1") != null), "logging in did not lead to the camp");

        // The camp, and its settings over it.
        ThroughSizes(() => AssertCentred(View("Btn_Battle1")));
        Tap("Btn_Settings");
        Assert.True(RunUntil(() => Find("Pro_AimDrag") != null), "the settings did not open");
        ThroughSizes(() => AssertCentred(View("Pro_AimDrag")));
        Key(KeyCode.Escape);

        // The loading view fills the window while the battle loads.
        Tap("Btn_Battle1");
        Assert.True(RunUntil(() => Find("Pro_Load") != null, 120), "no loading view");
        Resize(1280, 720);
        if (Find("Graph_Bg") is { } backdrop) AssertCovers(backdrop);

        // The battle's HUD: each piece keeps its distance from its edges; at rest the scope waits in the middle.
        Assert.True(RunUntil(() => Scene == "Battle" && Find("Panel_Touch") != null), "the battle view did not come up");
        Resize(540, 960);
        var coin = EdgeDistances("Img_CoinBg");
        var bullets = EdgeDistances("Img_BulletBg");
        var exit = EdgeDistances("Btn_Exit");
        var stage = EdgeDistances("Txt_Stage");
        // Each piece sits near the edges it keeps to, inside the window.
        foreach (var near in new[] { coin.Right, coin.Top, bullets.Bottom, bullets.Left, exit.Right, exit.Bottom, stage.Left, stage.Top })
            Assert.InRange(near, 0f, RootSize.Y / 8);
        ThroughSizes(() =>
        {
            Assert.Equal(coin.Right, EdgeDistances("Img_CoinBg").Right, Slack);
            Assert.Equal(coin.Top, EdgeDistances("Img_CoinBg").Top, Slack);
            Assert.Equal(bullets.Bottom, EdgeDistances("Img_BulletBg").Bottom, Slack);
            Assert.Equal(bullets.Left, EdgeDistances("Img_BulletBg").Left, Slack);
            Assert.Equal(exit.Right, EdgeDistances("Btn_Exit").Right, Slack);
            Assert.Equal(exit.Bottom, EdgeDistances("Btn_Exit").Bottom, Slack);
            Assert.Equal(stage.Left, EdgeDistances("Txt_Stage").Left, Slack);
            Assert.Equal(stage.Top, EdgeDistances("Txt_Stage").Top, Slack);
            AssertCovers(Find("Panel_Touch"));
            AssertAt(Find("Com_Aim"), RootSize / 2);
        });

        // Aiming: the scope stays where the aim is, inside the window, and comes back to the middle after the shot.
        var panel = BotEyes.TouchPanelPoint() ?? throw new InvalidOperationException("no free point on the touch panel");
        _hand.Touch(0, panel, TouchPhase.Began);
        for (var i = 1; i <= 10; i++) _hand.Touch(0, panel + new Vector2(4 * i, 3 * i), TouchPhase.Moved);
        Run(12);
        Assert.True(BotEyes.ControllerPage("Com_Aim", "Ctrl_Status") > 0, $"the press at {panel} did not aim ({UiRoot.Instance.ObjectUnderPoint(panel)?.Name} under it)");
        ThroughSizes(() =>
        {
            var aim = RootPoint(Find("Com_Aim"));
            Assert.InRange(aim.X, 0f, RootSize.X);
            Assert.InRange(aim.Y, 0f, RootSize.Y);
            Assert.NotEqual(RootSize / 2, aim);
        }, holding: panel + new Vector2(40, 30));
        _hand.Touch(0, panel + new Vector2(40, 30), TouchPhase.Ended);
        // The scope comes back 0.2 s after the shot.
        Run(40);
        AssertAt(Find("Com_Aim"), RootSize / 2);

        // The leave question in the middle of every size.
        Key(KeyCode.Escape);
        Assert.True(RunUntil(() => Find("Com_BattleResult") != null, 60), "the leave question did not come");
        ThroughSizes(() => AssertCentred(View("Com_BattleResult")));
        Key(KeyCode.Escape);

        Assert.DoesNotContain(_log.Lines, l => l.Level == LogLevel.Error || l.Message.Contains("could not be laid out", StringComparison.Ordinal));
    }

    private void Start()
    {
        var content = Path.Combine(_root, "StreamingAssets");
        new ContentBuild(Path.Combine(GameProcess.RepositoryRoot(), "content"), content).Run(force: true);
        // Read natively by the window system's library.
        NativeEnvironment.Set("DISPLAY", _screen.Display);
        _world = new GameComposition { Engine = new EngineOptions { StreamingAssetsPath = content, PersistentDataPath = Path.Combine(_root, "data") } }.CreateWorld();
        _world.Log.AddSink(_log);
        _world.Log.PinnedOn = true;
        Assert.True(GameBoot.Start(_world, out var error), error);
        _window = WindowHost.Open(_world, new WindowOptions { Width = 540, Height = 960, SizeGiven = true });
        _renderer = new RaylibRenderer([new UiPass()]);
        _world.UseDevices(_renderer, audio: null, _hand);
    }

    private static string Scene => SceneManager.GetActiveScene().Name;

    private static UiObject Find(string name) => UiRoot.Instance.FindVisible(name);

    /// <summary>The view or window on the root that holds the named object.</summary>
    private static UiObject View(string name)
    {
        var o = Find(name) ?? throw new InvalidOperationException(name + " is not on the screen");
        while (o.Parent != null && o.Parent != UiRoot.Instance) o = o.Parent;
        return o;
    }

    private static Vector2 RootSize => new(UiRoot.Instance.Width, UiRoot.Instance.Height);

    /// <summary>A UI object's position (its anchor) in the root's units.</summary>
    private static Vector2 RootPoint(UiObject o) => UiRoot.Instance.GlobalToLocal(o.Parent.LocalToGlobal(o.Position));

    /// <summary>The object's rectangle in the root's units.</summary>
    private static (Vector2 Min, Vector2 Max) RootRect(UiObject o) =>
        (UiRoot.Instance.GlobalToLocal(o.LocalToGlobal(Vector2.Zero)), UiRoot.Instance.GlobalToLocal(o.LocalToGlobal(o.Size)));

    private static (float Left, float Top, float Right, float Bottom) EdgeDistances(string name)
    {
        var (min, max) = RootRect(Find(name) ?? throw new InvalidOperationException(name + " is not on the screen"));
        return (min.X, min.Y, RootSize.X - max.X, RootSize.Y - max.Y);
    }

    private static void AssertCentred(UiObject o)
    {
        var (min, max) = RootRect(o);
        var centre = (min + max) / 2;
        Assert.True(Vector2.Distance(centre, RootSize / 2) <= Slack, $"{o.Name} centred at {centre} in a root of {RootSize}");
    }

    private static void AssertAt(UiObject o, Vector2 point)
    {
        var at = RootPoint(o);
        Assert.True(Vector2.Distance(at, point) <= Slack, $"{o.Name} at {at}, not {point}, in a root of {RootSize}");
    }

    private static void AssertCovers(UiObject o)
    {
        var (min, max) = RootRect(o);
        Assert.True(min.X <= Slack && min.Y <= Slack && max.X >= RootSize.X - Slack && max.Y >= RootSize.Y - Slack,
            $"{o.Name} spans {min}–{max} of a root of {RootSize}");
    }

    /// <summary>Resizes the window to each size in turn, lets the game see it and runs the checks; a held finger is kept down.</summary>
    private void ThroughSizes(Action check, Vector2? holding = null)
    {
        foreach (var (width, height) in Sizes)
        {
            Resize(width, height, holding);
            check();
        }
    }

    private void Resize(int width, int height, Vector2? holding = null)
    {
        var id = Xdotool("search", "--name", "^Tarn$").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
        // Without a window manager the focus follows the pointer, which a resize may leave outside: the window keeps it.
        Xdotool("windowfocus", "--sync", id);
        Xdotool("windowsize", id, width.ToString(), height.ToString());
        var clock = Stopwatch.StartNew();
        while ((Screen.Width, Screen.Height) != (width, height))
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), $"the window did not take {width}x{height} (it is {Screen.Width}x{Screen.Height})");
            if (holding is { } at) _hand.Touch(0, at, TouchPhase.Stationary);
            Run(1);
        }
        for (var i = 0; i < 3; i++)
        {
            if (holding is { } at) _hand.Touch(0, at, TouchPhase.Stationary);
            Run(1);
        }
        Assert.Equal(new Vector2(width, height), RootSize * UiRoot.Instance.ContentScaleFactor);
        Assert.Null(Find("Com_Pause"));
    }

    private string Xdotool(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = _screen.Display;
        using var process = Process.Start(psi)!;
        var output = process.StandardOutput.ReadToEnd();
        Assert.True(process.WaitForExit(10_000), "xdotool did not end");
        return output;
    }

    private void Tap(string name)
    {
        var at = BotEyes.ScreenCentre(Find(name) ?? throw new InvalidOperationException(name + " is not on the screen"));
        _hand.Touch(0, at, TouchPhase.Began).Touch(0, at, TouchPhase.Ended);
        Run(3);
    }

    private void Key(KeyCode key)
    {
        _hand.Key(key);
        Run(3);
    }

    // Frames of 1/60 s of game: the test runs as fast as the machine goes, its clock virtual.
    private void Run(int frames)
    {
        for (var i = 0; i < frames; i++) _window.Frame(1.0 / 60.0);
    }

    /// <summary>Frames until the condition holds; the services answer in wall time, so the wait is bounded by the wall clock.</summary>
    private bool RunUntil(Func<bool> condition, int seconds = 30)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(seconds)) return false;
            Run(1);
        }
        return true;
    }
}
