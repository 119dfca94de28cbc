/*
 * Checks that ParseUtil.WorldToUiObjPoint turns a world point into UI coordinates, at design size
 * and at half size, by starting from a known UI position and projecting it backwards.
 */
using System.Numerics;
using Tarn.Engine;
using Tarn.UI;
using TarnCore;

namespace Tarn.Game.Tests.ui;

public sealed class WorldToUiPointTests
{
    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(540, 960)]
    public void A_world_point_lands_in_the_targets_local_UI_coordinates(int screenWidth, int screenHeight)
    {
        using var host = new EngineHost(new EngineOptions { RethrowExceptions = true, ScreenWidth = screenWidth, ScreenHeight = screenHeight });
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(3, 2, -5);
        // The design width is 1080, so a 540-wide screen gives 0.5 and the design point (300, 420)
        // lies at screen (150, 750).
        var scale = screenWidth / 1080f;
        // 300 design units from the left, 420 from the top: the engine's screen point counts from the bottom.
        var world = camera.ScreenToWorldPoint(new Vector3(300 * scale, screenHeight - 420 * scale, 12));
        var panel = new UiComponent();
        panel.SetXY(100, 100);
        UiRoot.Instance.AddChild(panel);

        AssertNear(new Vector2(300, 420), ParseUtil.WorldToUiObjPoint(camera, world, null));
        // A null target gives root coordinates; the panel at (100, 100) takes its own offset away,
        // leaving (200, 320).
        AssertNear(new Vector2(200, 320), ParseUtil.WorldToUiObjPoint(camera, world, panel));
    }

    private static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 0.01f, $"{actual} is not {expected}");
}
