/*
 * Checks the shipped UI packages against what the start-up windows need from them: their packages,
 * child names and types, controllers, transitions, textures and clickable buttons. The
 * RepositoryUi fixture holds the content for the class, and the constructor boots a new host on it
 * and loads GameUpdate for each test. View then creates a component by package and name, and the
 * test inspects it or shows it under UiRoot. Tests that click or hit-test go through ScreenPoint,
 * which turns a UI position into the engine's input coordinates.
 */
using System.Numerics;
using Tarn.Engine;
using Tarn.UI;
using TarnCore;

namespace Tarn.Game.Tests.ui;

/// <summary>The repository's UI packages, as the start-up flow uses them.</summary>
public sealed class StartUpViewsTests : IClassFixture<RepositoryUi>, IDisposable
{
    private readonly EngineHost _host;

    public StartUpViewsTests(RepositoryUi ui)
    {
        _host = ui.Content.Boot();
        ExUIPackage.LoadPackage("GameUpdate");
    }

    /// <summary>
    /// Disposes the host but not the content, which the fixture owns and later tests reuse. The
    /// next Boot disposes the same host again, so a second Dispose must do no harm.
    /// </summary>
    public void Dispose() => _host.Dispose();

    private static UiComponent View(string package, string component) => Assert.IsAssignableFrom<UiComponent>(UiPackage.CreateObject(package, component));

    [Fact]
    public void Loading_GameUpdate_brings_the_packages_of_the_start_up_windows()
    {
        foreach (var name in new[] { "GameUpdate", "检查更新", "游戏更新", "Common" })
            Assert.NotNull(UiPackage.GetByName(name));
        // One load by name must bring in exactly these four packages; a fifth would mean a new
        // dependency of the start-up flow.
        Assert.Equal(4, ExUIPackage.LoadedIds.Count);
        Assert.IsType<Ex3DHolder>(UiPackage.CreateObject("Common", "3DHolder"));
    }

    [Theory]
    [InlineData("GameUpdate", "GameUpdateView", "Pro_Loading", typeof(UiProgressBar))]
    [InlineData("GameUpdate", "GameUpdateView", "m_Text_percent", typeof(UiRichTextField))]
    [InlineData("检查更新", "更新提示界面", "Txt_Title", typeof(UiTextField))]
    [InlineData("检查更新", "更新提示界面", "Txt_Tip", typeof(UiTextField))]
    [InlineData("检查更新", "更新提示界面", "Btn_Sure", typeof(UiButton))]
    [InlineData("检查更新", "更新提示界面", "Btn_Tip", typeof(UiButton))]
    [InlineData("检查更新", "错误信息界面", "Txt_Title", typeof(UiTextField))]
    [InlineData("检查更新", "错误信息界面", "Btn_Sure", typeof(UiButton))]
    [InlineData("检查更新", "错误信息界面", "Com_Error", typeof(UiComponent))]
    [InlineData("检查更新", "错误信息界面", "Com_Error.Txt_Content", typeof(UiTextField))]
    [InlineData("游戏更新", "更新确认界面", "Txt_Title", typeof(UiTextField))]
    [InlineData("游戏更新", "更新确认界面", "Txt_Tip", typeof(UiTextField))]
    [InlineData("游戏更新", "更新确认界面", "Btn_Sure", typeof(UiButton))]
    public void Every_view_has_the_children_the_start_up_flow_uses(string package, string component, string path, Type kind)
    {
        var view = View(package, component);
        Assert.Equal(new Vector2(1080, 1920), view.Size);
        Assert.IsType(kind, view.GetChildByPath(path));
    }

    [Fact]
    public void The_loading_view_shows_progress_and_spins_while_its_transition_plays()
    {
        var view = View("GameUpdate", "GameUpdateView");
        var bar = (UiProgressBar)view.GetChild("Pro_Loading");
        bar.Max = 100;
        bar.Value = 37;
        // The bar child is filled by Value / Max, here 37 / 100.
        Assert.Equal(0.37f, ((UiImage)bar.GetChild("bar")).FillAmount, 4);

        view.GetTransition("ani_load").Play();
        _host.RunSeconds(0.5);
        // Half a turn after 0.5 s. At 2.5 s the transition is still playing, so it does not end
        // after a single turn.
        Assert.Equal(180f, view.GetChild("Img_Loading").Rotation, 0);
        _host.RunSeconds(2);
        Assert.True(view.GetTransition("ani_load").Playing);
    }

