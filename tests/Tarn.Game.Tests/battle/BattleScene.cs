using System.Numerics;
using Tarn.Engine;
using Tarn.Game.Tests.battle.targets;
using Tarn.Game.Tests.resources;
using Tarn.UI;
using TarnCore;
using TarnGame;

namespace Tarn.Game.Tests.battle;

/// <summary>
/// A battle scene on built content: the manager's object with its rig "FixedPoint" (camera, "Cube", a floor),
/// created as the scene loader would, so the manager builds its own side (character, walk, aim). Small templates
/// for the character, a weapon with a muzzle, a bullet, three kinds of target and the coin; a battle view with the
/// touch panel, a pause button and the aim indicator; and a real Lua event function that writes down every event
/// (and every coin flown to the score) as text.
/// </summary>
public sealed class BattleScene : IDisposable
{
    public const string Gun = "Battle/Weapon/TestGun";
    public const string PlainGun = "Battle/Weapon/PlainGun";
    public const string Bullet = "Battle/Bullet/TestBullet";
    public const string Enemy = "Battle/Target/Enemy";
    public const string Crate = "Battle/Target/Crate";
    public const string Rock = "Battle/Target/Rock";
    public static readonly Vector3 MuzzleOffset = new(0, 0.1f, 1.5f);

    internal const string EventScripts = """
        events, flies = {}, {}
        local function text(v)
          if type(v) == 'table' then return string.format('(%.2f,%.2f,%.2f)', v.x, v.y, v.z) end
          return tostring(v)
        end
        function OnBattleEvent(...)
          local parts = {}
          for i = 1, select('#', ...) do parts[#parts + 1] = text((select(i, ...))) end
          events[#events + 1] = table.concat(parts, ' ')
        end
        CShartCallUtil = { PlayFlyCoin = function(coin, p) flies[#flies + 1] = { coin, p.x, p.y } end }
        """;

    private static readonly string Package = AimRig.AimPackage("bt02", "BattleTest", """
        { "type": "graph", "name": "Panel_Touch", "size": [1080, 1920], "graph": { "shape": "empty" } },
        { "type": "graph", "name": "Btn_Pause", "pos": [900, 20], "size": [160, 120], "graph": { "shape": "empty" } }
        """);

    private readonly BuiltContent _content = new();

    public BattleScene(bool withCoin = true, params (string Path, string Text)[] files)
    {
        _content.File("assets/Battle/Role/Lead.prefab.json", """{"name":"Lead"}""");
        if (withCoin)
            _content.File("assets/Battle/Effect/Gold.prefab.json", """{"name":"Gold","components":[{"type":"Tarn.Game.Tests.battle.LandingProbe"}]}""");
        _content.File($"assets/{Gun}.prefab.json", $$"""{"name":"TestGun","children":[{"name":"ShootPoint","position":[{{MuzzleOffset.X}},{{MuzzleOffset.Y}},{{MuzzleOffset.Z}}]}]}""");
        _content.File($"assets/{PlainGun}.prefab.json", """{"name":"PlainGun"}""");
        _content.File($"assets/{Bullet}.prefab.json", """{"name":"TestBullet"}""");
        _content.File($"assets/{Enemy}.prefab.json", """
            {"name":"Enemy","layer":12,"children":[
              {"name":"Body","layer":12,"position":[0,0.9,0],"components":[{"type":"CapsuleCollider"}]},
              {"name":"Head","layer":12,"position":[0,1.6,0],"components":[{"type":"SphereCollider"}]}]}
            """);
        _content.File($"assets/{Crate}.prefab.json", """{"name":"Crate","layer":13,"components":[{"type":"BoxCollider"}]}""");
        _content.File($"assets/{Rock}.prefab.json", """{"name":"Rock","layer":10,"components":[{"type":"BoxCollider"}]}""");
        foreach (var (path, text) in files) _content.File(path, text);
        Host = _content.Boot();
        ResourceLoad.InitResourceLoad();
        new GameComposition().Attach(Host.World);

        UiPackage.AddPackage(Package, new AimRig.AtlasSource());
        View = (UiComponent)UiPackage.CreateObject("BattleTest", "BattleView");
        UiRoot.Instance.AddChild(View);
        // The indicator follows the aim point over the touch panel without taking the touches.
        AimTipsCom = (UiComponent)UiPackage.CreateObject("BattleTest", "Com_Aim");
        AimTipsCom.Touchable = false;
        View.AddChild(AimTipsCom);

        Root = new GameObject("BattleScene").Transform;
        var managerObject = new GameObject("BattleManager");
        managerObject.Transform.SetParent(Root);
        var fixedPoint = new GameObject("FixedPoint").Transform;
        fixedPoint.SetParent(managerObject.Transform);
        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        camera.Transform.SetParent(fixedPoint);
        camera.Transform.LocalPosition = BattleConst.CameraOffset;
        new GameObject("Cube").Transform.SetParent(fixedPoint);
        var floor = new GameObject("Floor") { Layer = (int)BattleLayer.BattleFloor };
        floor.Transform.SetParent(fixedPoint);
        floor.AddComponent<BoxCollider>().Size = new Vector3(40, 0.2f, 40);

        // The walk with recorded animations stands in for the one the manager would add.
        Pass = managerObject.AddComponent<RecordingPassLevel>();
        Manager = managerObject.AddComponent<BattleManagerBehaviour>();

        Lua(EventScripts);
        Manager.InitLuaInfo(AimTipsCom, InstanceManager.Lua.GetLuaFunction("OnBattleEvent"));
    }

