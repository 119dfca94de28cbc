/*
 * Runs small Lua chunks against bound C# classes and compares what comes back, or the error
 * raised. Most tests take a host from LuaBoundHost, which has Counter, Mood and parts of
 * GameObject and Component registered; those about registration itself start from a bare
 * LuaTestHost and register their own classes. The tests cover member access, enum conversion,
 * lists, registration rules, and the identity and lifetime of the userdata that stands for an
 * object. Each test disposes its own host, so globals set by one chunk don't reach another test.
 */
using Tarn.Scripting.Tests.Fixtures;

namespace Tarn.Scripting.Tests.Binding;

public class ClassBindingTests
{
    /// <summary>
    /// Expected values are boxed, so the number type counts as well as the amount: Lua integers
    /// arrive as long and floats as double. Add returns a double, so 3 + 1 + 2 is expected as 6.0,
    /// whereas Value is 3L. Reading an unknown member gives nil instead of an error. An enum
    /// property takes the enum value, its number or its exact name.
    /// </summary>
    [Theory]
    [InlineData("return Test.Counter.New(3):Add(1, 2)", 6.0)]
    [InlineData("return Test.Counter.New(3).Value", 3L)]
    [InlineData("return Test.Counter.New(4).Doubled", 8L)]
    [InlineData("return Test.Counter.New(4).Missing == nil and Test.Counter.New(4)[1] == nil", true)]
    [InlineData("return Test.Counter.Missing == nil", true)]
    [InlineData("return Test.Counter.New().Fixed", 7L)]
    [InlineData("return Test.Counter.Kind", "counter")]
    [InlineData("local c = Test.Counter.New(); c.Value = 11; return c.Value", 11L)]
    [InlineData("local c = Test.Counter.New(); c.Label = 'x'; return c.Label", "x")]
    [InlineData("Test.Counter.Created = 5; return Test.Counter.Created", 5L)]
    [InlineData("return Test.Counter.Make(2).Label", "made")]
    [InlineData("return tostring(Test.Counter.New(9))", "Counter(9)")]
    [InlineData("return tostring(Test.Counter)", "Counter")]
    [InlineData("local c = Test.Counter.New(); return c:Self() == c", true)]
    [InlineData("return Test.Counter.New() == Test.Counter.New()", false)]
    [InlineData("local ok, half = Test.Counter.New():TryHalf(8); return tostring(ok) .. half", "true4")]
    [InlineData("return Test.Mood.Angry:ToInt()", 5L)]
    [InlineData("return Test.Mood.IntToEnum(5) == Test.Mood.Angry", true)]
    [InlineData("return tostring(Test.Mood.Calm)", "Calm")]
    [InlineData("local c = Test.Counter.New(); c.Mood = Test.Mood.Angry; return c.Mood == Test.Mood.Angry", true)]
    [InlineData("local c = Test.Counter.New(); c.Mood = 5; return tostring(c.Mood)", "Angry")]
    [InlineData("local c = Test.Counter.New(); c.Mood = 'Angry'; return c.Mood == Test.Mood.Angry", true)]
    [InlineData("return Test.Counter.New():Mooded('Calm')", "Calm")]
    [InlineData("return typeof(Test.Counter) == typeof(Test.Counter)", true)]
    public void Members_are_visible_to_scripts(string chunk, object expected)
    {
        using var t = LuaBoundHost.Create();
        Assert.Equal(expected, t.Eval(chunk));
    }

    /// <summary>
    /// Names are matched by exact spelling and case. The string '5' is refused although the number
    /// 5 is accepted for Angry, so text is not parsed as a number.
    /// </summary>
    [Theory]
    [InlineData("local c = Test.Counter.New(); c.Mood = 'Furious'", "\"Furious\" is not a Mood (one of Calm, Angry)")]
    [InlineData("local c = Test.Counter.New(); c.Mood = '5'", "\"5\" is not a Mood")]
    [InlineData("local c = Test.Counter.New(); c.Mood = 'calm'", "\"calm\" is not a Mood")]
    public void A_name_that_is_not_one_of_the_values_is_refused_with_the_values(string chunk, string error)
    {
        using var t = LuaBoundHost.Create();
        var e = Assert.ThrowsAny<Exception>(() => t.Eval(chunk));
        Assert.Contains(error, e.Message);
    }

    /// <summary>
    /// Square brackets count from 1, and both 0 and 4 on a three-element list give nil, which is
    /// what lets ipairs stop. get_Item keeps the C# index, so get_Item(0) and [1] both reach "w1".
    /// </summary>
    [Theory]
    [InlineData("return #Test.Counter.New():Words(3)", 3L)]
    [InlineData("return Test.Counter.New():Words(3)[1]", "w1")]
    [InlineData("return Test.Counter.New():Words(3)[4]", null)]
    [InlineData("return Test.Counter.New():Words(3)[0]", null)]
    [InlineData("local s = '' for i, w in ipairs(Test.Counter.New():Words(3)) do s = s .. i .. w end return s", "1w12w23w3")]
    [InlineData("return #Test.Counter.New():Words(0)", 0L)]
    [InlineData("return Test.Counter.New():Words(3):get_Item(0)", "w1")]
    [InlineData("return Test.Counter.New():Words(3).Count", 3L)]
    public void A_list_walks_like_a_sequence_from_1_while_get_Item_counts_from_0(string chunk, object expected)
    {
        using var t = LuaBoundHost.Create();
        // LuaBoundHost doesn't bind the list type, so it is registered here with just the two
        // members the chunks need, Count and Item.
        t.Lua.Register(LuaClass.InModule<List<string>>("Test", "Count", "Item"));
        Assert.Equal(expected, t.Eval(chunk));
    }

