/*
 * Runs the aim indicator's wrapper over a component that lacks its rings and controller, and
 * checks that this costs one logged error while growing and placing still work.
 */
using System.Numerics;
using Tarn.Engine;
using Tarn.UI;
using TarnGame;

namespace Tarn.Game.Tests.battle;

public sealed class AimTipsWrapperTests : IDisposable
{
    private readonly EngineHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void An_indicator_without_its_rings_and_controller_is_logged_once_and_still_grows_and_moves()
    {
        var parent = new UiComponent { Name = "View" };
        parent.SetXY(10, 20);
        var bare = new UiComponent { Name = "Com_Bare" };
        parent.AddChild(bare);

        var tips = new AimTipsWrapper(bare);
        tips.StartAction(0.8f);
        // SetXY takes a global point: the parent stands at (10, 20), so (110, 220) becomes the
        // local (100, 200) checked below.
        tips.SetXY(new Vector2(110, 220));
        _host.RunSeconds(1.0);
        // Read before KillAction, which puts the scale back to one.
        var grown = bare.Scale.X;
        tips.KillAction();

        var error = Assert.Single(_host.Log.Lines, l => l.Level == LogLevel.Error);
        Assert.Contains("'Com_Bare' needs images Img_Status1 and Img_Status2 and a controller Ctrl_Status", error.Message);
        Assert.InRange(grown, 1.1f, 1.5f);
        Assert.Equal(Vector2.One, bare.Scale);
        Assert.Equal(new Vector2(100, 200), bare.Position);
        Assert.Equal(1, tips.GetAimLv());
    }
}
