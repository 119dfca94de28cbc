using System.Numerics;
using Tarn.UI;
using TarnCore;

namespace TarnGame;

/// <summary>
/// The aim indicator: it grows while the finger is held and fills two rings one after the other, one
/// aim level each. Its tweens run on game time.
/// </summary>
public sealed class AimTipsWrapper
{
    public const string Status1ImageName = "Img_Status1";
    public const string Status2ImageName = "Img_Status2";
    public const string StatusControllerName = "Ctrl_Status";

    private static readonly Vector2 s_grownScale = new(1.5f, 1.5f);

    private readonly UiComponent _aimTipsCom;
    private readonly UiImage _status1Img;
    private readonly UiImage _status2Img;
    private readonly UiController _statusCtrl;
    private readonly TweenCallback _onStatus1Full;
    private float _statusTime;
    private int _aimLv;

    public AimTipsWrapper(UiComponent aimTipsCom)
    {
        _aimTipsCom = aimTipsCom ?? throw new ArgumentNullException(nameof(aimTipsCom));
        _status1Img = aimTipsCom.GetChild(Status1ImageName) as UiImage;
        _status2Img = aimTipsCom.GetChild(Status2ImageName) as UiImage;
        _statusCtrl = aimTipsCom.GetController(StatusControllerName);
        _onStatus1Full = OnStatus1Full;
        if (_status1Img == null || _status2Img == null || _statusCtrl == null || _statusCtrl.PageCount < 3)
            LogUtil.LogError($"aim indicator '{aimTipsCom.Name}' needs images {Status1ImageName} and {Status2ImageName} and a controller {StatusControllerName} with 3 pages; the missing parts are skipped");
    }

    /// <summary>The indicator's UI component.</summary>
    public UiComponent Component => _aimTipsCom;

    /// <summary>Starts level 1; level 2 follows when the first ring is full, after <paramref name="statusTime"/> seconds.</summary>
    public void StartAction(float statusTime)
    {
        _aimLv = 1;
        _statusTime = statusTime;
        SelectPage(1);
        _aimTipsCom.TweenScale(s_grownScale, 3f * statusTime);
        if (_status1Img == null) return;
        _status1Img.FillAmount = 0f;
        _status1Img.TweenFill(1f, statusTime).OnComplete(_onStatus1Full);
    }

    /// <summary>Back to rest; the aim level reached stays readable.</summary>
    public void KillAction()
    {
        _aimTipsCom.SetScale(1f, 1f);
        SelectPage(0);
        Tween.Kill(_aimTipsCom);
        Tween.Kill(_status1Img);
        Tween.Kill(_status2Img);
    }

    /// <summary>Places the indicator at a global point (screen pixels, top-left origin).</summary>
    public void SetXY(Vector2 global)
    {
        var parent = _aimTipsCom.Parent;
        _aimTipsCom.Position = parent == null ? global : parent.GlobalToLocal(global);
    }

    public int GetAimLv() => _aimLv;

    private void OnStatus1Full(Tweener tweener)
    {
        _aimLv = 2;
        VibratetUtil.Vibratet();
        SelectPage(2);
        if (_status2Img == null) return;
        _status2Img.FillAmount = 0f;
        _status2Img.TweenFill(1f, _statusTime);
    }

    private void SelectPage(int page)
    {
        if (_statusCtrl != null && page < _statusCtrl.PageCount) _statusCtrl.SelectedIndex = page;
    }
}
