/*
 * Checks UiWorldPanel, which shows a package component on an object in the world. A panel builds
 * its component from PackageName and ComponentName when its object wakes, or when CreateUi is
 * called. Its items share the root's render list, where a panel entry points to its first item.
 */
using System.Numerics;
using Tarn.Engine;

namespace Tarn.UI.Tests.Screen;

public sealed class UiWorldPanelTests : IDisposable
{
    private readonly EngineHost _host = new();

    /// <summary>
    /// Field initializers run before the constructor body, so the host already exists when the
    /// package is added.
    /// </summary>
    public UiWorldPanelTests() => TestPackages.AddBattle();

    public void Dispose() => _host.Dispose();

    private static GameObject HeadTemplate()
    {
        var template = new GameObject("Com_RoleHead");
        // Switched off before the panel is added, so it cannot wake before its names are set; an
        // instance wakes once it is activated.
        template.SetActive(false);
        var panel = template.AddComponent<UiWorldPanel>();
        panel.PackageName = "Battle";
        panel.ComponentName = "Com_RoleHead";
        return template;
    }

    [Fact]
    public void An_instance_of_a_template_builds_its_component_when_it_wakes()
    {
        var head = EngineObject.Instantiate(HeadTemplate());
        head.SetActive(true);
        var panel = head.GetComponent<UiWorldPanel>();
        Assert.NotNull(panel.Ui);
        Assert.IsType<UiProgressBar>(panel.Ui.GetChild("Pro_Hp"));
    }

    [Fact]
    public void A_panel_draws_in_its_own_pixels_around_the_component_pivot()
    {
        var head = EngineObject.Instantiate(HeadTemplate());
        head.SetActive(true);
        head.Transform.Position = new Vector3(1, 2, 3);
        var panel = head.GetComponent<UiWorldPanel>();
        var list = UiRoot.Instance.GetRenderList();
        Assert.Equal(0, list.ScreenItemCount);
        var draw = Assert.Single(list.Panels.ToArray());
        Assert.Same(panel, draw.Panel);
        var bar = list.Items[draw.FirstItem];
        Assert.Equal(UiDrawKind.Image, bar.Kind);
        // The bar sits at (10, 40) in a 120 × 60 component whose pivot is its bottom middle.
        Assert.Equal(new Vector2(-50, -20), Vector2.Transform(Vector2.Zero, bar.Transform));
        // The pivot is at (60, 60), which gives the offset above: 10 - 60 = -50 and 40 - 60 = -20.
        // The width is half of the full 100.
        Assert.Equal(new Vector2(50, 10), bar.Size);
    }

    [Fact]
    public void A_disabled_or_destroyed_panel_is_not_drawn_and_its_component_goes_with_it()
    {
        var head = EngineObject.Instantiate(HeadTemplate());
        head.SetActive(true);
        var ui = head.GetComponent<UiWorldPanel>().Ui;
        head.SetActive(false);
        _host.Step();
        Assert.Equal(0, UiRoot.Instance.GetRenderList().Panels.Length);
        EngineObject.Destroy(head);
        _host.Step();
        Assert.True(ui.IsDisposed);
    }

    [Fact]
    public void A_missing_component_is_logged()
    {
        var go = new GameObject("p");
        var panel = go.AddComponent<UiWorldPanel>();
        panel.PackageName = "Battle";
        panel.ComponentName = "Nope";
        // The names were set after the component was added, so the build is asked for directly.
        panel.CreateUi();
        Assert.Null(panel.Ui);
        Assert.True(_host.Log.Contains("UI panel 'p': no component 'Nope' in package 'Battle'."));
    }
}
