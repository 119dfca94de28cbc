/*
 * Checks the shipped battle content against the code that reads it. A stage is fetched through Lua
 * as a layout number and a list of targets; the number leads to a JSON layout file, and the list's
 * model and AI names lead to templates and AI files. The UI tests build objects from the Battle
 * package and check them through touch tests and the render list. The built content is shared
 * through the class fixture, while xUnit creates a new instance, and with it a new engine host,
 * for each test case. Resources, Lua, files and UI are reached through global entry points, so the
 * constructor must run first.
 */
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Tarn.Engine;
using Tarn.UI;
using TarnCore;
using TarnGame;

namespace Tarn.Game.Tests.battle;

/// <summary>
/// The shipped battles as the driver plays them, on the repository's content built by the real builder: the stage
/// layouts, the static data's targets and weapons, the assets they name and the Battle UI package.
/// </summary>
public sealed class BattleStageContentTests : IClassFixture<ShippedBattleContent>, IDisposable
{
    /// <summary>
    /// These two bound the loops over stages: 12 battles of 3 stages give 36 pairs. They have to
    /// agree with the static data, where the first test expects the same 12 and 36, or stages would
    /// be left out or asked for in vain.
    /// </summary>
    private const int Battles = 12;
    private const int StagesPerBattle = 3;
    private static readonly Vector3 s_cameraAngles = new(15f, 0f, 0f);

    private readonly EngineHost _host;

