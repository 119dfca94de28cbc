/*
 * Checks that setting a layer from a root reaches that root and its descendants at both levels
 * below, while the parent above keeps its own layer.
 */
using Tarn.Engine;
using TarnGame;

namespace Tarn.Game.Tests.battle.targets;

public sealed class GameObjectUtilTests : IDisposable
{
    private readonly EngineHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void SetAllLayer_changes_every_object_of_a_three_level_tree_and_nothing_above_it()
    {
        var parent = new GameObject("Parent");
        var root = new GameObject("Root");
        root.Transform.SetParent(parent.Transform);
        var objects = new List<GameObject> { root };
        foreach (var name in new[] { "A", "B" })
        {
            var child = new GameObject(name);
            child.Transform.SetParent(root.Transform);
            objects.Add(child);
            var grandChild = new GameObject(name + "1");
            grandChild.Transform.SetParent(child.Transform);
            // Inactive objects must be reached too, so a walk that skips them would fail here.
            grandChild.SetActive(false);
            objects.Add(grandChild);
        }

        GameObjectUtil.SetAllLayer(root.Transform, (int)BattleLayer.BattleUI);

        // 15 is the number behind BattleLayer.BattleUI, written out so that a changed enum value
        // is noticed.
        Assert.All(objects, go => Assert.Equal(15, go.Layer));
        Assert.Equal(0, parent.Layer);
    }
}
