/*
 * Checks in a full battle scene that the lead's root stays at the camera rig's offset while its
 * visible parts are raised to ground level. The scene gets a minimal UI package and a prefab with
 * a body, a head bone and a separate head collider, so both branches of the figure can be
 * measured.
 */
using System.Numerics;
using TarnGame;

namespace Tarn.Game.Tests.battle;

/// <summary>The player's character keeps its place at the camera's offsets while its figure stands on the stage's ground.</summary>
public sealed class LeadFigureTests : IDisposable
{
    private readonly BattleScene _scene = new(true,
        ("ui/Battle/package.json", """{ "id": "bt00", "name": "Battle", "items": [] }"""),
        ("assets/Battle/Role/Lead.prefab.json", """
            {"name":"Lead","children":[
              {"name":"Body","children":[{"name":"HeadBone","position":[0,1.7,0]}]},
              {"name":"Head","position":[0,1.68,0],"components":[{"type":"SphereCollider"}]}]}
            """));

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void The_figure_is_lifted_from_the_rigs_point_onto_the_ground_and_walks_there()
    {
        var manager = _scene.Manager;
        var lead = manager._roleBehaviour.Transform;
        var camera = manager.Transform.Find("FixedPoint/Main Camera");
        var ground = manager.Transform.Position.Y;

        Assert.True(Vector3.Distance(camera.LocalPosition - BattleConst.CameraFrontOffset, lead.LocalPosition) < 1e-3f, $"the character moved to {lead.LocalPosition}");
        // Body has no offset of its own in the prefab, so without the lift it would sit this far
        // below the ground.
        Assert.True(lead.Position.Y < ground - 0.5f, $"the rig's point {lead.Position.Y} is not below the ground");
        Assert.Equal(ground, lead.Find("Body").Position.Y, 3);
        // Head is a sibling of Body and must be raised as well, or shots would miss the visible
        // head.
        Assert.Equal(ground + 1.68f * lead.LossyScale.Y, lead.Find("Head").Position.Y, 3);

        // Starts the walk; the lift must still hold a second later.
        manager.PassLevel();
        _scene.Host.RunSeconds(1.0);
        Assert.Equal(ground, lead.Find("Body").Position.Y, 3);
        Assert.Equal(ground + 1.7f * lead.LossyScale.Y, lead.Find("Body/HeadBone").Position.Y, 3);
    }
}
