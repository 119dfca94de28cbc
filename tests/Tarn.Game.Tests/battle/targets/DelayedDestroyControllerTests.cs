/*
 * Checks the component that removes its game object after a delay, either on a call to
 * DelayDestroy or by itself at start when bWhenStart is set. The delay counts in scaled game time,
 * while the host's RunSeconds counts real time, so tests convert between them. Frames of 0.05 s
 * leave room for the margins of 0.1 s around each expected moment.
 */
using Tarn.Engine;
using TarnCore;
using TarnGame;

namespace Tarn.Game.Tests.battle.targets;

public sealed class DelayedDestroyControllerTests : IDisposable
{
    private readonly EngineHost _host = new() { FrameDelta = 0.05 };

    public void Dispose() => _host.Dispose();

    private static (GameObject effect, DelayedDestroyController controller) Effect(GameObject parent)
    {
        var effect = new GameObject("Effect");
        effect.Transform.SetParent(parent.Transform);
        return (effect, effect.AddComponent<DelayedDestroyController>());
    }

    [Theory]
    [InlineData(1f, 2f, 2.0)]
    [InlineData(0.5f, 2f, 4.0)]
    [InlineData(0.1f, 1f, 10.0)]
    public void The_effect_is_recycled_after_the_delay_in_game_time(float timeScale, float delay, double realSeconds)
    {
        var parent = new GameObject("Wave");
        var (effect, controller) = Effect(parent);
        Time.TimeScale = timeScale;
        controller.DelayDestroy(delay);
        Assert.True(controller.bDoing);
        Assert.Equal(delay, controller.destroyDelay);

        // Real time is the delay divided by the time scale: 2 / 0.5 = 4 s. The effect must still
        // hang under its parent 0.1 s before that and be gone 0.1 s after.
        _host.RunSeconds(realSeconds - 0.1);
        Assert.True(effect.Exists);
        Assert.Same(parent.Transform, effect.Transform.Parent);

        _host.RunSeconds(0.2);
        Assert.False(effect.Exists);
        Assert.Equal(0, parent.Transform.ChildCount);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(10f)]
    public void A_second_request_changes_nothing(float secondDelay)
    {
        var (effect, controller) = Effect(new GameObject("Wave"));
        controller.DelayDestroy(1f);
        controller.DelayDestroy(secondDelay);
        Assert.Equal(1f, controller.destroyDelay);

        // The first delay of 1 s holds both ways: a later 0.5 does not shorten it and a later 10
        // does not extend it.
        _host.RunSeconds(0.9);
        Assert.True(effect.Exists);
        _host.RunSeconds(0.2);
        Assert.False(effect.Exists);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_template_flagged_to_go_at_start_removes_itself_after_its_own_delay(bool whenStart, bool existsAfterDelay)
    {
        var template = new GameObject("Smoke");
        // An inactive template does not start its own countdown; the copy inherits the flags and
        // starts when it is activated.
        template.SetActive(false);
        var flags = template.AddComponent<DelayedDestroyController>();
        flags.bWhenStart = whenStart;
        flags.destroyDelay = 0.5f;

        var smoke = EngineObject.Instantiate(template);
        var controller = smoke.GetComponent<DelayedDestroyController>();
        smoke.SetActive(true);
        _host.RunSeconds(0.6);

        Assert.Equal(existsAfterDelay, smoke.Exists);
        Assert.Equal(whenStart, controller.bDoing);
        Assert.True(template.Exists);
    }
}
