using System.Numerics;
using Tarn.Desktop.Autoplay;
using Tarn.Engine;
using TarnCore;
using TarnGame;

namespace Tarn.Integration.Tests;

/// <summary>
/// The whole battle on the shipped content, played only through touches on the headless host: menus, a head
/// shot and a body shot by hand, a stage for the bot, a stage lost on purpose and refilled, the rest for the
/// bot, and back in the camp. The events the scripts received are recorded by wrapping their event function.
/// </summary>
public sealed class BattleEndToEndTests : IDisposable
{
    private const int Finger = 0;
    private const float MaxDrag = 80f;

    // Wraps the battle manager the driver finds, so the event function it hands over is recorded on the way.
    private const string RecordEvents = """
        E2E = { events = {}, updates = 0 }
        local Battle = require "Battle"
        local findManager = Battle.FindManager
        local function text(v)
          local t = type(v)
          if t == "boolean" or t == "number" or t == "string" then return " " .. tostring(v) end
          return ""
        end
        Battle.FindManager = function()
          local real = findManager()
          if not real then return nil end
          return setmetatable({}, { __index = function(_, key)
            if key == "InitLuaInfo" then
              return function(_, aim, onEvent)
                real:InitLuaInfo(aim, function(name, a, b)
                  if name == TarnGame.BattleManagerBehaviour.BattleUpdate then
                    E2E.updates = E2E.updates + 1
                  else
                    -- A destroyed object's second argument is its position: the id says enough.
                    local line = name .. text(a)
                    if name ~= TarnGame.BattleManagerBehaviour.BattleDestroyObjEventName then line = line .. text(b) end
                    E2E.events[#E2E.events + 1] = line
                  end
                  onEvent(name, a, b)
                end)
              end
            end
            local value = real[key]
            if type(value) == "function" then return function(_, ...) return value(real, ...) end end
            return value
          end })
        end
        """;

    private readonly string _root = Directory.CreateTempSubdirectory("tarn-battle-").FullName;
    private readonly EngineHost _host;

    public BattleEndToEndTests() => _host = GameScreen.ShippedGameHost(_root);

    public void Dispose()
    {
        _host.Dispose();
        Directory.Delete(_root, true);
    }

    // The log's tail, to tell how a run that went astray ended.
    private string LastLines(int count) => string.Join(" | ", _host.Log.Lines.TakeLast(count).Select(l => l.Message));

    /// <summary>Logs in and opens the first battle from the camp, the battle's events recorded.</summary>
    private void EnterFirstBattle()
    {
        EnterBattle(1, "Battle");
    }

