/*
 * Checks how a committed ad reports its end. Commit makes the library answer through a native
 * callback, the event waits in the queue, and a host step hands it to the GameAd that SDKCenter
 * holds at that moment. The tests therefore mark the log, commit, wait for the callback and only
 * then run frames.
 */
using Tarn.Engine;
using TarnCore;

namespace Tarn.Game.Tests.services;

[Collection(ProcessWideCollection.Name)]
public sealed class GameAdTests : IDisposable
{
    private readonly EngineHost _host = Qelcore.StartHost();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// A failed ad carries two codes: the fixed SDKGameAdFailed in Code and the library's own 42 in
    /// NativeCode. Account errors have the same number in both.
    /// </summary>
    public static TheoryData<string[], int?, int?, string> AdAnswers => new()
    {
        // A shown ad finishes with an empty text: no error.
        { new[] { "ads.result = success" }, null, null, null },
        { new[] { "ads.result = fail", "ads.error_code = 42", "ads.error_text = no fill" }, ErrorHttpCode.SDKGameAdFailed, 42, "no fill" },
    };

    [Theory]
    [MemberData(nameof(AdAnswers))]
    public void A_committed_ad_finishes_on_a_native_thread(string[] settings, int? code, int? nativeCode, string description)
    {
        Qelcore.Configure(settings);
        var ad = SDKCenter.GetGameAd();
        var errors = new List<Error>();
        ad.SetDidGameAdFinishedCallback(errors.Add);
        ad.Prepare();
        ad.SetOtherInfo("placement", "revive");
        Assert.Equal("revive", ad.GetOtherInfo("placement"));
        var mark = Qelcore.LogLines().Length;

        ad.Commit();
        Qelcore.WaitForCallbacks(mark, 1);
        _host.Step();

        var error = Assert.Single(errors);
        Assert.Equal(code, error?.Code);
        Assert.Equal(nativeCode, error?.NativeCode);
        Assert.Equal(description, error?.Description);
        // The placement in this log line shows that the info set before Commit reached the
        // library.
        Assert.Contains("ads: showing ad (placement=revive)", Qelcore.LogSince(mark));
    }

    [Fact]
    public void Events_go_to_the_bridge_the_registry_holds_when_they_arrive_and_a_cancel_reaches_none()
    {
        Qelcore.Configure();
        var seen = new List<string>();
        SDKCenter.GetGameAd().SetDidGameAdFinishedCallback(_ => seen.Add("old"));
        var replacement = new GameAd();
        replacement.SetDidGameAdFinishedCallback(_ => seen.Add("new"));
        var mark = Qelcore.LogLines().Length;

        SDKCenter.GetGameAd().Commit();
        Qelcore.WaitForCallbacks(mark, 1);
        // Swapped after the ad's event was posted but before the step, so the old callback would
        // run if the event were bound to its sender.
        SDKCenter.SetGameAd(replacement);
        // The cancel event is delivered in the same step and must add nothing to the list.
        SDKSyncEvent.Post(null, 0, SDKSyncEvent.DidGameAdCancel);
        _host.Step();

        Assert.Same(replacement, SDKCenter.GetGameAd());
        Assert.Equal(new[] { "new" }, seen);
    }

    [Fact]
    public void A_failing_ad_callback_is_logged_once_with_its_prefix()
    {
        Qelcore.Configure();
        var ad = SDKCenter.GetGameAd();
        ad.SetDidGameAdFinishedCallback(_ => throw new InvalidOperationException("no reward"));
        var mark = Qelcore.LogLines().Length;

        ad.Commit();
        Qelcore.WaitForCallbacks(mark, 1);
        // The second frame would reveal an event that is tried again after its callback failed.
        _host.RunFrames(2);

        // Counts by prefix alone, so a second report with another text would fail too; the next
        // line pins level and text.
        Assert.Single(_host.Log.Lines, l => l.Message.StartsWith("CGameAdFinished: ", StringComparison.Ordinal));
        Assert.Contains((LogLevel.Warning, "CGameAdFinished: no reward"), _host.Log.Lines);
    }
}
