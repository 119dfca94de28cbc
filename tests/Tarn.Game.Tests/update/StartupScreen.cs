using System.Numerics;
using Tarn.Engine;
using Tarn.UI;

namespace Tarn.Game.Tests.update;

/// <summary>Reads the start-up views off the UI root, as the player sees them, and taps their buttons.</summary>
public sealed class StartupScreen
{
    private readonly EngineHost _host;

    public StartupScreen(EngineHost host) => _host = host;

    /// <summary>The showing window whose content is the component <paramref name="component"/>, or null.</summary>
    public static UiComponent Showing(string component) =>
        UiRoot.Instance.Children.OfType<UiWindow>().LastOrDefault(w => w.ContentPane?.PackageItem?.Name == component)?.ContentPane;

    public static UiComponent Loading => Showing("GameUpdateView");

    public static UiComponent Message => Showing("更新提示界面");

    public static UiComponent Details => Showing("错误信息界面");

    public static UiComponent Confirmation => Showing("更新确认界面");

    public static int Progress => (int)((UiProgressBar)Loading.GetChild("Pro_Loading")).Value;

    public static string Text(UiComponent view, string path) => ((UiTextField)view.GetChildByPath(path)).Text;

    public static string Title(UiComponent view, string button) => ((UiButton)view.GetChild(button)).Title;

    /// <summary>A touch down and up over the middle of the child, over two frames.</summary>
    public void Tap(UiComponent view, string child)
    {
        var o = view.GetChildByPath(child);
        var global = o.LocalToGlobal(o.Size / 2);
        var p = new Vector2(global.X, UiRoot.Instance.Height * UiRoot.Instance.ContentScaleFactor - global.Y);
        _host.Input.Touch(0, p, TouchPhase.Began).Touch(0, p, TouchPhase.Ended);
        _host.Step();
        _host.Step();
    }
}