    [Fact]
    public void A_battle_is_played_through_touches_from_the_camp_back_to_the_camp()
    {
        EnterFirstBattle();
        // The hand below drags the aim point one to one: the bare rule, without the player's view-matched drag.
        var feel = AimFeel.GetInstance();
        var playersFeel = (feel.FollowRate, feel.DragFactor, feel.MatchesView, feel.HoldsAimThroughZoom);
        (feel.FollowRate, feel.DragFactor, feel.MatchesView, feel.HoldsAimThroughZoom) = (1f, 1f, false, false);
        Assert.Equal("第 1 / 3 关", GameScreen.Text("Txt_Stage"));
        Assert.Equal("×6", GameScreen.Text("Txt_Bullet"));

        // Stage 1 by hand: the soldier standing in front through the head, the one that appears behind through the body.
        var front = WaitForTarget("soldier_left");
        Fire(() => front.Find("Head").Position);
        Assert.True(_host.RunUntil(() => GameScreen.Text("Txt_HeadShot") == "1", 300), "the head shot did not count");
        var back = WaitForTarget("soldier_right");
        Fire(() => back.Find("Hit_Body").Position);
        // The winning shot is seen again from behind the bullet, in the second before the result.
        Assert.True(_host.RunUntil(() => BulletCameraShown, 120), "the winning shot was not followed");
        Assert.True(_host.RunUntil(() => ResultPage == 0, 300), "the stage was not won");
        Assert.False(BulletCameraShown, "the bullet camera stayed over the result");
        // Each press, each release, each shot and each role hit is felt.
        Assert.True(_host.World.Vibrator.CallCount >= 2 * 4, $"{_host.World.Vibrator.CallCount} vibrations for two shots");
        Assert.Equal("1", GameScreen.Text("Txt_HeadShot"));
        Assert.Equal("×4", GameScreen.Text("Txt_Bullet"));
        GameScreen.TapOn(_host, "Btn_Ok");

        // Stage 2 for the bot; the hand takes over as stage 3 begins, before the bot sees its targets.
        // The bot aims as a player does, with the player's feel; the hand's bare rule comes back after it.
        (feel.FollowRate, feel.DragFactor, feel.MatchesView, feel.HoldsAimThroughZoom) = playersFeel;
        var bot = new AutoplayBot();
        _host.World.Input.Provider = bot;
        Assert.True(_host.RunUntil(() => GameScreen.Text("Txt_Stage") == "第 3 / 3 关", 6000), "the bot did not reach stage 3: " + LastLines(20));
        _host.World.Input.Provider = _host.Input;
        (feel.FollowRate, feel.DragFactor, feel.MatchesView, feel.HoldsAimThroughZoom) = (1f, 1f, false, false);

        // Stage 3 lost on purpose: the sky costs no bullet, the ground takes every one of them.
        WaitForTarget("sentry_left");
        var shotsBefore = Events().Count(e => e.StartsWith("ShotOnceEventName"));
        FireAt(new Vector2(Screen.Width / 2f, Screen.Height * 0.99f));
        _host.RunFrames(10);
        Assert.True(Logged(BattleManagerBehaviour.NoTargetMessage), "a shot into the sky hit something");
        Assert.Equal("×6", GameScreen.Text("Txt_Bullet"));
        for (var left = 5; left >= 0; left--)
        {
            FireAt(new Vector2(Screen.Width / 2f, Screen.Height * 0.08f));
            Assert.True(_host.RunUntil(() => GameScreen.Text("Txt_Bullet") == "×" + left, 120), $"the ground shot left not {left} bullets");
        }
        Assert.True(_host.RunUntil(() => ResultPage == 1, 600), "running out of bullets did not lose the stage");
        GameScreen.TapOn(_host, "Btn_Ok");
        Assert.Equal("×6", GameScreen.Text("Txt_Bullet"));

        // The rest for the bot, through its answers to the dialogs, into the camp.
        _host.World.Input.Provider = bot;
        Assert.True(_host.RunUntil(() => Scene == "Game" && GameScreen.Find("Btn_Battle1") != null, 30000), "the battle did not end in the camp");
        Assert.DoesNotContain(_host.Log.Lines, l => l.Level == LogLevel.Error);

        var events = Events();
        // The first battle's three stages won in order, one lost (stage 3, by hand) before it was won; the bot may
        // have lost one more.
        Assert.Equal(new[] { 101, 102, 103 }, Results(events, true));
        Assert.Equal(103, Results(events, false)[0]);
        Assert.True(events.IndexOf("BattleResultEventName false 103") < events.IndexOf("BattleResultEventName true 103"));
        // A walk between every two stages, each right after a win.
        var walks = Indexes(events, e => e == "BattlePassLevelEventName");
        Assert.Equal(2, walks.Length);
        foreach (var walk in walks) Assert.Contains("BattleResultEventName true", events.Take(walk).Last(e => e.StartsWith("BattleResult")));
        // Every shot: the bullets left, then the shot; the first of stage 1 went to 4, the counts run down to a loss at 0.
        var shots = Indexes(events, IsShot);
        Assert.All(shots, i => Assert.StartsWith("BulletCountEventName ", events[i - 1]));
        Assert.Equal("BulletCountEventName 5", events[shots[0] - 1]);
        Assert.Equal(shots.Length, shotsBefore + 6 + events.Skip(events.IndexOf("BattleResultEventName false 103")).Count(IsShot));
        Assert.Equal("BulletCountEventName 0", events.Take(events.IndexOf("BattleResultEventName false 103")).Last(e => e.StartsWith("BulletCount")));
        // Stage 1's head shot and body shot, each followed by its soldier's destruction.
        var stage1 = events.Take(events.IndexOf("BattleResultEventName true 101")).ToList();
        Assert.Equal(new[] { "BattleHeadShotEventName true", "BattleDestroyObjEventName 1001", "BattleHeadShotEventName false", "BattleDestroyObjEventName 1001" },
            stage1.Where(e => e.StartsWith("BattleHeadShot") || e.StartsWith("BattleDestroyObj")));
        Assert.Equal("BattleTouchBegin", stage1[0]);
        Assert.True(Convert.ToInt64(InstanceManager.Lua.Lua.DoString("return E2E.updates")[0]) > 100, "the per-frame event did not come");
    }

