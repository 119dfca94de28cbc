/*
 * Drives the Lua value writer with small step strings and checks what a Lua function receives.
 * Steps turns each letter into one writer call, and the Describe script renders the result as text
 * that can be compared. A valid string must leave exactly one value; the failing cases check that
 * the call is abandoned, the Lua stack restored and the state still usable.
 */
using System.Text;

namespace Tarn.Scripting.Tests.Conversion;

/// <summary>CLR values that build their own Lua value through the writer, as a function argument.</summary>
public class PushableValueTests
{
    /// <summary>Runs its steps against the writer; the steps are what the test wants pushed.</summary>
    public sealed class Steps : ILuaPushable
    {
        private readonly string _steps;

        public Steps(string steps) => _steps = steps;

        public int Pushes { get; private set; }

        // One letter a step: t table, n nil, b true, i 7, d 2.5, x NaN, s the UTF-8 "名", k the string "k", f set field, e set element 1.
        public void Push(ref LuaValueWriter writer)
        {
            Pushes++;
            // The writer works like a stack. For "tkif", t, k and i put down a table, a key and 7,
            // then f stores the pair in the table, which alone remains. A letter without a case
            // writes nothing.
            foreach (var step in _steps)
            {
                switch (step)
                {
                    case 't': writer.NewTable(); break;
                    case 'n': writer.Nil(); break;
                    case 'b': writer.Boolean(true); break;
                    case 'i': writer.Integer(7); break;
                    case 'd': writer.Number(2.5); break;
                    case 'x': writer.Number(double.NaN); break;
                    case 's': writer.String("名"u8); break;
                    case 'k': writer.String("k"); break;
                    case 'f': writer.SetField(); break;
                    case 'e': writer.SetElement(1); break;
                }
            }
        }
    }

    /// <summary>
    /// Returns the text for v and then its second argument unchanged, which shows that v took up
    /// exactly one argument slot. Keys are sorted because pairs has no fixed order. A nested table
    /// is shown only by its length, and math.type tells integer from float but gives nil for
    /// anything that is not a number.
    /// </summary>
    private const string Describe = """
        return function(v, after)
          local t = type(v)
          if t == "table" then
            local keys = {}
            for k, x in pairs(v) do keys[#keys + 1] = tostring(k) .. "=" .. (type(x) == "table" and "{" .. tostring(#x) .. "}" or tostring(x)) end
            table.sort(keys)
            return "{" .. table.concat(keys, ",") .. "}", after
          end
          return (math.type(v) or t) .. ":" .. tostring(v), after
        end
        """;

    /// <summary>
    /// In "tkifknf" the second store sets k to nil, which removes it and leaves {}. In "ttiee" the
    /// inner table takes 7 and then becomes element 1 of the outer one, shown as {1={1}}.
    /// </summary>
    [Theory]
    [InlineData("i", "integer:7")]
    [InlineData("d", "float:2.5")]
    [InlineData("b", "boolean:true")]
    [InlineData("n", "nil:nil")]
    [InlineData("s", "string:名")]
    [InlineData("t", "{}")]
    [InlineData("tkif", "{k=7}")]
    [InlineData("tsbf", "{名=true}")]
    [InlineData("tde", "{1=2.5}")]
    [InlineData("tkifknf", "{}")]
    [InlineData("ttiee", "{1={1}}")]
    public void A_pushable_reaches_lua_as_the_value_it_writes(string steps, string seen)
    {
        using var t = new LuaTestHost();
        using var describe = Assert.IsType<LuaFunction>(t.Eval(Describe));
        var results = describe.Invoke(new Steps(steps), "after");
        Assert.Equal(new object[] { seen, "after" }, results);
    }

    /// <summary>
    /// The cases write no value or two, store with operands missing, store into an integer ("ikif",
    /// "tiie"), or use nil or NaN as a key, which Lua tables do not accept.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("ii")]
    [InlineData("f")]
    [InlineData("tf")]
    [InlineData("ikif")]
    [InlineData("e")]
    [InlineData("ie")]
    [InlineData("tnif")]
    [InlineData("txif")]
    [InlineData("tiie")]
    public void A_pushable_that_writes_other_than_one_value_fails_the_call_and_leaves_the_stack_as_it_was(string steps)
    {
        using var t = new LuaTestHost();
        // The counter shows whether the function body ran at all, not only whether the call threw.
        t.Eval("calls = 0 function Count(v) calls = calls + 1 end");
        using var count = t.Lua.GetFunction("Count");
        var before = LuaStack.Top(t.Lua.L);
        // The leading 1 is an ordinary argument ahead of the failing one, so it too must be gone
        // from the stack afterwards.
        Assert.ThrowsAny<Exception>(() => count.Invoke(1, new Steps(steps)));
        Assert.Equal(before, LuaStack.Top(t.Lua.L));
        Assert.Equal(0L, t.Eval("return calls"));
        // The state goes on working.
        Assert.NotNull(count.Invoke(new Steps("i")));
        Assert.Equal(1L, t.Eval("return calls"));
    }

    /// <summary>
    /// Seventy tables are still open when the bad step comes, so a failure has many values to clear
    /// away.
    /// </summary>
    [Theory]
    [InlineData("nif")]
    [InlineData("xif")]
    [InlineData("iie")]
    public void A_wrong_step_deep_in_a_nested_pushable_fails_the_call_too(string last) =>
        A_pushable_that_writes_other_than_one_value_fails_the_call_and_leaves_the_stack_as_it_was(new string('t', 70) + last);

    [Fact]
    public void A_deeply_nested_pushable_grows_the_stack_as_it_goes()
    {
        // All 500 tables are open at once before the first e, far beyond the 20 free slots Lua
        // guarantees a C function. Each e then folds the top value into the table below it, until
        // one table is left. The script unwraps it again, counting 500 levels down to 7.
        const int depth = 500;
        var steps = new StringBuilder();
        for (var i = 0; i < depth; i++) steps.Append('t');
        steps.Append('i');
        for (var i = 0; i < depth; i++) steps.Append('e');
        using var t = new LuaTestHost();
        using var deepest = Assert.IsType<LuaFunction>(t.Eval("return function(v) local n = 0 while type(v) == 'table' do v = v[1] n = n + 1 end return n, v end"));
        Assert.Equal(new object[] { (long)depth, 7L }, deepest.Invoke(new Steps(steps.ToString())));
    }

    public sealed class Source
    {
        public Steps Make(string steps) => new(steps);
    }

    [Fact]
    public void A_bound_method_returning_a_pushable_type_gives_scripts_its_value()
    {
        using var t = new LuaTestHost();
        // Registers the class under its own name as a global, so the script can call Source.New
        // directly.
        t.Lua.Register(LuaClass.Global<Source>());
        // next returns key and value, but the concatenation keeps only the first, "k".
        Assert.Equal("{k=7}", t.Eval("""
            local v = Source.New():Make("tkif")
            return "{" .. next(v) .. "=" .. v.k .. "}"
            """));
    }
}
