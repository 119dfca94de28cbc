using System.Globalization;
using Tarn.UI;

namespace TarnCore;

/// <summary>
/// The start-up flow's own views, built from the UI package "GameUpdate" and the packages it brings:
/// the loading view, the message window, its details window and the update confirmation. Windows are
/// made on first use and kept until <see cref="DestroyViews"/>.
/// </summary>
public sealed class UpdateLoadingManager
{
    public const string PackageName = "GameUpdate";
    private const string CheckPackage = "检查更新";
    private const string ConfirmPackage = "游戏更新";

    // "0%" … "100%", so that the per-frame progress builds no strings.
    private static readonly string[] s_percentTexts = Enumerable.Range(0, 101).Select(i => i.ToString(CultureInfo.InvariantCulture) + "%").ToArray();

    private UiWindow updateWnd;
    private UiProgressBar ProgressValue;
    private UiTextField progressTxt;
    private UiTransition RotateAni;
    private UiWindow tipWnd;
    private UiWindow updateTipWnd;
    private UiWindow errorWnd;

    public void OnInit() => ExUIPackage.LoadPackage(PackageName);

    public void StartUpdateLoading()
    {
        updateWnd ??= CreateWindow(PackageName, "GameUpdateView");
        var view = updateWnd.ContentPane;
        ProgressValue = view.GetChild("Pro_Loading") as UiProgressBar;
        RotateAni = view.GetTransition("ani_load");
        progressTxt = view.GetChild("m_Text_percent") as UiTextField;
        if (ProgressValue != null)
        {
            ProgressValue.Max = 100;
            ProgressValue.Value = 0;
        }
        RotateAni?.Play();
        updateWnd.Show();
    }

    /// <summary>The bar at <paramref name="nStep"/> of 100 and its percentage; the status text is not shown.</summary>
    public void UpdateLoadingProgress(int nStep, string sShowText)
    {
        if (ProgressValue != null) ProgressValue.Value = nStep;
        if (progressTxt != null) progressTxt.Text = PercentText(nStep);
    }

    /// <summary>The message window: <paramref name="sureCall"/> behind the action button, and a details button when <paramref name="errorStr"/> is not empty.</summary>
    public void ShowTipWnd(string tipStr, string btnStr, Action sureCall, string errorStr) => ShowTipWnd(tipStr, btnStr, sureCall, errorStr, null, null);

    /// <summary>
    /// The message window as above, with a quit button titled <paramref name="quitStr"/> under the action button when
    /// <paramref name="quitCall"/> is given: a failure the player cannot get past must not keep them in the game.
    /// </summary>
    public void ShowTipWnd(string tipStr, string btnStr, Action sureCall, string errorStr, string quitStr, Action quitCall)
    {
        if (tipWnd == null)
        {
            tipWnd = CreateWindow(CheckPackage, "更新提示界面");
            SetText(tipWnd, "Txt_Title", TipCenter.Instance.GetTipStrOr("tips", "提示 Notice"));
        }
        var view = tipWnd.ContentPane;
        SetText(tipWnd, "Txt_Tip", tipStr);
        if (view.GetChild("Btn_Sure") is UiButton sure)
        {
            sure.Title = btnStr;
            // Replaced, never added: a reused window runs only the latest message's action.
            sure.OnClick.Set(() =>
            {
                OnHideTip();
                sureCall?.Invoke();
            });
        }
        view.GetChild("Btn_Tip")?.OnClick.Set(() => ShowErrorWnd(errorStr));
        var existError = view.GetController("Ctrl_ExistError");
        if (existError != null) existError.SelectedIndex = string.IsNullOrEmpty(errorStr) ? 0 : 1;
        if (view.GetChild("Btn_Quit") is UiButton quit)
        {
            quit.Title = quitStr ?? "";
            quit.OnClick.Set(() =>
            {
                OnHideTip();
                quitCall?.Invoke();
            });
        }
        var quitPage = view.GetController("Ctrl_Quit");
        if (quitPage != null) quitPage.SelectedIndex = quitCall == null ? 0 : 1;
        tipWnd.Show();
    }

    public void OnHideTip() => tipWnd?.Hide();

    /// <summary>The details window, over the message window, which stays open.</summary>
    public void ShowErrorWnd(string errorTxt)
    {
        if (errorWnd == null)
        {
            errorWnd = CreateWindow(CheckPackage, "错误信息界面");
            SetText(errorWnd, "Txt_Title", TipCenter.Instance.GetTipStr("error_title"));
            if (errorWnd.ContentPane.GetChild("Btn_Sure") is UiButton sure)
            {
                sure.Title = TipCenter.Instance.GetTipStr("sure");
                sure.OnClick.Set(OnHideErrorWnd);
            }
        }
        if (errorWnd.ContentPane.GetChildByPath("Com_Error.Txt_Content") is UiTextField content) content.Text = errorTxt;
        errorWnd.Show();
    }

    public void OnHideErrorWnd() => errorWnd?.Hide();

    /// <summary>The update confirmation; it stays up until the caller hides it.</summary>
    public void ShowUpdateTipView(string noticeStr, Action sureCall)
    {
        if (updateTipWnd == null)
        {
            updateTipWnd = CreateWindow(ConfirmPackage, "更新确认界面");
            SetText(updateTipWnd, "Txt_Title", TipCenter.Instance.GetTipStr("update_title"));
        }
        SetText(updateTipWnd, "Txt_Tip", noticeStr);
        if (updateTipWnd.ContentPane.GetChild("Btn_Sure") is UiButton sure)
        {
            sure.Title = TipCenter.Instance.GetTipStr("sure");
            sure.OnClick.Set(() => sureCall?.Invoke());
        }
        updateTipWnd.Show();
    }

    public void HideUpdateTipView() => updateTipWnd?.Hide();

    /// <summary>Closes the windows that exist and gives the package back; the next <see cref="StartUpdateLoading"/> builds anew.</summary>
    public void DestroyViews()
    {
        Close(ref updateWnd);
        Close(ref tipWnd);
        Close(ref errorWnd);
        Close(ref updateTipWnd);
        ProgressValue = null;
        progressTxt = null;
        RotateAni = null;
        ExUIPackage.UnloadPackage(PackageName);
    }

    private static string PercentText(int value) =>
        (uint)value < (uint)s_percentTexts.Length ? s_percentTexts[value] : value.ToString(CultureInfo.InvariantCulture) + "%";

    /// <summary>A window whose content pane is the component, pivot in the middle, centred and as large as the screen.</summary>
    private static UiWindow CreateWindow(string package, string component)
    {
        // A missing component (reported by the toolkit) leaves an empty window, so the flow still runs.
        var pane = UiPackage.CreateObject(package, component) as UiComponent ?? new UiComponent();
        var window = new UiWindow { ContentPane = pane };
        window.SetPivot(0.5f, 0.5f);
        window.SetSize(UiRoot.Instance.Width, UiRoot.Instance.Height);
        window.Center();
        return window;
    }

    private static void SetText(UiWindow window, string child, string text)
    {
        if (window.ContentPane.GetChild(child) is UiTextField field) field.Text = text;
    }

    private static void Close(ref UiWindow window)
    {
        window?.Dispose();
        window = null;
    }
}
