/*
 * Checks when coroutines resume and what ends them, by letting them write to a shared log while
 * the host steps frames of 0.1 s. An empty behaviour on one object owns the coroutines, since they
 * live only as long as their owner is active. StartCoroutine runs the body at once up to its first
 * yield, so the first entry appears before a frame is stepped.
 */
using System.Collections;

namespace Tarn.Engine.Tests.Coroutines;

public sealed class CoroutineTests : IDisposable
{
    private readonly EngineHost _host = new() { FrameDelta = 0.1 };
    private readonly Host _owner;
    private readonly List<string> _log = new();

    public CoroutineTests() => _owner = new GameObject("owner").AddComponent<Host>();

    public void Dispose() => _host.Dispose();

    private sealed class Host : Behaviour { }

    private IEnumerator Waits()
    {
        _log.Add($"start@{Time.FrameCount}");
        yield return null;
        _log.Add($"next@{Time.FrameCount}");
        // Begun in frame 2, this needs three frames of 0.1 s to pass 0.25 s, so it resumes in
        // frame 5.
        yield return new WaitForSeconds(0.25f);
        _log.Add($"seconds@{Time.FrameCount}");
        yield return WaitForEndOfFrame.Instance;
        _log.Add($"end@{Time.FrameCount}");
        yield return Nested();
        _log.Add($"after-nested@{Time.FrameCount}");
    }

    private IEnumerator Nested()
    {
        yield return null;
        _log.Add($"nested@{Time.FrameCount}");
    }

    [Fact]
    public void Waits_resume_at_the_right_frames()
    {
        // Moves the frame count to 1 before the start, which explains "start@1".
        _host.Step();
        _owner.StartCoroutine(Waits());
        _host.RunFrames(8);
        // The end-of-frame wait finishes within frame 5. The nested routine also starts there,
        // resumes in frame 6 and lets the outer one continue in that same frame.
        Assert.Equal(new[] { "start@1", "next@2", "seconds@5", "end@5", "nested@6", "after-nested@6" }, _log);
    }

    private IEnumerator Scaled()
    {
        yield return new WaitForSeconds(0.5f);
        _log.Add("scaled");
    }

    private IEnumerator Real()
    {
        yield return new WaitForSecondsRealtime(0.5f);
        _log.Add("real");
    }

    [Fact]
    public void Scaled_waits_stall_at_time_scale_zero_and_real_ones_do_not()
    {
        Time.TimeScale = 0;
        _owner.StartCoroutine(Scaled());
        _owner.StartCoroutine(Real());
        // Ten frames are 1 s of real time, enough for the real wait of 0.5 s, while scaled time
        // stands still.
        _host.RunFrames(10);
        Assert.Equal(new[] { "real" }, _log);
        Time.TimeScale = 1;
        // Six frames give 0.6 s of scaled time, one frame more than the 0.5 s wait needs, which
        // leaves room for rounding.
        _host.RunFrames(6);
        Assert.Equal(new[] { "real", "scaled" }, _log);
    }

    private IEnumerator Forever()
    {
        while (true)
        {
            _log.Add("tick");
            yield return null;
        }
    }

    [Fact]
    public void Stopping_deactivating_or_destroying_the_owner_ends_coroutines()
    {
        var co = _owner.StartCoroutine(Forever());
        _host.RunFrames(2);
        co.Stop();
        _host.RunFrames(2);
        // One tick from the start and two from the frames; stopping adds no more.
        Assert.Equal(3, _log.Count);

        _owner.StartCoroutine(Forever());
        _owner.GameObject.SetActive(false);
        _host.RunFrames(2);
        // Only the tick made by the start itself, as the owner is inactive before the next frame.
        Assert.Equal(4, _log.Count);

        _owner.GameObject.SetActive(true);
        _owner.StartCoroutine(Forever());
        EngineObject.Destroy(_owner.GameObject);
        _host.RunFrames(3);
        // The start adds a fifth tick. Destroy takes effect only at the end of the frame, so a
        // sixth follows. Activating the owner again did not revive the earlier coroutine, which
        // would have added more.
        Assert.Equal(6, _log.Count);
        Assert.Equal(0, _host.World.Coroutines.Count);
    }

    private IEnumerator Fixed()
    {
        yield return WaitForFixedUpdate.Instance;
        _log.Add($"fixed@{_host.World.Time.FixedStepCount}");
    }

    [Fact]
    public void Fixed_waits_resume_after_a_fixed_step()
    {
        _owner.StartCoroutine(Fixed());
        Assert.Empty(_log);
        _host.Step();
        // The coroutine resumes right after the first fixed step, while the count is still 1.
        Assert.Equal(new[] { "fixed@1" }, _log);
    }
}