    [Fact]
    public void A_bystander_shot_loses_the_stage_and_the_way_out_leads_back_to_the_camp()
    {
        // The forest's three battles won: the camp opens at the oil field, whose first stage has a worker in it.
        var save = Path.Combine(_root, "data", "KV", "save");
        Directory.CreateDirectory(save);
        File.WriteAllText(Path.Combine(save, "progress.json"), """{ "stars": { "1": 1, "2": 1, "3": 1 }, "weapon": 1 }""");
        EnterBattle(4, "BattleOilfield");
        // The hand below drags the aim point one to one, as in the battle above.
        var feel = AimFeel.GetInstance();
        (feel.FollowRate, feel.DragFactor, feel.MatchesView, feel.HoldsAimThroughZoom) = (1f, 1f, false, false);

        var worker = WaitForTarget("worker_idle");
        Fire(() => worker.Find("Hit_Body").Position);
        Assert.True(_host.RunUntil(() => ResultPage == 3, 300), "hitting the worker did not lose the stage");
        Assert.Equal("你击中了平民，本关失败。", GameScreen.Text("Txt_Info"));
        // No refill is offered: one button, back to the camp.
        Assert.Equal("放弃", ((Tarn.UI.UiButton)GameScreen.Find("Btn_Ok")).Title);
        var events = Events();
        Assert.Contains("BattleDestroyObjEventName 1102", events);
        Assert.DoesNotContain(events, e => e.StartsWith("BattleResultEventName"));
        // The stage stays stopped: no per-frame event, no result; the dialog is the only way on.
        var updates = Updates();
        _host.RunFrames(120);
        Assert.Equal(updates, Updates());
        Assert.DoesNotContain(Events(), e => e.StartsWith("BattleResultEventName"));
        GameScreen.TapOn(_host, "Btn_Ok");
        Assert.True(_host.RunUntil(() => Scene == "Game" && GameScreen.Find("Btn_Battle4") != null, 900), "giving up did not lead back to the camp");
        Assert.Equal(1, GameScreen.Page("Btn_Battle5", "Ctrl_Lock"));
        Assert.DoesNotContain(_host.Log.Lines, l => l.Level == LogLevel.Error);
    }

    /// <summary>Starts the game, logs in, records the battle events and taps the camp's battle, which opens its scene.</summary>
    private void EnterBattle(int battle, string scene)
    {
        Assert.True(GameBoot.Start(_host.World, out var error), error);
        Assert.True(_host.RunUntil(() => Logged("menu ready"), 3000), "the menu was not reached");
        GameScreen.TapOn(_host, "Btn_Login");
        var button = "Btn_Battle" + battle;
        Assert.True(GameScreen.RunUntilAnswered(_host, () => Scene == "Game" && GameScreen.Find(button) != null), $"logging in did not lead to the camp's {button}");
        Assert.True(InstanceManager.Lua.Lua.DoString(RecordEvents) != null, InstanceManager.Lua.Lua.LastError);
        GameScreen.TapOn(_host, button);
        Assert.True(_host.RunUntil(() => Scene == scene && GameScreen.Find("Panel_Touch") != null, 600), $"the battle view of {scene} did not come up");
    }

    [Fact]
    public void A_lost_focus_pauses_the_stage_behind_the_pause_panel_which_Enter_Escape_and_its_buttons_answer()
    {
        EnterFirstBattle();
        _host.RunSeconds(1);

        foreach (var answer in new[] { "Return", "Escape", "Btn_Resume" })
        {
            _host.World.NotifyFocus(false);
            _host.RunFrames(2);
            Assert.Equal("已暂停", GameScreen.Text("Txt_Title"));
            Assert.Equal(0f, Time.TimeScale);
            var paused = Time.GameTime;
            // The focus coming back leaves the panel to the player.
            _host.World.NotifyFocus(true);
            _host.RunSeconds(1);
            Assert.Equal(paused, Time.GameTime);

            if (answer == "Btn_Resume") GameScreen.TapOn(_host, answer);
            else _host.Input.Key(Enum.Parse<KeyCode>(answer));
            _host.RunFrames(3);
            Assert.Null(GameScreen.Find("Com_Pause"));
            Assert.Equal(1f, Time.TimeScale);
            Assert.Null(GameScreen.Find("Com_BattleResult"));
        }

        // Enter takes a dialog's first button: on the leave question, staying.
        _host.Input.Key(KeyCode.Escape);
        _host.RunFrames(3);
        Assert.Equal("已完成关卡的金币会保留，\n本关进度和本场星级将会丢失", GameScreen.Text("Txt_Info"));
        _host.Input.Key(KeyCode.Return);
        _host.RunFrames(3);
        Assert.Null(GameScreen.Find("Com_BattleResult"));
        Assert.Equal(1f, Time.TimeScale);

        // Leaving from the pause panel goes to the camp with the clock running.
        _host.World.NotifyFocus(false);
        _host.RunFrames(2);
        GameScreen.TapOn(_host, "Btn_Leave");
        Assert.True(_host.RunUntil(() => Scene == "Game" && GameScreen.Find("Btn_Battle1") != null, 600), "leaving did not lead to the camp");
        Assert.Equal(1f, Time.TimeScale);
        Assert.DoesNotContain(_host.Log.Lines, l => l.Level == LogLevel.Error);
    }

