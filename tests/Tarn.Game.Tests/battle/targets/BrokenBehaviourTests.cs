/*
 * Checks a breakable target that is a list of stage models, of which the one at breakLv is shown.
 * A hit adds its strength to breakLv; a sum past the last index breaks the target apart, leaves
 * breakLv where it was and throws the pieces of the stage then shown. Barrels come from
 * TestTargets.Barrel, which takes the starting stage and then the number of pieces in each stage.
 * The host has to exist before any of them, as it runs the frames, input and log they use.
 */
using System.Numerics;
using Tarn.Engine;
using TarnGame;

namespace Tarn.Game.Tests.battle.targets;

public sealed class BrokenBehaviourTests : IDisposable
{
    private readonly EngineHost _host = new();

    public void Dispose() => _host.Dispose();

    private static bool[] StagesShown(BrokenBehaviour b) => b.transformList.Select(t => t.GameObject.ActiveSelf).ToArray();

    [Fact]
    public void On_creation_only_the_current_stage_shows_and_every_piece_collider_is_off()
    {
        var barrel = TestTargets.Barrel(1, 1, 2, 1);
        Assert.Equal(new[] { false, true, false }, StagesShown(barrel));
        // colliderDic is keyed by stage index and holds the colliders of that stage's pieces,
        // hidden stages included.
        Assert.Equal(new[] { 1, 2, 1 }, Enumerable.Range(0, 3).Select(i => barrel.colliderDic[i].Length));
        Assert.All(barrel.colliderDic.Values.SelectMany(c => c), c => Assert.False(c.Enabled));
        Assert.True(barrel.GetComponent<BoxCollider>().Enabled);
    }

    [Theory]
    [InlineData(new[] { 1, 2, 1 }, 0, new[] { 1, 2 }, new[] { true, false }, 1)]
    [InlineData(new[] { 1, 2, 1 }, 0, new[] { 1, 1, 1 }, new[] { true, true, false }, 2)]
    [InlineData(new[] { 1, 2, 1 }, 0, new[] { 2, 1 }, new[] { true, false }, 2)]
    [InlineData(new[] { 1, 2, 1 }, 0, new[] { 3 }, new[] { false }, 0)]
    [InlineData(new[] { 1, 2, 1 }, 0, new[] { 3, 1 }, new[] { false, false }, 0)]
    [InlineData(new[] { 2 }, 0, new[] { 1 }, new[] { false }, 0)]
    [InlineData(new int[0], 0, new[] { 1, 2, 5 }, new[] { true, true, true }, 0)]
    public void Hits_advance_the_stages_until_one_goes_past_the_last(int[] pieces, int startLv, int[] hits, bool[] stands, int finalLv)
    {
        // With three stages, hits of 1 and 2 go from 0 to 1 and then to 3, which is past index 2,
        // so the barrel breaks while still at 1. The row with hits 3 and 1 shows that a broken
        // barrel stays broken, although 0 + 1 would be a valid stage. With no stages at all, hits
        // leave it standing at 0.
        var barrel = TestTargets.Barrel(startLv, pieces);
        var results = hits.Select(h => barrel.OnTriggerBreak(Vector3.Zero, h)).ToArray();
        Assert.Equal(stands, results);
        Assert.Equal(finalLv, barrel.breakLv);
        Assert.Equal(!stands[^1], barrel.isBroken);
        Assert.Equal(pieces.Select((_, i) => i == finalLv).ToArray(), StagesShown(barrel));
    }

    [Fact]
    public void Breaking_apart_throws_the_current_stage_pieces_out_under_gravity()
    {
        var barrel = TestTargets.Barrel(0, 1, 2, 1);
        barrel.ExplosionForce = 300f;
        barrel.ExplosionRadius = 2f;
        Assert.True(barrel.OnTriggerBreak(Vector3.Zero, 1));
        // 1 + 2 = 3 is past the last index 2, so the barrel breaks at stage 1 and only that
        // stage's two pieces may be thrown.
        Assert.False(barrel.OnTriggerBreak(Vector3.Zero, 2));

        Assert.False(barrel.GetComponent<BoxCollider>().Enabled);
        var thrown = barrel.colliderDic[1];
        Assert.All(thrown, c => Assert.True(c.Enabled));
        Assert.All(barrel.colliderDic[0].Concat(barrel.colliderDic[2]), c => Assert.False(c.Enabled));
        _host.RunFrames(3);
        foreach (var piece in thrown)
        {
            var body = piece.GetComponent<Rigidbody>();
            Assert.True(body.UseGravity && !body.IsKinematic);
            // Each piece flies away from the barrel's centre, to its own side.
            Assert.Equal(MathF.Sign(piece.Transform.LocalPosition.X), MathF.Sign(body.Velocity.X));
        }
        // The piece of a stage that was not shown at the break gets no body, so physics does not
        // move it.
        Assert.Null(barrel.colliderDic[0][0].GetComponent<Rigidbody>());
    }

    [Theory]
    [InlineData(3, 0, 2, false)]
    [InlineData(3, 0, 3, true)]
    [InlineData(3, 1, 1, false)]
    [InlineData(3, 1, 2, true)]
    [InlineData(1, 0, 0, false)]
    [InlineData(1, 0, 1, true)]
    [InlineData(0, 0, 0, true)]
    [InlineData(0, 0, 2, true)]
    public void CheckCanThrough_tells_whether_a_hit_would_break_it_apart(int stages, int lv, int hitLv, bool through)
    {
        var barrel = TestTargets.Barrel(lv, Enumerable.Repeat(1, stages).ToArray());
        // The answer is true when lv + hitLv reaches the number of stages: 1 + 1 = 2 is short of
        // 3, 1 + 2 = 3 is not. With no stages even a hit of 0 gets through. The question must not
        // change the stage, as checked next.
        Assert.Equal(through, barrel.CheckCanThrough(hitLv));
        Assert.Equal(lv, barrel.breakLv);
    }

    [Fact]
    public void Releasing_F1_breaks_every_breakable_by_one_stage()
    {
        var first = TestTargets.Barrel(0, 1, 1, 1);
        // This one already stands at its last stage, so the single step that moves the first
        // barrel from 0 to 1 breaks it.
        var second = TestTargets.Barrel(1, 1, 1);
        _host.Input.Key(KeyCode.F1);
        _host.RunFrames(2);
        Assert.Equal((1, false), (first.breakLv, first.isBroken));
        Assert.True(second.isBroken);
    }

    [Fact]
    public void A_stage_without_a_model_is_reported_and_the_others_still_work()
    {
        var barrel = TestTargets.Barrel(0, 1, 1);
        var template = new GameObject("Holey");
        // Kept inactive while the list is filled, so that the component first sees its stages, the
        // null one included, when SetActive(true) starts it.
        template.SetActive(false);
        var broken = template.AddComponent<BrokenBehaviour>();
        broken.transformList.Add(barrel.transformList[0]);
        broken.transformList.Add(null);
        template.SetActive(true);

        Assert.True(_host.Log.Contains("breakable 'Holey': stage 1 has no model"));
        Assert.True(broken.OnTriggerBreak(Vector3.Zero, 1));
        Assert.False(barrel.transformList[0].GameObject.ActiveSelf);
        Assert.False(broken.OnTriggerBreak(Vector3.Zero, 1));
        Assert.True(broken.isBroken);
    }
}