    public BattleStageContentTests(ShippedBattleContent content)
    {
        // The streaming assets come from the shared fixture, but the persistent data folder gets a
        // fresh GUID, so nothing saved by one test case is there for the next. Rethrowing makes an
        // exception inside the engine fail the test.
        _host = new EngineHost(new EngineOptions { RethrowExceptions = true, StreamingAssetsPath = content.StreamingAssets, PersistentDataPath = Path.Combine(content.Root, "data-" + Guid.NewGuid().ToString("N")) });
        ResourceLoad.InitResourceLoad();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Runs a chunk in the game's own Lua state and returns its results in order. A null result
    /// counts as a failed chunk and stops the test here, before a caller indexes into it.
    /// </summary>
    private static object[] Lua(string chunk)
    {
        var results = InstanceManager.Lua.Lua.DoString(chunk);
        Assert.True(results != null, "chunk failed");
        return results;
    }

    /// <summary>A stage of a battle of the static data as the driver registers it: its layout number and target list.</summary>
    private static (int id, List<TargetItem> roster) Stage(int battle, int stage)
    {
        // Battle and stage are pasted into the chunk as 1-based Lua indices, so (2, 3) reads
        // battles[2].stages[3]. The target list is built by the game's Lua module, which makes the
        // tests see the driver's roster and not a copy assembled here.
        var r = Lua($"""
            local S = require "BattleStages"
            local data = require("StaticData").Load()
            local stage = data.battles[{battle}].stages[{stage}]
            return stage.layout, S.TargetList(stage)
            """);
        return (Convert.ToInt32(r[0]), Assert.IsType<List<TargetItem>>(r[1]));
    }

    /// <summary>
    /// Reads through the game's search paths, so a file that exists but lies outside them fails
    /// too, with its name in the message.
    /// </summary>
    private static byte[] FileOf(string name)
    {
        var bytes = FileUtils.Instance.GetDataFromFile(name);
        Assert.True(bytes != null, name + " is not found through the search paths");
        return bytes;
    }

    /// <summary>
    /// Takes public instance fields only. A property or a private field is not in the set, so a
    /// JSON member named after one is reported as unknown.
    /// </summary>
    private static HashSet<string> FieldNames<T>() => typeof(T).GetFields(BindingFlags.Public | BindingFlags.Instance).Select(f => f.Name).ToHashSet();

    /// <summary>
    /// Demands exactly x, y and z with numeric values. Sorting makes the order in the file
    /// irrelevant, while a missing, additional or repeated member changes the sequence and fails.
    /// </summary>
    private static void AssertVector(JsonElement e, string what)
    {
        Assert.True(e.ValueKind == JsonValueKind.Object, what + " is not an object");
        Assert.Equal(new[] { "x", "y", "z" }, e.EnumerateObject().Select(p => p.Name).Order());
        Assert.All(e.EnumerateObject(), p => Assert.Equal(JsonValueKind.Number, p.Value.ValueKind));
    }

    /// <summary>Every member the file writes is a field of the records, with the value kind the layout format gives it.</summary>
    private static void AssertShape(string text, string file)
    {
        using var doc = JsonDocument.Parse(text);
        var root = doc.RootElement;
        // Except leaves the names the record lacks, so a misspelt member fails here. Record fields
        // absent from the file are accepted, apart from those read with GetProperty below, which
        // throws when the member is missing.
        Assert.Empty(root.EnumerateObject().Select(p => p.Name).Except(FieldNames<WaveItem>()));
        AssertVector(root.GetProperty("fixedPoint"), file + " fixedPoint");
        AssertVector(root.GetProperty("cameraPoint"), file + " cameraPoint");
        var items = root.GetProperty("targetList");
        Assert.Equal(JsonValueKind.Array, items.ValueKind);
        foreach (var item in items.EnumerateArray())
        {
            Assert.Empty(item.EnumerateObject().Select(p => p.Name).Except(FieldNames<TargetItem>()));
            AssertVector(item.GetProperty("position"), file + " position");
            AssertVector(item.GetProperty("angles"), file + " angles");
            // The value must be a whole number from 0 to 3: 4 is out of range and 1.5 does not
            // parse as an integer. A string would make TryGetInt32 throw.
            Assert.True(item.GetProperty("showType").TryGetInt32(out var show) && show is >= 0 and <= 3, file + " showType");
            Assert.Equal(JsonValueKind.Number, item.GetProperty("delayTime").ValueKind);
        }
    }

    private static IEnumerable<(int battle, int stage)> AllStages()
    {
        for (var b = 1; b <= Battles; b++)
            for (var s = 1; s <= StagesPerBattle; s++) yield return (b, s);
    }

    /// <summary>
    /// xUnit calls this without an instance, so it yields bare numbers and leaves reading the
    /// content to the test itself. It gives 36 cases, from (1, 1) to (12, 3).
    /// </summary>
    public static TheoryData<int, int> Stages()
    {
        var data = new TheoryData<int, int>();
        foreach (var (b, s) in AllStages()) data.Add(b, s);
        return data;
    }

    [Fact]
    public void The_static_data_holds_twelve_battles_on_four_maps_each_opened_by_the_one_before_with_a_layout_per_stage()
    {
        // The chunk condenses the data into plain values that are easy to compare. The first
        // battle needs an unlockAfter of 0, the second 1, and so on; anything else, nil included,
        // puts an "n" in the string. Layout numbers serve as table keys, so two stages sharing a
        // layout would bring the distinct count below 36.
        var r = Lua("""
            local data = require("StaticData").Load()
            local scenes, layouts, opens, stages = {}, {}, {}, 0
            for i, battle in ipairs(data.battles) do
              scenes[#scenes + 1] = battle.scene
              opens[#opens + 1] = battle.unlockAfter == i - 1 and "y" or "n"
              for _, stage in ipairs(battle.stages) do
                stages = stages + 1
                layouts[stage.layout] = true
              end
            end
            local distinct = 0
            for _ in pairs(layouts) do distinct = distinct + 1 end
            return #data.battles, #data.weapons, table.concat(scenes, ","), table.concat(opens), stages, distinct
            """);
        Assert.Equal((12L, 3L), ((long)r[0], (long)r[1]));
        // The forest, the oil field, the snowy pass and the harbour, three battles each, in the build list's order.
        Assert.Equal("3,3,3,4,4,4,5,5,5,6,6,6", r[2]);
        Assert.Equal(new string('y', 12), r[3]);
        Assert.Equal((36L, 36L), ((long)r[4], (long)r[5]));
        // Rows that name a missing battle or stage would be dropped with a warning.
        Assert.DoesNotContain(_host.Log.Lines, l => l.Message.Contains("names a missing") || l.Level == LogLevel.Error);
    }

    [Theory]
    [MemberData(nameof(Stages))]
    public void Each_stage_layout_has_the_record_shape_and_places_the_roster_in_view_on_the_ground(int battle, int stage)
    {
        var (id, roster) = Stage(battle, stage);
        // The last two digits of the layout number are the wave, so 203 gives wave 3. The battle
        // number is compared with the test's argument and not derived from the id.
        var wave = id % 100;
        var file = $"Config/Battle/battle_{id}.json";
        var text = System.Text.Encoding.UTF8.GetString(FileOf(file));

        AssertShape(text, file);
        var layout = FieldJson.FromJson<WaveItem>(text);
        Assert.Equal((battle, wave), (layout.battleId, layout.wave));
        // Names must match in order as well as in content. The loop below depends on that, since
        // it pairs roster[i] with targetList[i].
        Assert.Equal(roster.Select(t => t.name), layout.targetList.Select(t => t.name));

        // The stage's camera at rest, as the manager places it: stage origin + CameraOffset, looking 15° down.
        var camera = new GameObject("eye").AddComponent<Camera>();
        camera.FieldOfView = BattleConst.AimStartField;
        camera.Transform.Position = BattleConst.CameraOffset;
        camera.Transform.EulerAngles = s_cameraAngles;
        for (var i = 0; i < roster.Count; i++)
        {
            var at = layout.targetList[i].position;
            Assert.Equal(0f, at.Y);
            // The camera has no yaw, so the difference in z is the distance ahead along the
            // ground: a camera at z -10 and a target at z 10 give 20, inside the 15 to 45 allowed.
            var ahead = at.Z - BattleConst.CameraOffset.Z;
            Assert.True(ahead is >= 15f and <= 45f, $"{file} {roster[i].name} stands {ahead} ahead");
            // Tests the feet and a point 1.8 units up times the model's scale, so a scale of 1.5
            // is checked at 2.7. Both must lie in front of the camera and at least 5% of the view
            // away from its edges.
            foreach (var height in new[] { 0f, 1.8f * roster[i].modelScale })
            {
                var v = camera.WorldToViewportPoint(at + new Vector3(0, height, 0));
                Assert.True(v.Z > 0 && v.X is > 0.05f and < 0.95f && v.Y is > 0.05f and < 0.95f, $"{file} {roster[i].name} is out of view at {v}");
            }
        }
    }

    [Fact]
    public void The_battles_use_every_entrance_every_AI_step_breakables_and_foliage()
    {
        var shows = new HashSet<int>();
        var steps = new HashSet<AIType>();
        var layers = new HashSet<int>();
        foreach (var (b, s) in AllStages())
        {
            var (id, roster) = Stage(b, s);
            var layout = FieldJson.FromJson<WaveItem>(System.Text.Encoding.UTF8.GetString(FileOf($"Config/Battle/battle_{id}.json")));
            shows.UnionWith(layout.targetList.Select(t => (int)t.showType));
            foreach (var item in roster)
            {
                // Reads the layer from the template's root object without creating an instance;
                // layers set on child objects do not count.
                layers.Add(ResourceLoad.LoadResource<TemplateAsset>(item.modelPath).Root.Layer);
                if (string.IsNullOrEmpty(item.aiFile)) continue;
                var ai = FieldJson.FromJson<BattleAIData>(System.Text.Encoding.UTF8.GetString(FileOf($"Config/Battle/AI/{item.aiFile}.json")));
                steps.UnionWith(ai.aiItems.Select(s => s.aiType));
            }
        }

        // Entrances must match the enum exactly, and AI steps all of it but Start, so a new enum
        // value fails this test until a shipped battle uses it. The layers only have to include
        // the three named and may hold others.
        Assert.Equal(Enum.GetValues<ShowType>().Select(s => (int)s).Order(), shows.Order());
        Assert.Equal(Enum.GetValues<AIType>().Where(t => t != AIType.Start).Order(), steps.Order());
        Assert.Superset(new HashSet<int> { (int)BattleLayer.BattleRole, (int)BattleLayer.BattleBarrel, (int)BattleLayer.BattleGrass }, layers);
    }

    [Fact]
    public void Every_model_AI_file_and_sound_the_battle_names_is_shipped()
    {
        // Missing names are collected and not asserted one by one, so a single run reports the
        // whole list.
        var missing = new List<string>();
        foreach (var (b, s) in AllStages())
        {
            foreach (var item in Stage(b, s).roster)
            {
                if (ResourceLoad.LoadResource<TemplateAsset>(item.modelPath) == null) missing.Add(item.modelPath);
                if (!string.IsNullOrEmpty(item.aiFile) && FileUtils.Instance.GetDataFromFile($"Config/Battle/AI/{item.aiFile}.json") == null) missing.Add(item.aiFile);
                // The scale must be positive for any target, but positive hit points are required
                // only of models under Battle/Role/; a crate with 0 passes.
                Assert.True(item.modelScale > 0 && (item.hp > 0 || item.modelPath.StartsWith("Battle/Role/") == false), item.name);
            }
        }
        // Lists come back as comma-joined strings and are split again below, so the paths must not
        // contain commas.
        var named = Lua("""
            local templates, sounds = {}, { require("BattleStages").coinSound }
            for _, w in ipairs(require("StaticData").Load().weapons) do
              templates[#templates + 1] = w.modelPath
              templates[#templates + 1] = w.bulletPath
              sounds[#sounds + 1] = w.audioPath
            end
            return table.concat(templates, ","), table.concat(sounds, ",")
            """).Cast<string>().ToArray();
        foreach (var template in named[0].Split(',')) if (ResourceLoad.LoadResource<TemplateAsset>(template) == null) missing.Add(template);
        foreach (var sound in named[1].Split(',')) if (ResourceLoad.LoadResource<AudioClip>(sound) == null) missing.Add(sound);

        Assert.Empty(missing);
    }

    private static UiComponent Hud()
    {
        // The package has to be loaded before CreateObject can find it by name. The touch panel is
        // sized separately from the HUD so that it covers the whole root.
        ExUIPackage.LoadPackage("Battle");
        var hud = (UiComponent)UiPackage.CreateObject("Battle", "Com_BattleMain");
        var root = UiRoot.Instance;
        hud.SetSize(root.Width, root.Height);
        hud.GetChild("Panel_Touch").SetSize(root.Width, root.Height);
        root.AddChild(hud);
        return hud;
    }

    /// <summary>The UI object under a point of the HUD (UI units), as the manager's touch test finds it.</summary>
    private UiObject Under(UiObject o, Vector2 local)
    {
        // UI coordinates count from the top and the touch test from the bottom, hence the flip: on
        // a screen 1920 high, a global y of 20 becomes 1900.
        var global = o.LocalToGlobal(local);
        return UiRoot.Instance.ObjectUnderPoint(new Vector2(global.X, _host.World.App.ScreenHeight - global.Y));
    }

    private static bool IsDrawn(UiObject child, UiRenderList list)
    {
        // A graph is recognised by its own reference, an image by texture, size and colour without
        // alpha. Images to be told apart must therefore differ in one of these, and a child of
        // another kind is reported as not drawn.
        foreach (var item in list.Items)
        {
            if (child is UiGraph graph && item.Source == graph) return true;
            if (child is UiImage image && item.Texture == image.Texture && item.Size == image.Size
                && new Vector3(item.Color.X, item.Color.Y, item.Color.Z) == new Vector3(image.Color.X, image.Color.Y, image.Color.Z)) return true;
        }
        return false;
    }

    [Fact]
    public void The_scope_fills_its_two_rings_by_level_and_darkens_the_view_only_while_aiming()
    {
        var aim = (UiComponent)Hud().GetChild("Com_Aim");
        var wrapper = new AimTipsWrapper(aim);
        Assert.DoesNotContain(_host.Log.Lines, l => l.Level == LogLevel.Error);

        var ctrl = aim.GetController(AimTipsWrapper.StatusControllerName);
        Assert.Equal(3, ctrl.PageCount);
        foreach (var name in new[] { AimTipsWrapper.Status1ImageName, AimTipsWrapper.Status2ImageName })
            Assert.Equal(UiFillMethod.Radial360, Assert.IsType<UiImage>(aim.GetChild(name)).FillMethod);
        // Runs a frame first so that the render list reflects the latest state. Each call
        // therefore also moves the aiming forward by one frame.
        string[] Shown()
        {
            _host.RunFrames(1);
            return aim.Children.Where(c => IsDrawn(c, UiRoot.Instance.GetRenderList())).Select(c => c.Name).ToArray();
        }

        Assert.Equal(new[] { "Img_Cross" }, Shown());
        wrapper.StartAction(BattleConst.AimPerStatusTime);
        Assert.Contains("Img_Status1", Shown());
        Assert.DoesNotContain("Img_Status2", Shown());
        Assert.DoesNotContain("Img_Cross", Shown());
        Assert.Contains("Graph_ShadeTop", Shown());
        _host.RunSeconds(1.0);
        Assert.Equal((2, 1f), (wrapper.GetAimLv(), ((UiImage)aim.GetChild("Img_Status1")).FillAmount));
        Assert.Contains("Img_Status2", Shown());
        wrapper.KillAction();
        Assert.Equal(new[] { "Img_Cross" }, Shown());
    }

    [Fact]
    public void Touches_on_the_battle_view_land_on_the_touch_panel_except_on_the_leave_button()
    {
        var hud = Hud();
        var aim = (UiComponent)hud.GetChild("Com_Aim");
        // Selects the last of the scope's three pages, so the touches are tried with the scope in
        // an aiming state.
        aim.GetController("Ctrl_Status").SelectedIndex = 2;

        var panel = Assert.IsType<UiGraph>(hud.GetChild("Panel_Touch"));
        Assert.Equal(UiGraphShape.Empty, panel.Shape);
        foreach (var name in new[] { "Com_Aim", "Txt_Bullet", "Img_Bullet1", "Txt_Coin", "Txt_HeadShot", "Txt_Stage", "Txt_Hint" })
        {
            var child = hud.GetChild(name);
            Assert.True(child != null, name);
            // The probe lies 4 units inside the child's top-left corner and must still reach the
            // panel, which proves that the child lets touches through.
            Assert.Same(panel, Under(hud, child.Position + new Vector2(4, 4)));
        }
        Assert.Same(panel, Under(hud, hud.Size / 2));
        var exit = Assert.IsType<UiButton>(hud.GetChild("Btn_Exit"));
        // Asks only for something other than the panel, so a hit on a part inside the button
        // passes too.
        Assert.NotSame(panel, Under(exit, exit.Size / 2));
        Assert.NotNull(hud.GetTransition("Ani_HeadShot"));
    }

    [Fact]
    public void The_result_dialog_has_its_four_kinds_stars_and_buttons()
    {
        ExUIPackage.LoadPackage("Battle");
        var dialog = (UiComponent)UiPackage.CreateObject("Battle", "Com_BattleResult");

        // IsType accepts the exact class only, so replacing a button or text field below with a
        // subclass would fail.
        Assert.Equal(4, dialog.GetController("Ctrl_Kind").PageCount);
        Assert.Equal(4, dialog.GetController("Ctrl_Star").PageCount);
        Assert.IsType<UiButton>(dialog.GetChild("Btn_Ok"));
        Assert.IsType<UiButton>(dialog.GetChild("Btn_Cancel"));
        foreach (var name in new[] { "Txt_Title", "Txt_Info", "Txt_Reward" }) Assert.IsType<UiTextField>(dialog.GetChild(name));
        Assert.NotNull(UiPackage.CreateObject("Battle", "Com_FlyCoin"));
    }
}
