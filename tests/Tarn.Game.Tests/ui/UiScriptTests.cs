/*
 * Runs Lua chunks against the shipped UI packages and checks, from C#, both the values they return
 * and what they did to the live UI. The RepositoryUi fixture builds the content once for the
 * class, while each test boots its own host on it. Run uses the current host's Lua state, so a
 * global set by one chunk can be read by a later one in the same test.
 */
using System.Numerics;
using Tarn.Engine;
using Tarn.Game.Tests.resources;
using Tarn.UI;
using TarnCore;

namespace Tarn.Game.Tests.ui;

/// <summary>Scripts building views from the shipped packages through the bound classes.</summary>
public sealed class UiScriptTests : IClassFixture<RepositoryUi>, IDisposable
{
    private readonly EngineHost _host;

    public UiScriptTests(RepositoryUi ui) => _host = ui.Content.Boot();

    /// <summary>
    /// The next Boot, or the fixture's own Dispose, disposes this same host again, so
    /// EngineHost.Dispose has to stand a second call.
    /// </summary>
    public void Dispose() => _host.Dispose();

    private static object[] Run(string chunk) => InstanceManager.Lua.Lua.DoString(chunk);

    [Fact]
    public void Scripts_load_packages_build_windows_and_drive_bars_texts_controllers_and_transitions()
    {
        // clicks is deliberately global, for the later "return clicks"; the locals end with the
        // chunk.
        var results = Run("""
            local P = TarnCore.ExUIPackage
            P.LoadPackage("GameUpdate")
            local view = UiPackage.CreateObject("GameUpdate", "GameUpdateView")
            local win = UiWindow.New()
            win.ContentPane = view
            win:Show()
            local bar = view:GetChild("Pro_Loading")
            bar.Max = 100
            bar.Value = 37
            view:GetChild("m_Text_percent").Text = "37%"
            view:GetTransition("ani_load"):Play()
            local msg = UiPackage.CreateObject("检查更新", "更新提示界面")
            msg:GetController("Ctrl_ExistError").SelectedIndex = 1
            local sure = msg:GetChild("Btn_Sure")
            sure.Title = "重试"
            clicks = 0
            sure.OnClick:Set(function() clicks = clicks + 1 end)
            local msgWin = UiWindow.New()
            msgWin.ContentPane = msg
            msgWin:Show()
            return win.IsShowing, bar:GetChild("bar").FillAmount, view:GetTransition("ani_load").Playing,
                   msg:GetChild("Btn_Tip").Visible, P.CreateExtensionUrl("Common", "3DHolder"), P.UiBundleStandardName, P.UIDir
            """);
        Assert.Equal(true, results[0]);
        // 37 of 100 fills 0.37 of the bar. The cast unboxes, so the number must arrive as a
        // double.
        Assert.Equal(0.37, (double)results[1], 4);
        Assert.Equal(new object[] { true, true, "ui://Common/3DHolder", "res/assetbundle_ui_{0}.bundle", "UI/" }, results[2..]);

        // msgWin was shown after win, so it is the last child of the root.
        var sure = (UiButton)((UiWindow)UiRoot.Instance.Children[^1]).ContentPane.GetChild("Btn_Sure");
        Assert.Equal("重试", sure.Title);
        var centre = sure.LocalToGlobal(sure.Size / 2);
        // Touches count y from the bottom of the screen and the UI from the top, so y is flipped:
        // 100 down on a 720 high screen is 620.
        var p = new Vector2(centre.X, _host.World.App.ScreenHeight - centre.Y);
        _host.Input.Touch(0, p, TouchPhase.Began).Touch(0, p, TouchPhase.Ended);
        _host.RunFrames(3);
        Assert.Equal(1L, Run("return clicks")[0]);

        Run("""TarnCore.ExUIPackage.UnloadPackage("GameUpdate")""");
        // Looks at every package record, so packages held on behalf of GameUpdate must be released
        // too.
        Assert.All(ExUIPackage.Datas.Values, d => Assert.Equal(0, d.refCount));
    }

    [Fact]
    public void Scripts_place_and_spin_a_model_in_the_3D_holder_and_point_loaders_at_package_items()
    {
        // The holder is kept in a global so that its rotation can be read after frames have run.
        var results = Run("""
            TarnCore.ExUIPackage.LoadPackage("Common")
            local h = UiPackage.CreateObject("Common", "3DHolder")
            h:SetModel_Perfabs(GameObject.New("Model"), Vector3(2, 2, 2), Vector3(0, 0, 0), false)
            h.CanRotation = true
            h:SetAutoRotation(true, 3)
            holder = h
            local loader = UiObjectFactory.NewLoader()
            loader.Url = "ui://Common/spinner"
            return h.Model.Name, h.ModelScale, loader.LoadFailed, loader
            """);
        Assert.Equal(new object[] { "Model", new Vector3(2, 2, 2), false }, results[..3]);
        Assert.IsType<ExLoader>(results[3]);
        _host.RunFrames(2);
        // Two frames at a step of 3 turn the model to 6 about y.
        Assert.Equal(6.0, Convert.ToDouble(Run("return holder.ModelEulerAngles.y")[0]), 3);
    }
}
