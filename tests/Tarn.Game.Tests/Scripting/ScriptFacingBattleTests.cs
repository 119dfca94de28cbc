/*
 * Runs short Lua chunks against the bound battle types and checks enumerations, lists, event
 * callbacks and the copying of tables into C# lists. Each test first creates a ScriptHostFixture,
 * because Run uses the Lua state of the current InstanceManager. Where a script needs a scene
 * object, the C# side creates it under a fixed name and the script fetches it with
 * GameObject.Find.
 */
using Tarn.Engine;
using TarnCore;
using TarnGame;

namespace Tarn.Game.Tests.Scripting;

/// <summary>The battle's records as a script written from the documentation meets them.</summary>
public class ScriptFacingBattleTests
{
    private static object[] Run(string chunk) => InstanceManager.Lua.Lua.DoString(chunk);

    /// <summary>
    /// An enumeration property accepts a number, a name or an enumeration value. In the last case
    /// "22b" joins the length 2, the two items ipairs visits and the name 'b': l[2] counts from one
    /// and get_Item(1) from zero, so both reach the same item.
    /// </summary>
    [Theory]
    [InlineData("return TarnGame.ShowType.LeftJump:ToInt()", 2L)]
    [InlineData("return TarnGame.ShowType.IntToEnum(3) == TarnGame.ShowType.RightJump", true)]
    [InlineData("local t = TarnGame.TargetItem.New(); t.showType = 2; return t.showType == TarnGame.ShowType.LeftJump", true)]
    [InlineData("local t = TarnGame.TargetItem.New(); t.showType = 'RightJump'; return t.showType:ToInt()", 3L)]
    [InlineData("local t = TarnGame.TargetItem.New(); t.showType = TarnGame.ShowType.ShowWithEffect; return tostring(t.showType)", "ShowWithEffect")]
    [InlineData("return TarnCore.RequestStatus ~= nil", true)]
    [InlineData("local l = TarnGame.List_TargetItem.New(); l:Add(TarnGame.TargetItem.New()); l:Add(TarnGame.TargetItem.New()); l[2].name = 'b'; local n = 0 for _, t in ipairs(l) do n = n + 1 end return #l .. n .. l:get_Item(1).name", "22b")]
    public void Enumerations_lists_and_helpers_are_as_documented(string chunk, object expected)
    {
        using var f = new ScriptHostFixture();
        Assert.Equal(expected, Run(chunk)[0]);
    }

    [Fact]
    public void An_animation_event_forwarded_by_a_script_reaches_its_listeners()
    {
        using var f = new ScriptHostFixture();
        var go = new GameObject("Figure");
        go.AddComponent<AnimatorExBehaviour>();
        // The listener writes to the local heard, which the same chunk returns, so the event must
        // reach it before OnTriggerAnimationEvent returns.
        var heard = Run(@"
            local ex = GameObject.Find('Figure'):GetComponent(typeof(AnimatorExBehaviour))
            local heard
            ex:AddTriggerCall(function(ani, name) heard = name end)
            ex:OnTriggerAnimationEvent(AnimationEvent.New(0.5, 'OnTriggerAnimationEvent', 'fire'))
            return heard");
        Assert.Equal("fire", heard[0]);
    }

    [Fact]
    public void A_table_given_as_a_stage_list_is_copied_with_the_scripts_own_items()
    {
        using var f = new ScriptHostFixture();
        var manager = new GameObject("BattleManager").AddComponent<BattleManagerBehaviour>();
        // The second item is added to the table only after SetWaveTargetData, so a list that still
        // followed the table would hold two entries.
        var results = Run(@"
            local m = GameObject.Find('BattleManager'):GetComponent(typeof(TarnGame.BattleManagerBehaviour))
            local a = TarnGame.TargetItem.New(); a.name = 'a'
            local items = { a }
            m:SetWaveTargetData(1, items)
            items[2] = TarnGame.TargetItem.New()
            return a");
        var registered = Assert.Single(manager._waveTargetDic[1]);
        // The copy covers the list and not its items: the registered item is the very object the
        // script created.
        Assert.Same(results[0], registered);
    }
}
