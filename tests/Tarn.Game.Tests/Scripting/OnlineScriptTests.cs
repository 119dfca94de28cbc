/*
 * Feeds server messages to the shipped Online script and checks which score rows it keeps and what
 * it logs. xUnit builds the class anew for each test case, so every case gets its own EngineHost,
 * while the shipped content is shared through the class fixture. Run passes a chunk to the current
 * Lua state, the chunk calls Online.OnServerMessage, and GetBestScores shows what was stored.
 */
using Tarn.Engine;
using Tarn.Game.Tests.battle;
using TarnCore;

namespace Tarn.Game.Tests.Scripting;

/// <summary>The shipped online script takes from a game server's tables only what the protocol allows.</summary>
public sealed class OnlineScriptTests : IClassFixture<ShippedBattleContent>, IDisposable
{
    private readonly EngineHost _host;

    public OnlineScriptTests(ShippedBattleContent content)
    {
        // The GUID gives each case an empty data folder of its own, so nothing saved by one case
        // can reach the next.
        _host = new EngineHost(new EngineOptions
        {
            StreamingAssetsPath = content.StreamingAssets,
            PersistentDataPath = Path.Combine(content.Root, "data-" + Guid.NewGuid().ToString("N")),
        });
        ResourceLoad.InitResourceLoad();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// DoString gives null when a chunk fails; throwing with LastError puts the Lua message in the
    /// test result.
    /// </summary>
    private static object[] Run(string chunk)
    {
        var lua = InstanceManager.Lua.Lua;
        return lua.DoString(chunk) ?? throw new Xunit.Sdk.XunitException(lua.LastError);
    }

    /// <summary>
    /// Stars may be left out, but must be a whole number in range when given. The name limit counts
    /// characters, not bytes: 24 of the three-byte '名' pass at 72 bytes, while 25 of the one-byte
    /// 'x' fail. The bytes 255 and 254 are not valid UTF-8.
    /// </summary>
    [Theory]
    // One row the server sends for battle 1 after a good one; how many rows the board then keeps.
    [InlineData("{ player = 'b', score = 5, stars = 3 }", 2)]
    [InlineData("{ player = 'b', score = 5 }", 2)]
    [InlineData("{ player = 'b', score = 5, stars = 1 << 40 }", 1)]
    [InlineData("{ player = 'b', score = 5, stars = -1 }", 1)]
    [InlineData("{ player = 'b', score = 5, stars = 2.5 }", 1)]
    [InlineData("{ player = 'b', score = 100000001, stars = 1 }", 1)]
    [InlineData("{ player = 'b', score = -1, stars = 1 }", 1)]
    [InlineData("{ player = '', score = 5, stars = 1 }", 1)]
    [InlineData("{ player = string.rep('x', 25), score = 5, stars = 1 }", 1)]
    [InlineData("{ player = string.rep('名', 24), score = 5, stars = 1 }", 2)]
    [InlineData("{ player = '\\255\\254', score = 5, stars = 1 }", 1)]
    [InlineData("'not a row'", 1)]
    public void Rows_out_of_the_protocols_ranges_are_skipped_with_a_log_line(string second, int kept)
    {
        // With two dollar signs only double braces interpolate, so the single braces of the Lua
        // tables stay as written.
        var rows = Run($$"""
            local Online = require "Online"
            Online.OnServerMessage(6, 1, { battle = 1, scores = { { player = 'a', score = 9, stars = 2 }, {{second}} } })
            local rows = Online.GetBestScores(1)
            return #rows, rows[1].player, rows[1].stars
            """);
        Assert.Equal(new object[] { (long)kept, "a", 2L }, rows);
        // Works in both directions: the log line must be there when the second row was dropped and
        // absent when both were kept.
        Assert.Equal(kept == 1, _host.Log.Contains("battle 1: 1 rows of the server's table skipped"));
    }

    [Fact]
    public void A_table_is_cut_to_the_top_ten_and_a_battle_out_of_range_is_ignored()
    {
        var counts = Run("""
            local Online = require "Online"
            local many = {}
            for i = 1, 5000 do many[i] = { player = 'p' .. i, score = i, stars = 1 } end
            -- Not connected here: the tables are stored before the held results would go out.
            pcall(Online.OnServerMessage, 1, 1, { boards = { { battle = 2, scores = many }, { battle = 1 << 40, scores = many }, { battle = 0 } } })
            return #Online.GetBestScores(2), #Online.GetBestScores(1 << 40), #Online.GetBestScores(0)
            """);
        // Battles out of range yield an empty table, not nil; taking the length of nil would raise
        // an error and make Run throw.
        Assert.Equal(new object[] { 10L, 0L, 0L }, counts);
        Assert.True(_host.Log.Contains("the game server sent a table out of range, ignored: battle 1099511627776"));
    }
}
