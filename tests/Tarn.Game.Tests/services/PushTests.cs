/*
 * Checks push calls by the lines the library logs for them. The log is read right after the calls,
 * with no wait or step.
 */
using Tarn.Engine;
using TarnCore;

namespace Tarn.Game.Tests.services;

[Collection(ProcessWideCollection.Name)]
public sealed class PushTests : IDisposable
{
    private readonly EngineHost _host = Qelcore.StartHost();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void SetAlias_never_reaches_the_library()
    {
        var push = SDKCenter.GetPush();
        var mark = Qelcore.LogLines().Length;

        push.SetAlias("alias-77");
        // Without this call an empty log would pass even if the library logged nothing at all.
        push.SetOtherInfo("probe", "1");

        // The library logs every push call; the alias left no line before the probe's.
        Assert.Equal(new[] { "push: set probe=1" }, Qelcore.LogSince(mark));
    }

    [Fact]
    public void Local_notices_are_scheduled_and_cancelled_by_key()
    {
        var push = SDKCenter.GetPush();
        var mark = Qelcore.LogLines().Length;

        // The arguments are key, text, time, type and repeat, as the expected log line shows.
        push.LocalPush("daily", "体力已满", "20:00", 1, 2);
        push.CancelPush("daily");

        Assert.Equal(new[] { "push: local notice daily at 20:00 (type 1, repeat 2): 体力已满", "push: cancel daily" }, Qelcore.LogSince(mark));
    }
}
