/*
 * Checks a battle role's health, its animation states, its death and the display above its head.
 * OnHitEvent drives most of it: a hit lowers CurHp, moves the bar, shows a damage number and plays
 * the hit or death state, and a fatal one also starts the timer that hides the object. Tests boot
 * a host first and then build the role, because the display is made from the content that the host
 * was booted with. The RoleHeadContent fixture is shared by the class, while the host belongs to a
 * single test.
 */
using System.Numerics;
using Tarn.Engine;
using Tarn.UI;
using TarnGame;

namespace Tarn.Game.Tests.battle.targets;

public sealed class BattleRoleBehaviourTests : IClassFixture<RoleHeadContent>, IDisposable
{
    private readonly RoleHeadContent _content;
    /// <summary>
    /// Set by the test itself, since the content to boot differs; Dispose allows for a test that
    /// failed before it had a host.
    /// </summary>
    private EngineHost _host;

    public BattleRoleBehaviourTests(RoleHeadContent content) => _content = content;

    public void Dispose() => _host?.Dispose();

    private BattleRoleBehaviour Role(int hp, string package = null, bool withHead = true)
    {
        // A null package here means the complete one, so the case without a package cannot use
        // this helper and calls Boot(null) itself.
        _host = _content.Boot(package ?? RoleHeadContent.Package());
        return TestTargets.Role(hp, withHead);
    }

    private static UiComponent Display(BattleRoleBehaviour role)
    {
        // Finds the display by its panel component and gives null if the role has none; Bar and
        // Font need it to exist.
        foreach (var child in role.Transform.Children)
            if (child.GetComponent<UiWorldPanel>() is { } panel) return panel.Ui;
        return null;
    }

    private static UiProgressBar Bar(BattleRoleBehaviour role) => (UiProgressBar)Display(role).GetChild("Pro_Hp");

    private static UiComponent Font(BattleRoleBehaviour role, int n) => (UiComponent)Display(role).GetChild("Com_DamageFont" + n);

    private static string DamageText(UiComponent font) => ((UiTextField)font.GetChild("Txt_Damage")).Text;

    [Fact]
    public void The_display_sits_above_the_head_with_full_health_and_hidden_numbers()
    {
        _host = _content.Boot(RoleHeadContent.Package());
        var role = TestTargets.Figure("Enemy").AddComponent<BattleRoleBehaviour>();
        role.InitUI(60, 100);

        var display = role.Transform.Children.Single(c => c.GetComponent<UiWorldPanel>() != null);
        // The display's height is a local offset from the role.
        Assert.Equal(new Vector3(0f, 2.6f, 0f), display.LocalPosition);
        Assert.Equal(100, Bar(role).Max);
        Assert.Equal(60, Bar(role).Value);
        Assert.False(Font(role, 1).Visible);
        Assert.False(Font(role, 2).Visible);
        Assert.Equal((60, 100), (role.CurHp, role.MaxHp));
    }

    [Theory]
    [InlineData(false, "die_com")]
    [InlineData(true, "die")]
    public void Four_hits_of_30_on_100_show_70_40_10_then_kill(bool head, string deathState)
    {
        var role = Role(100);
        // The last hit takes 30 from the remaining 10, so health stops at 0 while the number still
        // shows the full 30. Whether the fatal hit struck the head decides the death state.
        int[] expected = { 70, 40, 10, 0 };
        for (var i = 0; i < expected.Length; i++)
        {
            role.OnHitEvent(head, 30);
            Assert.Equal(expected[i], role.CurHp);
            Assert.Equal(expected[i], Bar(role).Value);
            Assert.True(Font(role, 1).Visible);
            Assert.Equal("30", DamageText(Font(role, 1)));
            Assert.True(Font(role, 1).GetTransition("Ani_Fly1").Playing);
            Assert.Equal(i < 3 ? "hit" : deathState, TestTargets.State(role));
            Assert.Equal(i == 3, role.IsDead);
            _host.RunSeconds(0.5);
            // Value jumps to the new health with the hit, while DisplayedValue needs the half
            // second just run to catch up.
            Assert.Equal(expected[i], Bar(role).DisplayedValue, 3);
        }
        // Hits half a second apart are all shown on the first number, so the second one is never
        // brought up.
        Assert.False(Font(role, 2).Visible);
        Assert.True(UiTimers.Exists(role.OnRemoveSelf));
    }