    private static string Scene => SceneManager.GetActiveScene().Name;

    private static bool BulletCameraShown => GameObject.Find(BulletCameraBehaviour.CameraName) is { ActiveInHierarchy: true };

    private static int ResultPage => GameScreen.Page("Com_BattleResult", "Ctrl_Kind");

    private bool Logged(string line) => _host.Log.Lines.Any(l => l.Message == line);

    private static List<string> Events()
    {
        var text = (string)InstanceManager.Lua.Lua.DoString("return table.concat(E2E.events, '\\n')")[0];
        return text.Length == 0 ? new List<string>() : text.Split('\n').ToList();
    }

    private static long Updates() => Convert.ToInt64(InstanceManager.Lua.Lua.DoString("return E2E.updates")[0]);

    private static int[] Results(List<string> events, bool won) =>
        events.Where(e => e.StartsWith($"BattleResultEventName {(won ? "true" : "false")} ")).Select(e => int.Parse(e.Split(' ')[2])).ToArray();

    private static int[] Indexes(List<string> events, Func<string, bool> match) =>
        Enumerable.Range(0, events.Count).Where(i => match(events[i])).ToArray();

    // One bullet fired, at whichever aim level.
    private static bool IsShot(string e) => e.StartsWith("ShotOnceEventName 1 ", StringComparison.Ordinal);

    /// <summary>The named target of the running stage once it is out and done entering.</summary>
    private Transform WaitForTarget(string name)
    {
        Transform found = null;
        Assert.True(_host.RunUntil(() =>
        {
            var rig = GameObject.Find("FixedPoint").Transform;
            found = null;
            foreach (var t in rig.Children)
            {
                if (t.GameObject.GetComponent<BattleTargetConfig>()?.targetItem?.name == name
                    && t.GameObject.ActiveInHierarchy && t.GameObject.GetComponent<BattleRoleBehaviour>() is { IsDead: false })
                    found = t;
            }
            var state = found?.GameObject.GetComponent<Animator>()?.GetCurrentAnimatorStateInfo(0).Name;
            return found != null && state != "JumpL" && state != "JumpR";
        }, 600), $"{name} did not come out");
        // The entrance is over when the camera has had a moment on it.
        _host.RunFrames(5);
        return found;
    }

    /// <summary>Holds the scope on a moving world point through the camera until the full zoom, then lets go.</summary>
    private void Fire(Func<Vector3> world) => Hold(() =>
    {
        var s = Camera.Main.WorldToScreenPoint(world());
        return new Vector2(s.X, s.Y);
    });

    /// <summary>Holds the scope at a point of the screen until the full zoom, then lets go.</summary>
    private void FireAt(Vector2 screen) => Hold(() => screen);

    private void Hold(Func<Vector2> aimAt)
    {
        // The thumb rests low on the touch panel; the scope starts in the middle of the view.
        var finger = new Vector2(Screen.Width / 2f, Screen.Height * 0.3f);
        Assert.Equal("Panel_Touch", Tarn.UI.UiRoot.Current.ObjectUnderPoint(finger)?.Name);
        var aim = new Vector2(Screen.Width / 2f, Screen.Height / 2f);
        _host.Input.Touch(Finger, finger, TouchPhase.Began);
        _host.Step();
        var settled = 0;
        for (var frame = 0; frame < 600 && !(settled >= 3 && GameScreen.Page("Com_Aim", "Ctrl_Status") == 2); frame++)
        {
            var delta = aimAt() - aim;
            if (delta.Length() > MaxDrag) delta *= MaxDrag / delta.Length();
            settled = delta.Length() < 1f ? settled + 1 : 0;
            aim += delta;
            finger += delta;
            _host.Input.Touch(Finger, finger, TouchPhase.Moved, delta);
            _host.Step();
        }
        _host.Input.Touch(Finger, finger, TouchPhase.Ended);
        _host.Step();
    }
}
