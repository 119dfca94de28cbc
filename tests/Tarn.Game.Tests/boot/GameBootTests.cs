using Tarn.Engine;
using TarnCore;

namespace Tarn.Game.Tests.boot;

public sealed class GameBootTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("tarn-boot-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Theory]
    [InlineData("\u0001\u0002 not json")]
    [InlineData("[\"Main\",")]
    [InlineData("{\"scenes\": 1}")]
    [InlineData("[\"Main\", \"Main\"]")]
    public void A_damaged_scene_list_stops_the_start_with_one_reason(string listText)
    {
        var scenes = Directory.CreateDirectory(Path.Combine(_root, GameBoot.ScenesFolder)).FullName;
        File.WriteAllText(Path.Combine(scenes, GameBoot.SceneListFile), listText);
        using var host = new EngineHost(new EngineOptions { StreamingAssetsPath = _root, PersistentDataPath = Path.Combine(_root, "data") });

        Assert.False(GameBoot.Start(host.World, out var error));
        Assert.StartsWith($"The scene list {Path.Combine(scenes, GameBoot.SceneListFile)} is damaged (", error);
    }

    [Fact]
    public void Every_record_read_before_the_launch_takes_its_warm_up_sample()
    {
        foreach (var type in GameBoot.PreparedRecords) Assert.True(FieldJson.Prepare(type), type.Name);
    }
}
