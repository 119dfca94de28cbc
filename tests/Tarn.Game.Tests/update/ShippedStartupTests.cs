/*
 * Builds the repository's content into a temporary folder and boots real hosts on it until the
 * scripts' menu scene is active. The constructor's build has to come before RunToMenu, which may
 * be called again: each call replaces the host but keeps the data folder, so a second call is a
 * later start on data already extracted. Dispose closes the host before it deletes the folder.
 */
using Tarn.ContentBuilder;
using Tarn.Engine;
using Tarn.UI;
using TarnCore;

namespace Tarn.Game.Tests.update;

/// <summary>The real start-up on the repository's content: scene 0, its GameMain, the flow and the shipped scripts.</summary>
public sealed class ShippedStartupTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("tarn-shipped-").FullName;
    private EngineHost _host;

    public ShippedStartupTests() => new ContentBuild(RepositoryContent.Root, StreamingAssets).Run(force: true);

    public void Dispose()
    {
        _host?.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    private string StreamingAssets => Path.Combine(_root, "StreamingAssets");

    private string DataDir => Path.Combine(_root, "data");

    private string ExtractedData => Path.Combine(DataDir, GameConst.GameName, "update", "Release", "db", "static.db");

    /// <summary>Boots scene 0 on a new host and runs until the scripts' menu scene is in place.</summary>
    private void RunToMenu()
    {
        _host?.Dispose();
        _host = new EngineHost(new EngineOptions { RethrowExceptions = true, PersistentDataPath = DataDir, StreamingAssetsPath = StreamingAssets });
        Assert.True(GameBoot.Start(_host.World, out var error), error);
        // The scene name alone is not enough, since the level transition may still be running; the
        // bound of 600 turns a start that never arrives into a failed assertion.
        Assert.True(_host.RunUntil(() => SceneManager.GetActiveScene().Name == "Login" && !InstanceManager.Level.IsInTransition, 600));
    }

    private static object[] Lua(string chunk) => InstanceManager.Lua.Lua.DoString(chunk);

    [Fact]
    public void The_first_and_a_later_start_reach_the_menu_with_the_static_data_and_the_shared_UI_loaded()
    {
        RunToMenu();

        Assert.True(File.Exists(ExtractedData));
        Assert.True(ResourceLoad.GetLocalAppInfo().isReleaseOk);
        Assert.Equal([12L, "weapon_2", 3.2, 3L], Lua("return #Game.data.battles, Game.data.weapons[2].nameKey, Game.data.weapons[2].speedRatio, #Game.data.battles[3].stages"));
        Assert.NotNull(UiPackage.GetByName("Common"));
        // The start-up flow went with scene 0, and its views with it.
        Assert.Empty(UiRoot.Instance.Children.OfType<UiWindow>());

        // The file would exist after a second extraction too, so the unchanged write time is what
        // shows that the later start left it alone.
        var extractedAt = File.GetLastWriteTimeUtc(ExtractedData);
        RunToMenu();

        Assert.Equal(extractedAt, File.GetLastWriteTimeUtc(ExtractedData));
        Assert.Equal([12L], Lua("return #Game.data.battles"));
    }
}
