using System.Numerics;
using Tarn.ContentBuilder;
using Tarn.Engine;
using Tarn.UI;
using TarnCore;

namespace Tarn.Integration.Tests;

/// <summary>What a player sees and taps on the headless host: UI objects by name and taps at their middles.</summary>
internal static class GameScreen
{
    /// <summary>The visible UI object of that name, topmost first, or null.</summary>
    public static UiObject Find(string name) => UiRoot.Instance.FindVisible(name);

    /// <summary>The text of a visible text field, or null.</summary>
    public static string Text(string name) => (Find(name) as UiTextField)?.Text;

    /// <summary>The page of a visible component's controller, or -1.</summary>
    public static int Page(string component, string controller) =>
        (Find(component) as UiComponent)?.GetController(controller)?.SelectedIndex ?? -1;

    /// <summary>A press and release on the middle of a visible UI object, then three frames.</summary>
    public static void TapOn(EngineHost host, string name)
    {
        var o = Find(name) ?? throw new Xunit.Sdk.XunitException($"no visible '{name}'");
        var global = o.LocalToGlobal(o.Size / 2);
        Tap(host, global.X, global.Y);
    }

    /// <summary>A press and release at a point of the UI (top-left origin), then three frames.</summary>
    public static void Tap(EngineHost host, float x, float y)
    {
        var screen = new Vector2(x, Screen.Height - y);
        host.Input.Touch(0, screen, TouchPhase.Began).Touch(0, screen, TouchPhase.Ended);
        host.RunFrames(3);
    }

    /// <summary>
    /// Steps frames until <paramref name="condition"/> holds, letting real time pass between them: the desktop account
    /// answers on a thread of its own after a real delay, which a virtual clock never waits for.
    /// </summary>
    public static bool RunUntilAnswered(EngineHost host, Func<bool> condition)
    {
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (DateTime.UtcNow < deadline)
        {
            if (condition()) return true;
            host.Step();
            Thread.Sleep(1);
        }
        return condition();
    }

    /// <summary>The shipped content built under <paramref name="root"/> and the game's headless host on it, its data folder there and the log kept.</summary>
    public static EngineHost ShippedGameHost(string root)
    {
        var content = Path.Combine(root, "StreamingAssets");
        new ContentBuild(Path.Combine(RepositoryRoot(), "content"), content).Run(force: true);
        var host = new GameComposition
        {
            Engine = new EngineOptions { RethrowExceptions = true, StreamingAssetsPath = content, PersistentDataPath = Path.Combine(root, "data") },
        }.CreateHost();
        host.World.Log.PinnedOn = true;
        return host;
    }

    public static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Tarn.sln"))) return dir.FullName;
        throw new InvalidOperationException("The repository root (Tarn.sln) is not above " + AppContext.BaseDirectory);
    }
}
