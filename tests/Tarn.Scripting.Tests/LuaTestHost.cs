using Tarn.Engine;

namespace Tarn.Scripting.Tests;

/// <summary>A test world on the virtual clock with one Lua state; exceptions in callbacks are logged, not rethrown, like the game.</summary>
public sealed class LuaTestHost : IDisposable
{
    public LuaTestHost()
    {
        Host = new EngineHost(new EngineOptions());
        Lua = new LuaState();
    }

    public EngineHost Host { get; }

    public LuaState Lua { get; }

    public MemoryLogSink Log => Host.Log;

    /// <summary>Runs a chunk that must succeed and returns its first result.</summary>
    public object Eval(string chunk)
    {
        var results = Lua.DoString(chunk);
        Assert.True(results != null, "chunk failed: " + string.Join(" | ", Log.Lines.Select(l => l.Message)));
        return results.Length > 0 ? results[0] : null;
    }

    public void Dispose()
    {
        Lua.Dispose();
        Host.Dispose();
    }
}
