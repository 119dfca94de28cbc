/*
 * Checks how a battle figure makes its entrance: when the object becomes active, which animator
 * state it then shows and which timers stay pending. Entrance builds and starts a figure, and the
 * tests step the host's clock and compare the object before and after the expected moment. xUnit
 * creates the class anew for each test case, so a case runs on its own host.
 */
using Tarn.Engine;
using Tarn.UI;
using TarnGame;

namespace Tarn.Game.Tests.battle.targets;

public sealed class BattleBornBehaviourTests : IDisposable
{
    private readonly EngineHost _host = new();

    public void Dispose() => _host.Dispose();

    private static BattleBornBehaviour Entrance(float delay, ShowType type)
    {
        var born = TestTargets.Figure("Enemy").AddComponent<BattleBornBehaviour>();
        // The delay and kind must be in place before PlayBorn uses them; with a negative delay the
        // object is already active when this helper returns.
        born.InitShowData(delay, type);
        born.PlayBorn();
        return born;
    }

    [Fact]
    public void A_negative_delay_shows_at_once_and_a_zero_delay_on_the_next_tick()
    {
        var now = Entrance(-1f, ShowType.Show);
        var next = Entrance(0f, ShowType.Show);
        Assert.True(now.GameObject.ActiveSelf);
        Assert.False(next.GameObject.ActiveSelf);
        _host.Step();
        Assert.True(next.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(ShowType.Show, 0.5, "stand")]
    [InlineData(ShowType.LeftJump, 0.5, "JumpL")]
    [InlineData(ShowType.RightJump, 0.5, "JumpR")]
    [InlineData(ShowType.ShowWithEffect, 1.0, "stand")]
    public void The_object_appears_after_its_delay_in_its_own_way(ShowType type, double shownAt, string state)
    {
        var born = Entrance(0.5f, type);
        // Looks 0.05 s to either side of the expected moment: ShowWithEffect with a 0.5 s delay is
        // still hidden at 0.95 s and active by 1.05 s.
        _host.RunSeconds(shownAt - 0.05);
        Assert.False(born.GameObject.ActiveSelf);
        _host.RunSeconds(0.1);
        Assert.True(born.GameObject.ActiveSelf);
        Assert.Equal(state, TestTargets.State(born));
        Assert.True(UiTimers.Exists(born.OnBornDone));
    }

    [Fact]
    public void An_unknown_entrance_keeps_the_object_hidden()
    {
        var born = Entrance(0f, (ShowType)7);
        _host.RunSeconds(3);
        Assert.False(born.GameObject.ActiveSelf);
        Assert.False(UiTimers.Exists(born.OnBornDone));
    }

    [Fact]
    public void Bullet_time_does_not_stretch_the_entrance()
    {
        Time.TimeScale = 0.1f;
        var born = Entrance(1f, ShowType.ShowWithEffect);
        // The 1 s delay plus half a second for the effect gives 1.5 s; on scaled time it would
        // take about 15 s.
        _host.RunSeconds(1.45);
        Assert.False(born.GameObject.ActiveSelf);
        _host.RunSeconds(0.1);
        Assert.True(born.GameObject.ActiveSelf);
        // Still pending at 2.45 s and gone by 2.65 s: the done timer runs for about a second after
        // the appearance.
        _host.RunSeconds(0.9);
        Assert.True(UiTimers.Exists(born.OnBornDone));
        _host.RunSeconds(0.2);
        Assert.False(UiTimers.Exists(born.OnBornDone));
    }

    [Fact]
    public void Destroying_the_object_cancels_its_pending_entrance()
    {
        var waiting = Entrance(1f, ShowType.Show);
        var shown = Entrance(-1f, ShowType.Show);
        // One object dies while waiting and the other after appearing, so both the OnBornEvent and
        // the OnBornDone timer must be cancelled.
        EngineObject.Destroy(waiting.GameObject);
        EngineObject.Destroy(shown.GameObject);
        _host.Step();
        Assert.False(UiTimers.Exists(waiting.OnBornEvent));
        Assert.False(UiTimers.Exists(shown.OnBornDone));
        _host.RunSeconds(2);
        Assert.Equal(0, _host.World.Timers.Count);
    }
}
