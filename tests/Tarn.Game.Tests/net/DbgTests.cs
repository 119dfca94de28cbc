/*
 * Checks the level filter and line format of Dbg and the threshold of Profile, reading the results
 * from the host's log. Dbg.debugLevel is static and outlives a test, so the class joins the
 * process-wide collection and Dispose puts the level back to DEBUG. Profile takes its time from a
 * clock the test moves by hand, so no test waits.
 */
using System.Text.RegularExpressions;
using Tarn.Engine;
using TarnCore;

namespace Tarn.Game.Tests.net;

[Collection(ProcessWideCollection.Name)]
public sealed class DbgTests : IDisposable
{
    private readonly EngineHost _host = new();

    public void Dispose()
    {
        Dbg.debugLevel = DEBUGLEVEL.DEBUG;
        _host.Dispose();
    }

    [Theory]
    [InlineData(DEBUGLEVEL.DEBUG, 3)]
    [InlineData(DEBUGLEVEL.WARNING, 2)]
    [InlineData(DEBUGLEVEL.ERROR, 1)]
    [InlineData(DEBUGLEVEL.NOLOG, 0)]
    public void Messages_below_the_level_are_not_written(DEBUGLEVEL level, int lines)
    {
        Dbg.debugLevel = level;
        Dbg.DEBUG_MSG("d");
        Dbg.INFO_MSG("i");
        Dbg.WARNING_MSG("w");
        Dbg.ERROR_MSG("e");
        // Four messages are sent, yet DEBUG lets three through; WARNING leaves the warning and the
        // error, ERROR just the error.
        Assert.Equal(lines, _host.Log.Lines.Count);
    }

    [Fact]
    public void A_line_begins_with_the_bracketed_local_time_and_keeps_its_level()
    {
        Dbg.debugLevel = DEBUGLEVEL.WARNING;
        Dbg.DEBUG_MSG("quiet");
        Dbg.WARNING_MSG("loud");
        var line = Assert.Single(_host.Log.Lines);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Matches(new Regex(@"^\[\d{4}-\d{2}-\d{2} \d{2}:\d{2}:\d{2} \d{3}\] loud$"), line.Message);
    }

    private sealed class ManualClock : TimeProvider
    {
        public DateTimeOffset Now = new(2024, 5, 1, 12, 0, 0, TimeSpan.Zero);

        public override DateTimeOffset GetUtcNow() => Now;

        public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;
    }

    [Theory]
    [InlineData(1500, true)]
    [InlineData(100, true)]
    [InlineData(99, false)]
    public void Profile_warns_from_100_ms_on(int milliseconds, bool warns)
    {
        var clock = new ManualClock();
        var profile = new Profile("load", clock);
        profile.start();
        // The extra 0.6 ms shows that the time is cut to whole milliseconds: 99.6 counts as 99 and
        // stays silent, where rounding would give 100 and a warning.
        clock.Now = clock.Now.AddMilliseconds(milliseconds + 0.6);
        profile.end();
        Assert.Equal(warns, _host.Log.Contains("Profile::profile(): 'load' took " + milliseconds + " ms"));
        Assert.Equal(warns ? 1 : 0, _host.Log.Lines.Count);
    }
}
