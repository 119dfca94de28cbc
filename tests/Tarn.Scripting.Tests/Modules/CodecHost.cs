using Tarn.Engine;

namespace Tarn.Scripting.Tests.Modules;

/// <summary>
/// A Lua state with the codec modules open, reading files beside the tests (the descriptor set protos.pb) through
/// the script reader as the game does. Bytes cross as hex, so nothing is lost to text conversion.
/// </summary>
public sealed class CodecHost : IDisposable
{
    private readonly LuaTestHost _t = new();

    public CodecHost(bool sandboxed = false)
    {
        var files = new LuaDirectoryReader(AppContext.BaseDirectory);
        _t.Lua.FileReader = files.Read;
        _t.Lua.OpenNativeModules(LuaNativeModules.Libraries.Where(m => m.Bundled));
        if (sandboxed) _t.Lua.Sandbox();
        Eval("pb = require 'pb'");
    }

    public LuaState Lua => _t.Lua;

    public MemoryLogSink Log => _t.Log;

    public object Eval(string chunk) => _t.Eval(chunk);

    /// <summary>Runs a chunk that must raise an error and returns the message.</summary>
    public string Error(string chunk)
    {
        Eval("__chunk = function() " + chunk + " end");
        var r = Lua.DoString("local ok, e = pcall(__chunk) return ok, tostring(e)");
        Assert.NotNull(r);
        Assert.False((bool)r[0], "expected an error from: " + chunk);
        return (string)r[1];
    }

    public void LoadProtos() => Assert.Equal(true, Eval("return (pb.loadfile('protos.pb'))"));

    public void SetBytes(string global, byte[] data) => Eval($"{global} = pb.fromhex('{Convert.ToHexString(data)}')");

    public byte[] Bytes(string expression) =>
        Convert.FromHexString(((string)Eval($"return pb.tohex({expression})")).Replace(" ", ""));

    public void Dispose() => _t.Dispose();
}
