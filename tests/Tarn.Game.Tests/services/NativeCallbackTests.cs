/*
 * Checks that a native answer arriving after its host was disposed neither ends the process nor
 * reaches the next host.
 */
using TarnCore;

namespace Tarn.Game.Tests.services;

[Collection(ProcessWideCollection.Name)]
public sealed class NativeCallbackTests
{
    [Fact]
    public void A_callback_arriving_after_its_world_ended_is_dropped_on_the_native_thread()
    {
        Qelcore.Configure("account.delay_ms = 20");
        var mark = Qelcore.LogLines().Length;
        // The delay of 20 ms leaves time for the host to be disposed before the library answers.
        using (Qelcore.StartHost()) SDKCenter.GetAccount().Login();

        // An exception leaving the entry point would have ended the test process here.
        Qelcore.WaitForCallbacks(mark, 1);

        using var host = Qelcore.StartHost();
        var logins = 0;
        SDKCenter.GetAccount().DidLoginFinishedCallback = _ => logins++;
        host.RunFrames(2);
        Assert.Equal(0, logins);
    }
}
