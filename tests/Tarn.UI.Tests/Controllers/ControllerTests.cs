/*
 * Tests UI controllers, whose selected page sets the visibility, position and alpha of child
 * objects, and transitions, which move a text along keyframes on engine time. The constructor
 * loads the Battle package and builds Com_Aim for the controller tests; the transition tests
 * create their own DamageFont and play Ani_Fly1. That animation lasts 0.5 s and takes Y evenly
 * from 0 to -50, and the expected positions follow from this and the frame length.
 */
using System.Numerics;
using Tarn.Engine;

namespace Tarn.UI.Tests.Controllers;

public sealed class ControllerTests : IDisposable
{
    /// <summary>
    /// With 0.1 s a frame, each frame at normal speed moves the text by -10. The host is created
    /// before the constructor body builds any UI object.
    /// </summary>
    private readonly EngineHost _host = new() { FrameDelta = 0.1 };
    private readonly UiComponent _aim;
    private readonly UiController _status;
    private readonly UiImage _img1;
    private readonly UiImage _img2;

    public ControllerTests()
    {
        TestPackages.AddBattle();
        _aim = (UiComponent)UiPackage.CreateObject("Battle", "Com_Aim");
        _status = _aim.GetController("Ctrl_Status");
        _img1 = (UiImage)_aim.GetChild("Img_Status1");
        _img2 = (UiImage)_aim.GetChild("Img_Status2");
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// A child can be hidden by its own Visible flag or by a controller page through GearHidden, so
    /// both count.
    /// </summary>
    private static bool Shown(UiObject o) => o.Visible && !o.GearHidden;

    [Theory]
    [InlineData(0, false, false)]
    [InlineData(1, true, false)]
    [InlineData(2, true, true)]
    public void The_selected_page_decides_which_children_show(int page, bool first, bool second)
    {
        _status.SelectedIndex = page;
        Assert.Equal(first, Shown(_img1));
        Assert.Equal(second, Shown(_img2));
    }

    [Fact]
    public void Page_values_apply_on_their_page_and_the_own_values_elsewhere()
    {
        _status.SelectedIndex = 2;
        Assert.Equal(Vector2.Zero, _img2.Position);
        Assert.Equal(0.5f, _img2.Alpha);
        // Leaving page 2 must bring back the image's own position and alpha, not keep those of the
        // page.
        _status.SelectedIndex = 1;
        Assert.Equal(new Vector2(68, 68), _img2.Position);
        Assert.Equal(1f, _img2.Alpha);
    }

    [Fact]
    public void Pages_are_named_a_change_is_reported_and_a_bad_index_refused()
    {
        var changes = new List<int>();
        _status.OnChanged.Add(c => changes.Add(((UiController)c.Sender).SelectedIndex));
        Assert.Equal(3, _status.PageCount);
        Assert.Equal("idle", _status.SelectedPage);
        _status.SelectedPage = "lv2";
        // Page 'lv2' is already index 2, so this changes nothing, and the unknown name below is
        // ignored; hence the single recorded change.
        _status.SelectedIndex = 2;
        _status.SelectedPage = "missing";
        Assert.Equal(new[] { 2 }, changes);
        Assert.Equal(0, _status.PreviousIndex);
        Assert.Equal(1, _status.GetPageIndex("lv1"));
        // Three pages make 0 to 2 the valid range. An unknown name is ignored, but a bad index
        // throws.
        Assert.Throws<ArgumentOutOfRangeException>(() => _status.SelectedIndex = 3);
    }

    [Fact]
    public void A_transition_plays_its_keyframes_on_engine_time_and_reports_its_end()
    {
        var font = (UiComponent)UiPackage.CreateObject("Battle", "DamageFont");
        var text = font.GetChild("Txt_Damage");
        var fly = font.GetTransition("Ani_Fly1");
        var done = 0;
        // At half speed a frame advances the animation by 0.05 s: five frames reach 0.25 s, the
        // midpoint at -25, and twelve reach 0.6 s, past the end.
        Time.TimeScale = 0.5f;
        fly.Play(() => done++);
        Assert.True(fly.Playing);
        _host.RunFrames(5);
        Assert.Equal(-25f, text.Y, 3);
        Assert.Equal(1f, text.Alpha);
        _host.RunFrames(7);
        Assert.Equal(-50f, text.Y, 3);
        Assert.Equal(0f, text.Alpha);
        Assert.False(fly.Playing);
        Assert.Equal(1, done);
        Assert.Equal(0.5f, fly.TotalDuration);
    }

    [Fact]
    public void Playing_again_restarts_from_the_first_keyframe()
    {
        var font = (UiComponent)UiPackage.CreateObject("Battle", "DamageFont");
        var text = font.GetChild("Txt_Damage");
        var fly = font.GetTransition("Ani_Fly1");
        fly.Play();
        _host.RunFrames(3);
        Assert.Equal(-30f, text.Y, 3);
        fly.Play();
        // Play applies the first keyframe at once, before any frame runs.
        Assert.Equal(0f, text.Y);
        _host.RunFrames(2);
        Assert.Equal(-20f, text.Y, 3);
    }

    [Fact]
    public void Stop_jumps_to_the_end_or_leaves_things_where_they_are()
    {
        var font = (UiComponent)UiPackage.CreateObject("Battle", "DamageFont");
        var text = font.GetChild("Txt_Damage");
        var fly = font.GetTransition("Ani_Fly1");
        var done = 0;
        fly.Play(() => done++);
        _host.RunFrames(2);
        // Stopped this way, the text stays at -20 and the callback is not run; the ten frames
        // after it show that nothing still moves.
        fly.Stop(false, false);
        Assert.Equal(-20f, text.Y, 3);
        Assert.Equal(1f, text.Alpha);
        _host.RunFrames(10);
        Assert.Equal(-20f, text.Y, 3);

        fly.Play(() => done++);
        _host.Step();
        // Without arguments, Stop jumps to the final values but leaves the callback out. Only the
        // call with both arguments true, further down, runs it.
        fly.Stop();
        Assert.Equal(-50f, text.Y, 3);
        Assert.Equal(0f, text.Alpha);
        Assert.Equal(0, done);
        fly.Play(() => done++);
        fly.Stop(true, true);
        Assert.Equal(1, done);
    }

    [Fact]
    public void A_looping_transition_runs_until_stopped()
    {
        var font = (UiComponent)UiPackage.CreateObject("Battle", "DamageFont");
        var text = font.GetChild("Txt_Damage");
        var fly = font.GetTransition("Ani_Fly1");
        var done = 0;
        // A count of -1 repeats without end: 40 frames are 4 s, or eight rounds, and the callback
        // never runs, not even on the stop.
        fly.Play(-1, 0f, () => done++);
        _host.RunFrames(40);
        Assert.True(fly.Playing);
        Assert.InRange(text.Y, -50f, 0f);
        fly.Stop(false, false);
        Assert.False(fly.Playing);
        Assert.Equal(0, done);
    }

    [Fact]
    public void A_delayed_play_with_two_rounds_waits_then_repeats()
    {
        var font = (UiComponent)UiPackage.CreateObject("Battle", "DamageFont");
        var text = font.GetChild("Txt_Damage");
        var fly = font.GetTransition("Ani_Fly1");
        var done = 0;
        // A value outside the animation's range shows that the delay leaves the text alone and
        // does not apply the first keyframe early.
        text.Y = 7f;
        fly.Play(2, 0.3f, () => done++);
        _host.RunFrames(2);
        Assert.Equal(7f, text.Y);
        // The end comes at 0.3 + 2 × 0.5 = 1.3 s. Eleven frames are 1.1 s, still in the second
        // round, and 21 frames are well past it.
        _host.RunFrames(9);
        Assert.True(fly.Playing);
        Assert.Equal(0, done);
        _host.RunFrames(10);
        Assert.False(fly.Playing);
        // The callback runs once for the whole play, not once a round.
        Assert.Equal(1, done);
    }
}
