/*
 * Checks the flat list of draw items that UiRoot builds from the object tree: order, screen
 * transforms, multiplied alpha, and what is left out. The tests put objects from the Battle
 * package under the root and read GetRenderList. That list is cached for the frame, so a change
 * made after reading it shows up only after the host steps. One further test covers how rich text
 * is cut into the runs to be drawn.
 */
using System.Numerics;
using Tarn.Engine;

namespace Tarn.UI.Tests.Core;

public sealed class UiRenderListTests : IDisposable
{
    /// <summary>
    /// A 540 by 960 screen gives a content scale of 0.5, so the expected pixel values are half the
    /// root units.
    /// </summary>
    private readonly EngineHost _host = new(new EngineOptions { RethrowExceptions = true, ScreenWidth = 540, ScreenHeight = 960 });

    public UiRenderListTests() => TestPackages.AddBattle();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_screen_is_drawn_in_tree_order_in_screen_pixels_with_alpha_multiplied()
    {
        var view = (UiComponent)UiPackage.CreateObject("Battle", "BattleView");
        view.Alpha = 0.5f;
        UiRoot.Instance.AddChild(view);
        var aim = (UiComponent)view.GetChild("Com_Aim");
        aim.GetController("Ctrl_Status").SelectedIndex = 2;
        ((UiImage)aim.GetChild("Img_Status1")).FillAmount = 0.5f;
        ((UiImage)aim.GetChild("Img_Status2")).FillAmount = 0.5f;

        var list = UiRoot.Instance.GetRenderList();
        // Image items here carry no Source, so the texture width stands for them in the
        // comparison.
        var kinds = list.Items.ToArray().Select(i => (i.Kind, i.Source?.Name ?? i.Texture?.Width.ToString())).ToArray();
        Assert.Equal(new (UiDrawKind, string)[]
        {
            (UiDrawKind.Graph, "bg"), (UiDrawKind.Text, "title"),
            (UiDrawKind.Image, "64"),
            (UiDrawKind.Image, "64"), (UiDrawKind.Image, "64"),
        }, kinds);
        var bg = list.Items[0];
        Assert.Equal(new Vector2(450, 10), Vector2.Transform(Vector2.Zero, bg.Transform));
        // The button background of 160 by 60 units becomes 80 by 30 pixels, from (450, 10) to
        // (530, 40).
        Assert.Equal(new Vector2(530, 40), Vector2.Transform(bg.Size, bg.Transform));
        Assert.Equal(0.5f, bg.Color.W, 5);
        var status2 = list.Items[4];
        // Alpha is multiplied down the tree: the view's 0.5 times another 0.5 below it gives 0.25.
        Assert.Equal(0.25f, status2.Color.W, 5);
        Assert.Equal(UiFillMethod.Radial360, status2.Fill.Method);
        Assert.Equal(list.Items.Length, list.ScreenItemCount);
    }

    [Fact]
    public void Hidden_and_transparent_objects_and_an_empty_fill_draw_nothing()
    {
        var aim = (UiComponent)UiPackage.CreateObject("Battle", "Com_Aim");
        UiRoot.Instance.AddChild(aim);
        Assert.Equal(0, UiRoot.Instance.GetRenderList().Items.Length);
        aim.GetController("Ctrl_Status").SelectedIndex = 1;
        ((UiImage)aim.GetChild("Img_Status1")).FillAmount = 0.3f;
        // Without this step the list read above would be returned again, still empty.
        _host.Step();
        Assert.Equal(1, UiRoot.Instance.GetRenderList().Items.Length);
        aim.Alpha = 0f;
        _host.Step();
        Assert.Equal(0, UiRoot.Instance.GetRenderList().Items.Length);
    }

    [Fact]
    public void The_list_is_built_once_a_frame()
    {
        UiRoot.Instance.AddChild(UiPackage.CreateObject("Battle", "Btn_Sure"));
        var first = UiRoot.Instance.GetRenderList();
        // The frame number is copied first because the next build refills the same list object,
        // which would change first.Frame as well.
        var frame = first.Frame;
        UiRoot.Instance.RemoveChildren(dispose: true);
        // The button is already gone, but its background and title stay in the list until the
        // frame ends.
        Assert.Equal(2, UiRoot.Instance.GetRenderList().Items.Length);
        _host.Step();
        var next = UiRoot.Instance.GetRenderList();
        Assert.Same(first, next);
        Assert.Equal(frame + 1, next.Frame);
        Assert.Equal(0, next.Items.Length);
    }

    [Fact]
    public void A_modal_window_draws_the_modal_layer_over_what_lies_below()
    {
        UiConfig.ModalLayerColor = new Vector4(0, 0, 0, 0.5f);
        UiRoot.Instance.AddChild(UiPackage.CreateObject("Battle", "Btn_Sure"));
        new UiWindow { ContentPane = (UiComponent)UiPackage.CreateObject("Battle", "Btn_Sure"), Modal = true }.Show();
        var items = UiRoot.Instance.GetRenderList().Items.ToArray();
        // Items 0 and 1 belong to the button below and 3 and 4 to the window's button, so the
        // modal layer sits between them at 2.
        var modal = items[2];
        Assert.Equal(UiDrawKind.Graph, modal.Kind);
        Assert.Same(UiRoot.Instance.ModalLayer, modal.Source);
        Assert.Equal(new Vector4(0, 0, 0, 0.5f), modal.Color);
        Assert.Equal(new Vector2(540, 960), Vector2.Transform(modal.Size, modal.Transform));
        Assert.Equal(5, items.Length);
    }

    [Fact]
    public void Rich_text_is_split_into_styled_runs_once()
    {
        // The unknown tag [x] and the closing [/b] without an opening one stay as plain text, and
        // closing a tag brings back the earlier style, here size 20 and not bold.
        var text = new UiRichTextField { Text = "Hit [color=#00ff00]for [size=40][b]30[/b][/size][/color] [x] [/b]", FontSize = 20 };
        var runs = text.Runs;
        Assert.Same(runs, text.Runs);
        Assert.Equal(new[] { "Hit ", "for ", "30", " [x] [/b]" }, runs.Select(r => r.Text));
        Assert.Equal(new Vector4(0, 1, 0, 1), runs[1].Color);
        Assert.Equal((40f, true), (runs[2].FontSize, runs[2].Bold));
        Assert.Equal((20f, false), (runs[3].FontSize, runs[3].Bold));
        // Setting Text drops the cached runs, so the next read splits the new text.
        text.Text = "plain 中文";
        Assert.Equal("plain 中文", Assert.Single(text.Runs).Text);
    }
}