    [Fact]
    public void The_bar_runs_to_the_new_health_over_half_a_second()
    {
        var role = Role(100);
        role.OnHitEvent(false, 40);
        _host.RunSeconds(0.25);
        // An even run from 100 to 60 would be at 80 here; the wide range also accepts an eased
        // one.
        Assert.InRange(Bar(role).DisplayedValue, 65, 95);
        _host.RunSeconds(0.3);
        Assert.Equal(60, Bar(role).DisplayedValue, 3);
    }

    [Theory]
    [InlineData(100, 100, -20, 100, "-20", false)]
    [InlineData(50, 100, -20, 70, "-20", false)]
    [InlineData(10, 100, int.MaxValue, 0, "2147483647", true)]
    [InlineData(100, 100, int.MinValue, 100, "-2147483648", false)]
    [InlineData(30, 100, 30, 0, "30", true)]
    [InlineData(5, -1, 1, 0, "1", true)]
    public void Health_stays_between_zero_and_full(int hp, int maxHp, int damage, int expectedHp, string shown, bool dead)
    {
        _host = _content.Boot(RoleHeadContent.Package());
        var role = TestTargets.Figure("Enemy").AddComponent<BattleRoleBehaviour>();
        role.InitUI(hp, maxHp);
        // Negative damage heals, but not beyond full health. For int.MinValue a plain int
        // subtraction from 100 would wrap round to -2147483548 and kill the role, whereas the
        // result must be 100. In the last row the maximum of -1 is below the lower limit, and
        // health still ends at 0.
        role.OnHitEvent(false, damage);
        Assert.Equal(expectedHp, role.CurHp);
        Assert.Equal(shown, DamageText(Font(role, 1)));
        Assert.Equal(dead, role.IsDead);
    }

