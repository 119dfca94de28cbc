/*
 * Drives UpdateLoadingManager against a booted engine host and checks the windows it leaves on the
 * UI root. Each test case gets a new instance from xUnit, so the constructor boots the content,
 * initialises the views and hands every case a manager that is ready to show windows.
 * StartupScreen finds the window that is showing now and gives null once it is hidden, which is
 * why the tests read it again after a tap. The callbacks write into a list, so one comparison
 * covers which action ran, how often, and whether its window had already gone.
 */
using Tarn.Engine;
using Tarn.Game.Tests.ui;
using Tarn.UI;
using TarnCore;

namespace Tarn.Game.Tests.update;

/// <summary>The start-up views on the repository's UI packages.</summary>
public sealed class UpdateLoadingManagerTests : IDisposable
{
    private readonly UiTestContent _content = new();
    private readonly EngineHost _host;
    private readonly StartupScreen _screen;
    private readonly UpdateLoadingManager _views = new();

    public UpdateLoadingManagerTests()
    {
        // The tip table has to be in the content before Boot, and OnInit has to run before a view
        // is shown; the last test repeats OnInit after DestroyViews for the same reason.
        _host = _content.Repository("ui").File("assets/Config/TipsConfig.json", StartupViews.TipTable()).Boot();
        StartupViews.Init();
        _screen = new StartupScreen(_host);
        _views.OnInit();
    }

    public void Dispose() => _content.Dispose();

    [Fact]
    public void The_loading_view_fills_the_screen_spins_and_shows_the_progress_in_percent()
    {
        _views.StartUpdateLoading();
        _views.UpdateLoadingProgress(37, "check_update");

        var view = StartupScreen.Loading;
        var bar = (UiProgressBar)view.GetChild("Pro_Loading");
        // The bar takes the percentage as it is on a scale of 100, so 37 gives value 37 and the
        // text "37%", not a fraction such as 0.37.
        Assert.Equal((37.0, 100.0), (bar.Value, bar.Max));
        Assert.Equal("37%", StartupScreen.Text(view, "m_Text_percent"));
        Assert.True(view.GetTransition("ani_load").Playing);
        var window = (UiWindow)view.Parent;
        Assert.Equal((UiRoot.Instance.Width, UiRoot.Instance.Height), (window.Width, window.Height));
        Assert.Equal(new System.Numerics.Vector2(0.5f, 0.5f), window.Pivot);
    }

    [Theory]
    [InlineData("", 0)]
    [InlineData("http://x/Lua/a.lua size is error\n", 1)]
    public void The_message_window_offers_details_only_with_an_error_text(string errorStr, int page)
    {
        // The action is null here, so showing the window must not depend on having a callback.
        _views.ShowTipWnd("download_file_error", "retry", null, errorStr);

        var message = StartupScreen.Message;
        Assert.Equal("tips", StartupScreen.Text(message, "Txt_Title"));
        Assert.Equal("download_file_error", StartupScreen.Text(message, "Txt_Tip"));
        Assert.Equal("retry", StartupScreen.Title(message, "Btn_Sure"));
        Assert.Equal(page, message.GetController("Ctrl_ExistError").SelectedIndex);
        // Page 0 is the state without an error text, so there are no details to open and the case
        // ends here.
        if (page == 0) return;

        _screen.Tap(message, "Btn_Tip");
        Assert.Equal(errorStr, StartupScreen.Text(StartupScreen.Details, "Com_Error.Txt_Content"));
        // Opening the details leaves the message in place, so the player can still choose its
        // action afterwards.
        Assert.NotNull(StartupScreen.Message);
    }