    [Fact]
    public void A_base_class_bound_with_all_it_declares_keeps_a_member_a_derived_class_listed_first()
    {
        using var t = new LuaTestHost();
        // The order matters: the derived class names the inherited Level first, then the base
        // class is bound without a list. The base binding must still offer Level, although a
        // derived class has already claimed it.
        t.Lua.Register(LuaClass.Global<DerivedThing>(nameof(BaseThing.Level)));
        t.Lua.Register(LuaClass.Global<BaseThing>());
        Assert.Equal(3L, t.Eval("return BaseThing.New().Level"));
    }

    [Fact]
    public void A_listed_name_the_type_lacks_and_a_type_without_a_generated_binding_are_refused_naming_them()
    {
        using var t = new LuaTestHost();
        // One wrong name is enough to refuse the registration, even beside the valid Add, and the
        // message names only the wrong one.
        var missing = Assert.Throws<ArgumentException>(() => t.Lua.Register(LuaClass.Global<Counter>("Add", "Nope")));
        Assert.Equal("Counter has no public member that scripts can use named Nope.", missing.Message);

        // Named only at run time, so no binding of it was generated.
        var type = typeof(System.Text.StringBuilder);
        var unbound = Assert.Throws<InvalidOperationException>(() => t.Lua.Register(LuaClass.Global(type)));
        Assert.StartsWith("StringBuilder has no generated binding", unbound.Message);
    }

    [Fact]
    public void Static_members_are_on_the_class_and_instance_members_on_objects()
    {
        using var t = LuaBoundHost.Create();
        // Both lookups go to the wrong side, a static through an object and an instance method
        // through the class, and both give nil.
        Assert.Equal("nil nil", t.Eval("local c = Test.Counter.New(); return tostring(c.Make) .. ' ' .. tostring(Test.Counter.Add)"));
    }

    [Fact]
    public void An_object_keeps_one_userdata_and_is_released_when_scripts_drop_it()
    {
        using var t = LuaBoundHost.Create();
        var counter = new Counter(1);
        // The function stores its argument in the global held, which keeps the userdata reachable
        // between the calls below.
        using var keep = Assert.IsType<LuaFunction>(t.Eval("return function(c) held = c; return c end"));
        Assert.True(keep.Call(counter));
        // Self returns the same C# object, so it is pushed a second time. rawequal skips any __eq
        // metamethod, so true means the very same userdata and not merely an equal one.
        Assert.Equal(true, t.Eval("local c = held; return rawequal(c, held:Self())"));
        var before = t.Lua.Objects.Count;
        t.Eval("held = nil");
        // Clearing the global only makes the userdata unreachable; the entry in Objects goes once
        // a collection has run, so the count is compared after it.
        t.Lua.Collect();
        Assert.True(t.Lua.Objects.Count < before);
        // Pushed again after collection it gets a fresh userdata and still works.
        Assert.True(keep.Call(counter));
        Assert.Equal(1L, t.Eval("return held.Value"));
    }

    [Fact]
    public void Engine_objects_compare_by_identity()
    {
        using var t = LuaBoundHost.Create();
        // The Transform's GameObject leads back to the object the script began with, so the first
        // result checks identity over a round trip through another bound class. The layer comes
        // back as 9L because it is a Lua integer.
        var results = t.Lua.DoString(@"
            local go = GameObject.New('probe')
            go.Layer = 9
            go:SetActive(false)
            return go.Transform.GameObject == go, go.Name, go.Layer, go.ActiveSelf, tostring(go)");
        Assert.Equal(new object[] { true, "probe", 9L, false, "probe (GameObject)" }, results);
    }

    /// <summary>
    /// In Lua a __metatable field replaces what getmetatable returns, so false here means the real
    /// table, and with it the finalizer, stays hidden. setmetatable raises because it takes only
    /// tables as its first argument, so pcall gives false.
    /// </summary>
    [Theory]
    [InlineData("return getmetatable(Test.Counter.New()) == false")]
    [InlineData("return getmetatable(GameObject.New('probe')) == false")]
    [InlineData("return not pcall(setmetatable, Test.Counter.New(), {})")]
    public void Scripts_cannot_reach_an_objects_metatable_or_its_finalizer(string chunk)
    {
        using var t = LuaBoundHost.Create();
        Assert.Equal(true, t.Eval(chunk));
    }
}
