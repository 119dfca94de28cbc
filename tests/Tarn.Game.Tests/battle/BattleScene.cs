using System.Numerics;
using Tarn.Engine;
using Tarn.Game.Tests.battle.targets;
using Tarn.Game.Tests.resources;
using TarnCore;
using TarnGame;

namespace Tarn.Game.Tests.battle;

/// <summary>
/// A battle scene built in code on built content: the manager under a scene root, its rig "FixedPoint" with the
/// camera and the character, a floor, the coin template, and a real Lua event function that writes down every
/// event (and every coin flown to the score) as text.
/// </summary>
public sealed class BattleScene : IDisposable
{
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

    private readonly BuiltContent _content = new();

    public BattleScene(bool withCoin = true)
    {
        _content.File("assets/Battle/Role/Lead.prefab.json", """{"name":"Lead"}""");
        if (withCoin)
            _content.File("assets/Battle/Effect/Gold.prefab.json", """{"name":"Gold","components":[{"type":"Tarn.Game.Tests.battle.LandingProbe"}]}""");
        Host = _content.Boot();
        ResourceLoad.InitResourceLoad();

        Root = new GameObject("BattleScene").Transform;
        var managerObject = new GameObject("BattleManager");
        managerObject.Transform.SetParent(Root);
        var fixedPoint = new GameObject("FixedPoint").Transform;
        fixedPoint.SetParent(managerObject.Transform);
        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        camera.Transform.SetParent(fixedPoint);
        camera.Transform.LocalPosition = BattleConst.CameraOffset;
        var floor = new GameObject("Floor") { Layer = (int)BattleLayer.BattleFloor };
        floor.Transform.SetParent(fixedPoint);
        floor.AddComponent<BoxCollider>().Size = new Vector3(40, 0.2f, 40);
        var role = new GameObject("Lead").AddComponent<BattleRoleBehaviour>();
        role.Transform.SetParent(fixedPoint);

        Manager = managerObject.AddComponent<BattleManagerBehaviour>();
        Manager._fixedTrans = fixedPoint;
        Manager._mainCamera = camera;
        Manager._roleBehaviour = role;
        Pass = managerObject.AddComponent<RecordingPassLevel>();
        Pass.Init(role, camera.Transform, 10f, Manager.OnPassLevelDone);
        Manager._passLevelBehaviour = Pass;

        Lua(EventScripts);
        Manager._battleEventCall = InstanceManager.Lua.GetLuaFunction("OnBattleEvent");
    }

    public EngineHost Host { get; }

    public Transform Root { get; }

    public BattleManagerBehaviour Manager { get; }

    public RecordingPassLevel Pass { get; }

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

    /// <summary>Every event so far, one line each: the name and the arguments as text.</summary>
    public string[] Events()
    {
        var all = (string)Lua("return table.concat(events, ';')")[0];
        return all.Length == 0 ? Array.Empty<string>() : all.Split(';');
    }

    public object[] Flies() => Lua("local t = {} for _, f in ipairs(flies) do t[#t + 1] = f[1] t[#t + 1] = f[2] t[#t + 1] = f[3] end return table.unpack(t)");

    public void Dispose()
    {
        Manager._battleEventCall?.Dispose();
        _content.Dispose();
    }
}