    [Fact]
    public void Two_fatal_hits_in_one_frame_die_once()
    {
        var role = Role(20);
        // Both hits come without a step between them. The first one kills, so its head state and
        // its number 25 must survive the second.
        role.OnHitEvent(true, 25);
        role.OnHitEvent(false, 40);
        Assert.True(role.IsDead);
        Assert.Equal("die", TestTargets.State(role));
        Assert.Equal("25", DamageText(Font(role, 1)));
        _host.Step();
        Assert.Equal("die", TestTargets.State(role));
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.1f)]
    public void A_dead_role_is_hidden_two_real_seconds_after_death(float timeScale)
    {
        var role = Role(10);
        Time.TimeScale = timeScale;
        role.OnHitEvent(false, 10);
        // The 2 s limit is tested at 1.9 s and 2.1 s; on scaled time the slow case would take 20
        // s. The object is only switched off and stays usable afterwards.
        _host.RunSeconds(1.9);
        Assert.True(role.GameObject.ActiveSelf);
        _host.RunSeconds(0.2);
        Assert.False(role.GameObject.ActiveSelf);
        Assert.False(role.GameObject.IsDestroyed);
        Assert.False(UiTimers.Exists(role.OnRemoveSelf));
    }

    [Fact]
    public void Destroying_a_dead_role_cancels_its_hide_timer()
    {
        var role = Role(10);
        role.OnHitEvent(false, 10);
        // The role is destroyed before the 2 s have passed; a timer left running would later call
        // into a destroyed object.
        EngineObject.Destroy(role.GameObject);
        _host.Step();
        Assert.False(UiTimers.Exists(role.OnRemoveSelf));
        _host.RunSeconds(2.5);
        Assert.True(role.GameObject.IsDestroyed);
    }

    [Fact]
    public void Hits_after_death_change_nothing()
    {
        var role = Role(10);
        role.OnHitEvent(false, 10);
        // A heal is the telling case: it must neither revive the role nor replace the number 10.
        role.OnHitEvent(false, -50);
        Assert.Equal(0, role.CurHp);
        Assert.Equal("10", DamageText(Font(role, 1)));
        Assert.Equal("die_com", TestTargets.State(role));
    }

    /// <summary>
    /// Names the one part that a case leaves out; the test builds its content or its figure to
    /// match.
    /// </summary>
    public enum MissingPart
    {
        NoHeadChild,
        NoResource,
        NoPackage,
        NoHpBar,
        NoFirstFont,
    }

    [Theory]
    [InlineData(MissingPart.NoHeadChild)]
    [InlineData(MissingPart.NoResource)]
    [InlineData(MissingPart.NoPackage)]
    [InlineData(MissingPart.NoHpBar)]
    [InlineData(MissingPart.NoFirstFont)]
    public void A_role_without_a_full_display_still_loses_health_and_dies(MissingPart missing)
    {
        // The display fails at a different point in each case. NoHeadChild takes the default arm
        // because its content is complete and the figure built below lacks the part.
        _host = missing switch
        {
            MissingPart.NoResource => new EngineHost(),
            MissingPart.NoPackage => _content.Boot(null),
            MissingPart.NoHpBar => _content.Boot(RoleHeadContent.Package(withHpBar: false)),
            MissingPart.NoFirstFont => _content.Boot(RoleHeadContent.Package(withFirstFont: false)),
            _ => _content.Boot(RoleHeadContent.Package()),
        };
        var role = TestTargets.Role(60, withHead: missing != MissingPart.NoHeadChild);

        role.OnHitEvent(false, 30);
        Assert.Equal((30, "hit"), (role.CurHp, TestTargets.State(role)));
        role.OnHitEvent(true, 30);
        Assert.Equal((0, "die"), (role.CurHp, TestTargets.State(role)));
        Assert.True(role.IsDead);
        _host.RunSeconds(2.1);
        Assert.False(role.GameObject.ActiveSelf);
        // Comparing for equality also demands that the message stays out of the log in the other
        // cases.
        Assert.Equal(missing == MissingPart.NoResource, _host.Log.Contains("can't find ui prefab : Com_RoleHead"));
    }

    [Fact]
    public void Without_its_first_number_the_display_shows_hits_on_the_other()
    {
        var role = Role(100, RoleHeadContent.Package(withFirstFont: false));
        role.OnHitEvent(false, 12);
        // The second number steps in when the first does not exist, so the hit is still shown.
        Assert.True(Font(role, 2).Visible);
        Assert.Equal("12", DamageText(Font(role, 2)));
    }

    [Fact]
    public void The_display_keeps_its_world_rotation_when_the_role_turns()
    {
        var role = Role(100);
        var display = role.Transform.Children.Single(c => c.GetComponent<UiWorldPanel>() != null);
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        role.SetRotation(turn);
        // A quaternion and its negative are the same rotation, so the size of the dot product is
        // compared with 1.
        Assert.True(MathF.Abs(Quaternion.Dot(turn, role.Transform.LocalRotation)) > 0.9999f, $"role rotation {role.Transform.LocalRotation}");
        // The display is a child of the turned role, so its local rotation has to cancel the
        // quarter turn.
        Assert.True(MathF.Abs(Quaternion.Dot(display.Rotation, Quaternion.Identity)) > 0.9999f, $"display rotation {display.Rotation}");

        role.SetUIVisible(false);
        Assert.False(display.GameObject.ActiveSelf);
        role.SetUIVisible(true);
        Assert.True(display.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData("hit", false, "hit", true)]
    [InlineData("hit", true, "hit", false)]
    [InlineData("", true, "stand", false)]
    [InlineData(null, false, "stand", false)]
    public void PlayAni_cross_fades_or_starts_at_once(string name, bool isNow, string expectedState, bool fading)
    {
        _host = new EngineHost();
        var role = TestTargets.Figure("Enemy").AddComponent<BattleRoleBehaviour>();
        _host.RunSeconds(0.5);
        // An empty or null name falls back to "stand", which is already playing, so no fade begins
        // even when isNow is false. For a real fade the new state is reported while the transition
        // still runs.
        role.PlayAni(name, isNow);
        var animator = role.GetComponent<Animator>();
        Assert.Equal(expectedState, TestTargets.State(role));
        Assert.Equal(fading, animator.IsInTransition(0));
    }

    [Fact]
    public void PlayAni_now_restarts_the_playing_state()
    {
        _host = new EngineHost();
        var role = TestTargets.Figure("Enemy").AddComponent<BattleRoleBehaviour>();
        _host.RunSeconds(0.5);
        var animator = role.GetComponent<Animator>();
        // Makes sure the state has advanced first; otherwise the zero below would prove nothing.
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).NormalizedTime > 0.4f);
        role.PlayAni("stand", true);
        Assert.Equal(0f, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime);
    }

    [Fact]
    public void A_role_without_an_animator_gets_one()
    {
        _host = new EngineHost();
        var role = TestTargets.Figure("Enemy", withAnimator: false).AddComponent<BattleRoleBehaviour>();
        // The animator must be there as soon as the component is added, before InitUI is called.
        Assert.NotNull(role.GetComponent<Animator>());
        role.InitUI(10, 10);
        role.OnHitEvent(false, 10);
        Assert.True(role.IsDead);
    }
}