    public EngineHost Host { get; }

    public Transform Root { get; }

    public BattleManagerBehaviour Manager { get; }

    public RecordingPassLevel Pass { get; }

    public UiComponent View { get; }

    public UiComponent AimTipsCom { get; }

    public Camera Camera => Manager._mainCamera;

    public int Vibrations => Host.World.Vibrator.CallCount;

    public Vector2 Centre => new(Camera.PixelWidth / 2, Camera.PixelHeight / 2);

    public static object[] Lua(string chunk) => InstanceManager.Lua.Lua.DoString(chunk);

    /// <summary>A spawned object on <paramref name="layer"/> at <paramref name="position"/> under the rig, booked with its entry.</summary>
    public Transform Spawn(string name, TargetItem item, Vector3 position, BattleLayer layer = BattleLayer.BattleBarrel)
    {
        var go = new GameObject(name) { Layer = (int)layer };
        go.Transform.SetParent(Manager._fixedTrans);
        go.Transform.LocalPosition = position;
        if (item != null) Manager.AddTarget(go, item);
        return go.Transform;
    }

    /// <summary>Equips a weapon shooting <see cref="Bullet"/> and fills the bullets.</summary>
    public BattleWeaponItem Equip(int bullets, string weaponPath = Gun)
    {
        var weapon = new BattleWeaponItem { weaponPath = weaponPath, bulletPath = Bullet, speedRatio = 1.5f, atkEffect = "Battle/HitEffect/Extra" };
        BattleDataManager.GetInstance().SetWeaponData(weapon);
        BattleDataManager.GetInstance().SetBulletCount(bullets);
        return weapon;
    }

    /// <summary>A scenery wall across the view, 8 units ahead of the stage's camera (nearer than where the view meets the floor).</summary>
    public GameObject Wall()
    {
        var wall = new GameObject("Wall") { Layer = (int)BattleLayer.BattleBackground };
        wall.AddComponent<BoxCollider>().Size = new Vector3(400, 400, 1);
        wall.Transform.Position = Camera.Transform.Position + new Vector3(0, 0, 8);
        return wall;
    }

    /// <summary>A screen point in pixels (bottom-left origin) from design units measured from the top left.</summary>
    public static Vector2 Screen(float x, float yFromTop) => new(x, 1920 - yFromTop);

    /// <summary>One frame in which the finger reports <paramref name="phase"/> at <paramref name="position"/>.</summary>
    public void Touch(Vector2 position, TouchPhase phase, int finger = 0)
    {
        Host.Input.Touch(finger, position, phase);
        Host.Step();
    }

    /// <summary>The bullets in flight: they fly under the manager until they end.</summary>
    public BulletFlyBehaviour[] Bullets() =>
        Manager.Transform.Children.Select(t => t.GetComponent<BulletFlyBehaviour>()).Where(b => b != null).ToArray();

    /// <summary>Every event so far, one line each: the name and the arguments as text.</summary>
    public string[] Events()
    {
        var all = (string)Lua("return table.concat(events, ';')")[0];
        return all.Length == 0 ? Array.Empty<string>() : all.Split(';');
    }

    /// <summary>The events so far other than the per-frame one.</summary>
    public string[] EventsBut(string name) => Events().Where(e => e != name).ToArray();

    public object[] Flies() => Lua("local t = {} for _, f in ipairs(flies) do t[#t + 1] = f[1] t[#t + 1] = f[2] t[#t + 1] = f[3] end return table.unpack(t)");

    public void Dispose()
    {
        // The battle's data ends with the world.
        Manager._battleEventCall?.Dispose();
        _content.Dispose();
    }
}