    [Theory]
    [InlineData("")]
    [InlineData("details")]
    public void A_message_with_a_quit_shows_it_under_the_action_and_one_without_hides_it(string errorStr)
    {
        var calls = new List<string>();
        // The quit callback records whether the message is gone at the moment it runs, so "quit
        // True" proves that the window is hidden before the action starts. Both error texts are
        // tried because the layout must hold with and without details.
        _views.ShowTipWnd("extract_error", "retry", () => calls.Add("retry"), errorStr, "quit", () => calls.Add("quit " + (StartupScreen.Message == null)));
        var message = StartupScreen.Message;
        var sure = message.GetChild("Btn_Sure");
        var quit = message.GetChild("Btn_Quit");
        Assert.Equal(1, message.GetController("Ctrl_Quit").SelectedIndex);
        Assert.Equal("quit", StartupScreen.Title(message, "Btn_Quit"));
        // Y grows downwards, so the quit button's top must lie at or below the bottom edge of the
        // sure button.
        Assert.True(quit.Y >= sure.Y + sure.Height, "the quit button overlaps the action row");
        Assert.True(message.GetChild("Com_FrameQuit").Y + message.GetChild("Com_FrameQuit").Height >= quit.Y + quit.Height, "the quit button hangs out of the frame");

        _screen.Tap(message, "Btn_Quit");
        Assert.Equal(["quit True"], calls);

        // The same window reused for a message without a quit: no quit button to press.
        _views.ShowTipWnd("download_success_tips", "sure", () => calls.Add("sure"), "");
        Assert.Equal(0, StartupScreen.Message.GetController("Ctrl_Quit").SelectedIndex);
        // Tapping the hidden button must do nothing: the list keeps its single entry, so the
        // earlier quit callback did not run again, and the message stays open.
        _screen.Tap(StartupScreen.Message, "Btn_Quit");
        Assert.Equal(["quit True"], calls);
        Assert.NotNull(StartupScreen.Message);
    }

    [Fact]
    public void A_reused_message_window_runs_only_the_latest_action_and_hides_first()
    {
        var calls = new List<string>();
        _views.ShowTipWnd("first", "one", () => calls.Add("first"), "first details");
        // Shown over the first message without hiding it, so the new action must replace the old
        // one. If handlers piled up, the tap would add "first" to the list as well.
        _views.ShowTipWnd("second", "two", () => calls.Add("second " + (StartupScreen.Message == null)), "");

        Assert.Equal("two", StartupScreen.Title(StartupScreen.Message, "Btn_Sure"));
        _screen.Tap(StartupScreen.Message, "Btn_Sure");

        Assert.Equal(["second True"], calls);
        Assert.Null(StartupScreen.Message);
    }

    [Fact]
    public void The_confirmation_runs_its_latest_action_and_stays_until_hidden()
    {
        var calls = new List<string>();
        _views.ShowUpdateTipView("notice one", () => calls.Add("one"));
        _views.ShowUpdateTipView("notice two", () => calls.Add("two"));
        var confirm = StartupScreen.Confirmation;
        Assert.Equal(("update_title", "notice two", "sure"), (StartupScreen.Text(confirm, "Txt_Title"), StartupScreen.Text(confirm, "Txt_Tip"), StartupScreen.Title(confirm, "Btn_Sure")));

        _screen.Tap(confirm, "Btn_Sure");
        Assert.Equal(["two"], calls);
        // Unlike the message window, the confirmation does not close on its own tap; the caller
        // has to call HideUpdateTipView.
        Assert.Same(confirm, StartupScreen.Confirmation);
        _views.HideUpdateTipView();
        Assert.Null(StartupScreen.Confirmation);
    }

    [Fact]
    public void DestroyViews_closes_every_window_and_gives_the_package_back_and_a_new_start_builds_anew()
    {
        _views.StartUpdateLoading();
        _views.ShowTipWnd("tip", "retry", null, "details");
        _views.ShowErrorWnd("details");
        _views.ShowUpdateTipView("notice", null);
        var old = StartupScreen.Loading;
        // Single fails unless exactly one loaded package has this name. The entry is kept so that
        // its count can still be read after the views are destroyed.
        var package = ExUIPackage.Datas.Values.Single(d => d.pkgName == UpdateLoadingManager.PackageName);
        // Four views are open but the count is 1, so the manager holds one reference for all of
        // them and DestroyViews must give back exactly one.
        Assert.Equal(1, package.refCount);

        _views.DestroyViews();

        Assert.Empty(UiRoot.Instance.Children.OfType<UiWindow>());
        Assert.True(old.IsDisposed);
        Assert.Equal(0, package.refCount);

        _views.OnInit();
        _views.StartUpdateLoading();
        Assert.NotSame(old, StartupScreen.Loading);
        // The rebuilt view starts from zero and carries over no progress from the destroyed one.
        Assert.Equal("0%", StartupScreen.Text(StartupScreen.Loading, "m_Text_percent"));
        Assert.Equal(1, package.refCount);
    }
}
