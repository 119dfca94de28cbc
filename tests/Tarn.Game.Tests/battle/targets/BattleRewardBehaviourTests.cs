/*
 * Checks a reward coin that hangs still until InitJumpData launches it, then rises, falls and
 * reports its landing on the floor. Slab and Coin build the scene, and the physics run as the host
 * is stepped.
 */
using System.Numerics;
using Tarn.Engine;
using TarnGame;

namespace Tarn.Game.Tests.battle.targets;

public sealed class BattleRewardBehaviourTests : IDisposable
{
    private readonly EngineHost _host = new();

    public void Dispose() => _host.Dispose();

    private static BoxCollider Slab(string name, BattleLayer layer, float y)
    {
        var go = new GameObject(name) { Layer = (int)layer };
        go.Transform.Position = new Vector3(0, y, 0);
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(10, 0.2f, 10);
        return box;
    }

    private static BattleRewardBehaviour Coin(float y)
    {
        var go = new GameObject("Gold");
        go.Transform.Position = new Vector3(1, y, 0);
        return go.AddComponent<BattleRewardBehaviour>();
    }

    [Fact]
    public void A_new_coin_is_a_still_body_with_a_trigger_capsule()
    {
        var coin = Coin(5);
        var body = coin.GetComponent<Rigidbody>();
        // Gravity is already switched on, but a kinematic body does not answer to it, so the coin
        // keeps its place.
        Assert.True(body.IsKinematic && body.UseGravity);
        Assert.True(coin.GetComponent<CapsuleCollider>().IsTrigger);

        _host.RunSeconds(1);
        Assert.Equal(new Vector3(1, 5, 0), coin.Transform.Position);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_launched_coin_rises_falls_through_other_layers_and_lands_once_on_the_floor(int floors)
    {
        // Two floor pieces at the same height are touched in the same step.
        for (var i = 0; i < floors; i++) Slab("Floor" + i, BattleLayer.BattleFloor, 0);
        // This slab lies between the coin and the floor but on another layer, so the coin has to
        // fall through it.
        Slab("Ground", BattleLayer.BattleGround, 2);
        var coin = Coin(3);
        var landings = new List<Vector3>();
        var highest = 3f;
        coin.InitJumpData(200f, landings.Add);

        var landed = _host.RunUntil(() =>
        {
            // The coin is destroyed after landing, so its transform is read only while it exists.
            if (coin.Exists) highest = MathF.Max(highest, coin.Transform.Position.Y);
            return landings.Count > 0;
        }, 600);

        Assert.True(landed);
        Assert.True(highest > 3.5f, $"rose only to {highest}");
        var at = Assert.Single(landings);
        Assert.Equal(1f, at.X, 3);
        // The upper bound is below the other slab at height 2, so a landing reported there would
        // fail.
        Assert.InRange(at.Y, -0.5f, 1.5f);
        // The extra step lets the removal take effect and would show a second report from the
        // other floor piece.
        _host.Step();
        Assert.False(coin.Exists);
        Assert.Single(landings);
    }
}
