/*
 * Shows a role's health bar and damage numbers above its head. InitUI stores the health values
 * that OnHitEvent works on, then loads the display and looks up its parts. ShowHit is called by
 * OnHitEvent once _curHp holds the new value. A part that was not found is skipped later, so hits
 * still count without a display.
 */
using System.Globalization;
using System.Numerics;
using Tarn.Engine;
using Tarn.UI;
using TarnCore;

namespace TarnGame;

public partial class BattleRoleBehaviour
{
    private static readonly Vector3 HeadDisplayOffset = new(0f, 1f, 0f);

    private GameObject _uiGO;
    private UiProgressBar _hpProgress;
    /// <summary>Damage-number components of the display; entry 0 shows each hit.</summary>
    private readonly List<UiComponent> _fontComList = new();

    public void InitUI(int curHp, int maxHp)
    {
        // Stored before the early returns, so a role without a head or display still has health.
        // Until then _maxHp is 0, and any hit clamps health to 0 and kills.
        _curHp = curHp;
        _maxHp = maxHp;
        var head = Transform.Find(HeadName);
        if (head == null) return;
        var display = ResourceLoad.LoadPrefab(HeadDisplayPath);
        if (display == null)
        {
            LogUtil.LogError("can't find ui prefab : Com_RoleHead");
            return;
        }
        _uiGO = display;
        display.Transform.SetParent(Transform, false);
        display.Transform.LocalPosition = head.LocalPosition + HeadDisplayOffset;

        // A display whose panel or parts are missing still leaves the role fully playable.
        var panel = display.GetComponentInChildren<UiWorldPanel>(true);
        panel?.CreateUi();
        var root = panel?.Ui;
        if (root == null) return;
        _hpProgress = root.GetChild("Pro_Hp") as UiProgressBar;
        if (_hpProgress != null)
        {
            _hpProgress.Max = _maxHp;
            _hpProgress.Value = _curHp;
        }
        // Order matters: ShowHit uses entry 0, so Com_DamageFont2 is shown only when
        // Com_DamageFont1 is missing.
        AddFontCom(root, "Com_DamageFont1");
        AddFontCom(root, "Com_DamageFont2");
        foreach (var font in _fontComList) font.Visible = false;
    }

    public void SetUIVisible(bool isVisible) => _uiGO?.SetActive(isVisible);

    private void AddFontCom(UiComponent root, string name)
    {
        if (root.GetChild(name) is UiComponent font) _fontComList.Add(font);
    }

    /// <summary>
    /// The bar runs to the clamped health while the text gives the full damage: a hit of 50 on 30
    /// health empties the bar and shows 50.
    /// </summary>
    private void ShowHit(int damage)
    {
        _hpProgress?.TweenValue(_curHp, HpBarRunTime);
        if (_fontComList.Count == 0) return;
        var font = _fontComList[0];
        font.Visible = true;
        if (font.GetChild("Txt_Damage") is UiTextField text) text.Text = damage.ToString(CultureInfo.InvariantCulture);
        font.GetTransition("Ani_Fly1")?.Play();
    }
}
