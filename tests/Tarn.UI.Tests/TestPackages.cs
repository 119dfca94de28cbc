/*
 * Supplies the battle package that the UI tests share: a JSON description, a memory source with
 * its one atlas, and a helper that adds both to the UiPackage registry. The description mixes the
 * cases the tests need, such as children whose src is a name or an id, settings that a child
 * overrides, gears, a transition and components nested in others. Tests work out their expected
 * numbers from it; for example, the pivot [0.5, 1] of the 120 by 60 Com_RoleHead puts its origin
 * at (60, 60). Changing a size, position, value or child order here therefore means checking those
 * tests as well.
 */
namespace Tarn.UI.Tests;

/// <summary>Package descriptions shared by the tests.</summary>
public static class TestPackages
{
    /// <summary>A battle-like package: an aim indicator, a head display, a button, a window pane.</summary>
    public const string Battle = """
    {
      "id": "bt01",
      "name": "Battle",
      "atlases": [ { "id": "a0", "file": "Battle_atlas0.png" } ],
      "items": [
        { "id": "i0", "name": "ring", "type": "image", "atlas": "a0", "rect": [0, 0, 64, 64] },
        { "id": "i1", "name": "bar", "type": "image", "atlas": "a0", "rect": [64, 0, 100, 10] },
        { "id": "i2", "name": "i18n_logo", "type": "image", "atlas": "a0", "rect": [0, 64, 32, 32] },
        { "id": "i3", "name": "en_logo", "type": "image", "atlas": "a0", "rect": [32, 64, 32, 32] },
        {
          "id": "c0", "name": "Com_Aim", "type": "component", "size": [200, 200], "pivot": [0.5, 0.5],
          "controllers": [ { "name": "Ctrl_Status", "pages": ["idle", "lv1", "lv2"], "selected": 0 } ],
          "children": [
            { "type": "image", "name": "Img_Status1", "src": "ring", "pos": [68, 68],
              "fill": { "method": "radial360", "amount": 0 },
              "gears": [ { "controller": "Ctrl_Status", "display": [1, 2] } ] },
            { "type": "image", "name": "Img_Status2", "src": "i0", "pos": [68, 68],
              "fill": { "method": "radial360", "amount": 0 },
              "gears": [ { "controller": "Ctrl_Status", "display": [2] },
                         { "controller": "Ctrl_Status", "pages": [ { "page": 2, "pos": [0, 0], "alpha": 0.5 } ] } ] }
          ]
        },
        {
          "id": "c1", "name": "HpBar", "type": "component", "size": [100, 10], "extension": "progressBar",
          "progressBar": { "max": 100, "value": 100, "titleType": "valueAndMax" },
          "children": [
            { "type": "image", "name": "bar", "src": "bar" },
            { "type": "text", "name": "title", "size": [100, 10], "text": { "size": 8, "align": "center" } }
          ]
        },
        {
          "id": "c2", "name": "DamageFont", "type": "component", "size": [80, 40],
          "children": [
            { "type": "text", "name": "Txt_Damage", "size": [80, 40], "color": "#ff0000", "text": { "text": "0", "font": "H LT 57" } }
          ],
          "transitions": [
            { "name": "Ani_Fly1", "items": [
              { "target": "Txt_Damage", "property": "xy", "time": 0, "duration": 0.5, "ease": "linear", "from": [0, 0], "to": [0, -50] },
              { "target": "Txt_Damage", "property": "alpha", "time": 0.5, "value": [0] }
            ] }
          ]
        },
        {
          "id": "c3", "name": "Com_RoleHead", "type": "component", "size": [120, 60], "pivot": [0.5, 1],
          "children": [
            { "type": "component", "name": "Pro_Hp", "src": "HpBar", "pos": [10, 40], "progressBar": { "value": 50 } },
            { "type": "component", "name": "Com_DamageFont1", "src": "DamageFont", "pos": [20, 0] },
            { "type": "component", "name": "Com_DamageFont2", "src": "c2", "pos": [20, 0] }
          ]
        },
        {
          "id": "c4", "name": "Btn_Sure", "type": "component", "size": [160, 60], "extension": "button",
          "button": { "title": "OK" },
          "controllers": [ { "name": "button", "pages": ["up", "down"] } ],
          "children": [
            { "type": "graph", "name": "bg", "size": [160, 60], "color": "#336699" },
            { "type": "text", "name": "title", "size": [160, 60], "touchable": false }
          ]
        },
        {
          "id": "c5", "name": "BattleView", "type": "component", "size": [1080, 1920],
          "children": [
            { "type": "graph", "name": "Panel_Touch", "size": [1080, 1920], "graph": { "shape": "empty" } },
            { "type": "component", "name": "Btn_Pause", "src": "Btn_Sure", "pos": [900, 20], "button": { "title": "II" } },
            { "type": "loader", "name": "Ldr_Icon", "pos": [0, 0], "size": [64, 64], "loader": { "url": "ui://Battle/ring", "fill": "scale" } },
            { "type": "component", "name": "Com_Aim", "src": "c0", "pos": [540, 960], "anchor": true, "pivot": [0.5, 0.5] }
          ]
        }
      ]
    }
    """;

    /// <summary>
    /// The file name has to match the one under atlases in the description, or images cut from it
    /// get no texture. At 256 by 256 the atlas has room for all the rectangles, which reach x 164
    /// and y 96 at most, and the expected texture coordinates divide by that 256. Each call makes a
    /// new source, so its counts of loads and releases start afresh.
    /// </summary>
    public static MemoryPackageSource BattleSource() => new MemoryPackageSource().Add("Battle_atlas0.png", 256, 256);

    /// <summary>
    /// A null source means a fresh BattleSource. A test passes its own to count loads and releases,
    /// or an empty one to leave the atlas out. A second call while the package is still added
    /// returns the first package and releases the new source. Callers create their EngineHost
    /// before calling this.
    /// </summary>
    public static UiPackage AddBattle(MemoryPackageSource source = null) => UiPackage.AddPackage(Battle, source ?? BattleSource());
}
