using System.Runtime.InteropServices;
using KeraLua;
using Tarn.Scripting;

namespace Tarn.Bench;

/// <summary>
/// The three states the script benchmarks compare: ours, raw KeraLua calls, and NLua. KeraLua's "lua54"
/// imports (so NLua's too) bind to the core our layer loads, so all three run on the system's Lua core.
/// </summary>
public sealed class LuaBenchStates : IDisposable
{
    private readonly KeraLua.LuaFunction _rawAdd;

    static LuaBenchStates() =>
        NativeLibrary.SetDllImportResolver(typeof(Lua).Assembly, (name, _, _) => name == LuaLibrary.Name ? LuaLibrary.Handle : IntPtr.Zero);

    public LuaBenchStates(string script)
    {
        Ours = new LuaState();
        Ours.Register(LuaClass.Global<LuaBenchTarget>());
        Ours.Register(LuaClass.Global<LuaBenchMethods>());
        Raw = new Lua(openLibs: true);
        NLua = new NLua.Lua();
        var target = Target;
        // The raw baseline: a C function reading two numbers and pushing one, as KeraLua users write it.
        _rawAdd = p =>
        {
            var l = Lua.FromIntPtr(p);
            l.PushNumber(l.ToNumber(1) + l.ToNumber(2) + target.Value);
            return 1;
        };
        Raw.Register("add", _rawAdd);
        Ours.DoString("function Setup(t, m) target = t; methods = m end");
        using (var setup = Ours.GetFunction("Setup")) setup.Call(Target, new LuaBenchMethods());
        NLua["target"] = Target;
        Ours.DoString(script);
        Raw.DoString(script);
        NLua.DoString(script);
    }

    public LuaBenchTarget Target { get; } = new();

    public LuaState Ours { get; }

    public Lua Raw { get; }

    public NLua.Lua NLua { get; }

    public void Dispose()
    {
        Ours.Dispose();
        NLua.Dispose();
        Raw.Dispose();
    }
}