    [Fact]
    public void The_message_window_shows_the_details_button_only_for_an_error()
    {
        var view = View("检查更新", "更新提示界面");
        var controller = view.GetController("Ctrl_ExistError");
        var sure = view.GetChild("Btn_Sure");
        var tip = view.GetChild("Btn_Tip");
        Assert.Equal(0, controller.SelectedIndex);
        // 540 is the middle of the 1080-wide view: with the details button hidden, the confirm
        // button stands centred.
        Assert.Equal(540f, sure.X + sure.Width / 2);
        UiRoot.Instance.AddChild(view);
        Assert.False(IsWithin(UiRoot.Instance.ObjectUnderPoint(ScreenPoint(tip)), tip));

        controller.SelectedIndex = 1;
        // Controller page 1 moves the confirm button clear to the right of the details button,
        // which now takes hits at its own centre.
        Assert.True(sure.X >= tip.X + tip.Width);
        Assert.True(IsWithin(UiRoot.Instance.ObjectUnderPoint(ScreenPoint(tip)), tip));
    }

    [Fact]
    public void A_full_screen_window_of_a_view_takes_clicks_on_its_button()
    {
        var window = new UiWindow { ContentPane = View("游戏更新", "更新确认界面") };
        window.SetPivot(0.5f, 0.5f);
        window.Center();
        // The window takes the full root size after its pivot and centring are set; the tap below
        // shows that the button is still hit where its coordinates say.
        window.SetSize(UiRoot.Instance.Width, UiRoot.Instance.Height);
        var clicks = 0;
        var sure = (UiButton)window.ContentPane.GetChild("Btn_Sure");
        sure.OnClick.Set(() => clicks++);
        window.Show();

        var p = ScreenPoint(sure);
        // Press and release share one point and one finger id, which makes them a click; the
        // frames after them let the host process the queued input.
        _host.Input.Touch(0, p, TouchPhase.Began).Touch(0, p, TouchPhase.Ended);
        _host.RunFrames(3);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Every_image_of_the_views_has_its_texture()
    {
        var views = new[] { View("GameUpdate", "GameUpdateView"), View("检查更新", "更新提示界面"), View("检查更新", "错误信息界面"), View("游戏更新", "更新确认界面") };
        var images = views.SelectMany(Images).ToList();
        // Keeps the texture check from passing on an empty or nearly empty list.
        Assert.True(images.Count > 20);
        Assert.All(images, i => Assert.NotNull(i.Texture));
        Assert.DoesNotContain(_host.Log.Lines, l => l.Level == LogLevel.Error);
    }

    /// <summary>
    /// A hit test can return a part inside the button, such as its image or label, so the parents
    /// are walked up to the button. A null hit gives false.
    /// </summary>
    private static bool IsWithin(UiObject hit, UiObject ancestor)
    {
        for (var o = hit; o != null; o = o.Parent)
            if (o == ancestor) return true;
        return false;
    }

    /// <summary>
    /// Takes the images directly under the component, then descends into child components, so
    /// images inside buttons and bars are found too.
    /// </summary>
    private static IEnumerable<UiImage> Images(UiComponent c) =>
        c.Children.OfType<UiImage>().Concat(c.Children.OfType<UiComponent>().SelectMany(Images));

    /// <summary>The engine screen point (bottom-left origin) over the centre of <paramref name="o"/>.</summary>
    private static Vector2 ScreenPoint(UiObject o)
    {
        var global = o.LocalToGlobal(o.Size / 2);
        // UI coordinates count down from the top, so y is subtracted from the screen height. With
        // a root height of 1920 and a scale of 1, a global y of 420 becomes 1500.
        return new Vector2(global.X, UiRoot.Instance.Height * UiRoot.Instance.ContentScaleFactor - global.Y);
    }
}
