/*
 * Uses the service bridges from Lua and checks that native answers reach script functions. One
 * chunk sets callbacks and sends a request, the C# side waits for the native callback and steps
 * the script host, and a later chunk returns the results. Those results are kept in Lua globals,
 * because a local ends with its chunk.
 */
using Tarn.Engine;
using Tarn.Game.Tests.Scripting;
using TarnCore;

namespace Tarn.Game.Tests.services;

[Collection(ProcessWideCollection.Name)]
public sealed class ServiceScriptTests : IDisposable
{
    private readonly ScriptHostFixture _scripts = new();

    public ServiceScriptTests()
    {
        // The host comes from the script fixture, not from Qelcore.StartHost, so the frame-loop
        // manager is created here by reading the property. The fixture field is initialised before
        // this body runs, so its world already exists.
        _ = InstanceManager.Runloop;
    }

    public void Dispose()
    {
        _scripts.Dispose();
        // The native settings outlive the host: later tests must not start with this class's device.
        Qelcore.Configure();
    }

    /// <summary>
    /// Gives back all return values of the chunk in order, which is why callers index or slice the
    /// result.
    /// </summary>
    private static object[] Run(string chunk) => InstanceManager.Lua.Lua.DoString(chunk);

    [Fact]
    public void A_login_answered_on_a_native_thread_reaches_the_script_callback_in_the_next_frame()
    {
        Qelcore.Configure("account.login = fail", "account.login_error_code = 77", "account.login_error_text = 服务器维护");
        var mark = Qelcore.LogLines().Length;
        Run(@"
            calls = {}
            local account = TarnCore.SDKCenter.GetAccount()
            account.DidLoginFinishedCallback = function(err)
                calls[#calls + 1] = err
                frame = Time.FrameCount
            end
            account:Login()");
        Qelcore.WaitForCallbacks(mark, 1);
        var posted = Time.FrameCount;
        // Lua integers arrive as long, hence 0L; an int 0 boxed as an object would not be equal.
        Assert.Equal(0L, Run("return #calls")[0]);

        _scripts.Host.Step();

        var results = Run("return #calls, frame, calls[1]");
        // The slice holds the call count and the frame the script saw, which must be the one after
        // the answer came in. The error is checked on its own below.
        Assert.Equal(new object[] { 1L, (long)posted + 1 }, results[..2]);
        // The error went into a Lua table and comes back as the same C# type.
        var error = Assert.IsType<Error>(results[2]);
        Assert.Equal((ErrorDomain.SDK, 77, 77, "服务器维护"), (error.Domain, error.Code, error.NativeCode, error.Description));
    }

    [Fact]
    public void A_successful_login_gives_the_script_no_error_and_the_account_its_identity()
    {
        Qelcore.Configure("account.login = success");
        var mark = Qelcore.LogLines().Length;
        // A null error reaches the script as nil, so the callback stores 'ok' only when no error
        // was given.
        Run(@"
            local account = TarnCore.SDKCenter.GetAccount()
            account.DidLoginFinishedCallback = function(err) result = err == nil and 'ok' or 'failed' end
            account:Login()");
        Qelcore.WaitForCallbacks(mark, 1);
        _scripts.Host.Step();

        var results = Run("local a = TarnCore.SDKCenter.GetAccount(); return result, a:Id() == '' , a:IsDefault(), a:ChannelId()");
        // The false answers "is the id empty": after the login the account has one.
        Assert.Equal(new object[] { "ok", false, true, "desktop" }, results);
    }

    [Fact]
    public void A_script_callback_that_raises_is_reported_once_and_later_events_still_arrive()
    {
        Qelcore.Configure();
        var mark = Qelcore.LogLines().Length;
        // The script makes its own GameAd and puts it in the registry before Commit, so the ad
        // event finds the callback that raises.
        Run(@"
            finished = 0
            local ad = TarnCore.GameAd.New()
            ad:SetDidGameAdFinishedCallback(function(err) error('reward failed') end)
            TarnCore.SDKCenter.SetGameAd(ad)
            TarnCore.SDKCenter.GetAccount().DidLogoutFinishedCallback = function(from) finished = from end
            ad:Commit()");
        Qelcore.WaitForCallbacks(mark, 1);
        // Set before Logout, so that the answer carries 4; finished starts at 0 and can only
        // become 4 through the logout callback.
        Qelcore.Configure("account.logout_from = 4");
        SDKCenter.GetAccount().Logout();
        // Still counted from the first mark: one callback from the ad and one from the logout.
        Qelcore.WaitForCallbacks(mark, 2);
        // The ad event was queued first, so the logout event gets through only if the script error
        // does not stop the queue. The second frame would show a repeated report.
        _scripts.Host.RunFrames(2);

        Assert.Equal(1, _scripts.Host.Log.Count("reward failed"));
        Assert.Equal(4L, Run("return finished")[0]);
    }

    [Fact]
    public void Scripts_send_analytics_and_read_device_facts()
    {
        Qelcore.Configure("device.notch = 2", "device.obb_path = /obb/main.obb");
        var file = Qelcore.DataFile("analytics.jsonl");
        // The analytics file grows throughout the process, so the lines already there are skipped
        // below.
        var before = File.Exists(file) ? File.ReadAllLines(file).Length : 0;

        var results = Run(@"
            local analysis = TarnCore.SDKCenter.GetGameAnalysis()
            analysis:SetOtherInfo('AnalysisParamCommitType', 'AnalysisTypeGameResDownloadSuccess')
            analysis:Commit()
            local device = TarnCore.SDKCenter.GetDevice()
            return device:HasNotchInScreen(), device:GetObbPath(), device:GetDeviceType() == TarnCore.DeviceType.Android,
                   TarnCore.SDKCenter.GetBugReport() == nil");

        Assert.Equal(new object[] { true, "/obb/main.obb" }, results[..2]);
        // Single also demands that the one Commit added exactly one line.
        Assert.Contains("\"AnalysisTypeGameResDownloadSuccess\"", File.ReadAllLines(file).Skip(before).Single());
        Assert.Equal(true, results[3]);
    }
}
