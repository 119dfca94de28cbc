/*
 * Exercises the component that wraps an Animator with named playback, completion callbacks and
 * animation event listeners. Each test builds a role from small hand-made clips, starts a state,
 * and runs the host for set times so that a clip end or an event falls inside or outside the
 * window. Completions are checked by counting callbacks, and the "animator done" log line serves
 * as a second witness.
 */
using Tarn.Engine;
using TarnGame;

namespace Tarn.Game.Tests.battle.targets;

public sealed class AnimatorExBehaviourTests : IDisposable
{
    private readonly EngineHost _host = new() { FrameDelta = 0.05 };

    public void Dispose() => _host.Dispose();

    /// <summary>A role whose states "run" (looping clip "Run_Clip", 1 s, an event at 0.5 s) and "hit" (0.4 s) play on its animator.</summary>
    private static AnimatorExBehaviour Role(bool withAnimator = true, bool withController = true)
    {
        var go = new GameObject("Role");
        if (withAnimator)
        {
            var animator = go.AddComponent<Animator>();
            if (withController)
            {
                var run = new AnimatorState("run", new AnimationClip("Run_Clip", 1f, 30f, Array.Empty<AnimationTrack>(),
                    new[] { new AnimationEvent(0.5f, nameof(AnimatorExBehaviour.OnTriggerAnimationEvent), "foot") }), loop: true);
                var hit = new AnimatorState("hit", new AnimationClip("Hit_Clip", 0.4f, 30f, Array.Empty<AnimationTrack>()));
                // The role starts in "hit", which is why Hit_Clip is current when no other state
                // has been played.
                animator.Controller = new AnimatorController("role", new[] { hit, run }, "hit");
            }
        }
        // Added last, when the Animator, if wanted, is already on the object.
        return go.AddComponent<AnimatorExBehaviour>();
    }

    [Fact]
    public void A_looping_state_completes_once_after_its_first_full_pass()
    {
        var ex = Role();
        var done = 0;
        Assert.True(ex.Play("run", () => done++));

        // The clip lasts 1 s: at 0.9 s the first pass is unfinished, at 1.1 s it is over. The 2 s
        // after that hold more loops, which must not call back again.
        _host.RunSeconds(0.9);
        Assert.Equal(0, done);
        _host.RunSeconds(0.2);
        Assert.Equal(1, done);
        Assert.Equal(1, _host.Log.Lines.Count(l => l.Message == "animator done"));
        _host.RunSeconds(2);
        Assert.Equal(1, done);
        Assert.Equal("Run_Clip", ex.GetCurrentAniName());
    }

    [Fact]
    public void A_new_play_replaces_the_pending_completion_and_restarts_the_state()
    {
        var ex = Role();
        var calls = new List<string>();
        ex.Play("run", () => calls.Add("first"));
        _host.RunSeconds(0.6);
        // Restarts the clip at 0.6 s. After 0.6 s more it is only 0.6 s in, so nothing has
        // completed; without the restart it would have ended at 1 s. Another 0.5 s takes it past
        // its end, and only the second callback fires.
        ex.Play("run", () => calls.Add("second"));

        _host.RunSeconds(0.6);
        Assert.Empty(calls);
        _host.RunSeconds(0.5);
        Assert.Equal(new[] { "second" }, calls);
    }

    [Fact]
    public void A_completion_waits_for_its_own_state()
    {
        var ex = Role();
        var done = 0;
        ex.Play("hit", () => done++);
        // Moves the animator on directly, without the component. "run" then makes full passes, but
        // the pending completion belongs to "hit" and must not fire for them.
        ex.GameObject.GetComponent<Animator>().Play("run", 0, 0f);
        _host.RunSeconds(2);
        Assert.Equal(0, done);
    }

    /// <summary>
    /// Play returns false only in the case without an animator. An empty name is accepted and
    /// leaves the current clip as it was, and a missing controller gives an empty clip name.
    /// </summary>
    [Theory]
    [InlineData(false, false, "run", false, "")]
    [InlineData(true, false, "run", true, "")]
    [InlineData(true, false, "", true, "")]
    [InlineData(true, true, "", true, "Hit_Clip")]
    [InlineData(true, true, "run", true, "Run_Clip")]
    public void Play_answers_by_animator_and_name(bool withAnimator, bool withController, string name, bool played, string currentAfter)
    {
        var ex = Role(withAnimator, withController);
        _host.Step();
        Assert.Equal(played, ex.Play(name, () => { }));
        _host.Step();
        Assert.Equal(currentAfter, ex.GetCurrentAniName());
    }

    [Fact]
    public void An_empty_name_without_a_current_clip_leaves_no_completion_pending()
    {
        // Without a controller there is no clip that an empty name could stand for, so the
        // callback is dropped although Play returns true.
        var ex = Role(withController: false);
        var done = 0;
        Assert.True(ex.Play("", () => done++));
        _host.RunSeconds(1);
        Assert.Equal(0, done);
        Assert.DoesNotContain(_host.Log.Lines, l => l.Message == "animator done");
    }

    [Fact]
    public void Animation_events_reach_each_listener_once_with_the_clip_name_until_removed()
    {
        var ex = Role();
        var heard = new List<string>();
        AnimatorExBehaviour.TriggerEventCall first = (ani, e) => heard.Add($"first {ani} {e}");
        AnimatorExBehaviour.TriggerEventCall second = (ani, e) => heard.Add($"second {ani} {e}");
        ex.AddTriggerCall(first);
        // A second add of the same listener has no effect: "first" is heard once below.
        ex.AddTriggerCall(first);
        ex.AddTriggerCall(second);
        ex.Play("run", null);

        // The event sits at 0.5 s of a 1 s loop. The three windows end at 0.6, 1.6 and 2.6 s, so
        // each holds exactly one event.
        _host.RunSeconds(0.6);
        Assert.Equal(new[] { "first Run_Clip foot", "second Run_Clip foot" }, heard);

        heard.Clear();
        ex.RemoveTriggerCall(first);
        _host.RunSeconds(1);
        Assert.Equal(new[] { "second Run_Clip foot" }, heard);

        heard.Clear();
        ex.RemoveTriggerCall(second);
        _host.RunSeconds(1);
        Assert.Empty(heard);
    }
}
