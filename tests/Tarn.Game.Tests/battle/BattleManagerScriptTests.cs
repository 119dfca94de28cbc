/*
 * Drives the battle manager from Lua, so that the names, lists and errors a script meets are
 * checked through the script bridge itself. Each test runs the StartStage chunk, which leaves the
 * globals mgr, heard and list for later chunks. C# then steps the frames and reads back through
 * Heard what the script's event function recorded. BattleUpdate is static and the chunk renames
 * it, so Dispose has to put the name back for other tests.
 */
using Tarn.Engine;
using TarnGame;

namespace Tarn.Game.Tests.battle;

public sealed class BattleManagerScriptTests : IDisposable
{
    /// <summary>What a battle script does: indicator and event function, one stage of one crate, and its start.</summary>
    private const string StartStage = """
        mgr = GameObject.Find('BattleManager'):GetComponent(typeof(TarnGame.BattleManagerBehaviour))
        heard = {}
        TarnGame.BattleManagerBehaviour.BattleUpdate = 'Tick'
        mgr:InitLuaInfo(UiPackage.CreateObject('BattleTest', 'Com_Aim'), function(name, a, b)
          local line = name
          if a ~= nil then line = line .. ' ' .. tostring(a) end
          if b ~= nil then line = line .. ' ' .. tostring(b) end
          heard[#heard + 1] = line
        end)
        list = TarnGame.List_TargetItem.New()
        local item = TarnGame.TargetItem.New()
        item.modelPath, item.isTarget, item.staticId, item.modelScale = 'Battle/Target/Crate', true, 21, 1
        item.position = Vector3(0, 0, 6)
        list:Add(item)
        mgr:SetWaveTargetData(7, list)
        mgr:StartBattle(7)
        return mgr:IsInBattle(), TarnGame.BattleManagerBehaviour.BulletCountEventName
        """;

    private readonly BattleScene _scene = new();

    public void Dispose()
    {
        // The static outlives this scene: left at "Tick", it would rename the per-frame event for
        // later tests.
        BattleManagerBehaviour.BattleUpdate = "BattleUpdate";
        _scene.Dispose();
    }

    /// <summary>
    /// The lines cross the bridge as one joined string, so no recorded line may contain a
    /// semicolon. With nothing heard, the result is one empty string, not an empty array.
    /// </summary>
    private static string[] Heard() => ((string)BattleScene.Lua("return table.concat(heard, ';')")[0]).Split(';');

    [Fact]
    public void A_script_registers_and_starts_a_stage_and_its_event_function_hears_the_stage_under_its_own_names()
    {
        Assert.Equal(new object[] { true, "BulletCountEventName" }, BattleScene.Lua(StartStage));
        var crate = Assert.Single(_scene.Manager._destroyTargetList);
        Assert.Equal(21, crate.GetComponent<BattleTargetConfig>().targetItem.staticId);

        _scene.Host.RunFrames(3);
        Assert.Equal(new[] { "Tick", "Tick", "Tick" }, Heard());

        _scene.Manager.OnDestroyEvent(crate);
        _scene.Host.RunSeconds(1.1);
        // Skips the three ticks. Exactly two lines may follow, so the per-frame event must stop
        // once the crate is gone.
        Assert.Equal(new[] { "BattleDestroyObjEventName 21 Vector3(0.000, 0.000, 6.000)", "BattleResultEventName true 7" }, Heard()[3..]);
        Assert.Equal(new object[] { false }, BattleScene.Lua("return mgr:IsInBattle()"));
    }

    [Fact]
    public void A_script_reads_the_scenery_lookup_as_a_list()
    {
        var group = new GameObject("Map_4").Transform;
        group.SetParent(_scene.Manager.Transform);
        new GameObject("Tree_003").Transform.SetParent(group);
        BattleScene.Lua(StartStage);

        // A script indexes the returned list from zero, and its Count arrives in C# as a long,
        // hence 1L.
        var results = BattleScene.Lua("local found = mgr:GetAllObjectsInMap('Tree_003') return found.Count, found:get_Item(0).Parent.Name");

        Assert.Equal(new object[] { 1L, "Map_4" }, results);
    }

    [Fact]
    public void Registering_the_same_stage_twice_raises_a_script_error_and_the_battle_goes_on()
    {
        BattleScene.Lua(StartStage);

        // pcall takes the function without the colon syntax, so mgr is passed by hand as the first
        // argument.
        var results = BattleScene.Lua("""
            local ok, err = pcall(mgr.SetWaveTargetData, mgr, 7, list)
            mgr:ClearWaveTargetData()
            local again = pcall(mgr.SetWaveTargetData, mgr, 7, list)
            return ok, err, again
            """);

        Assert.Equal(false, results[0]);
        Assert.Contains("stage 7 is already registered; call ClearWaveTargetData before registering it again", (string)results[1]);
        Assert.Equal(true, results[2]);
        // The refused call and the clearing must leave the running stage ticking.
        _scene.Host.RunFrames(2);
        Assert.Equal("Tick", Heard()[^1]);
    }
}
