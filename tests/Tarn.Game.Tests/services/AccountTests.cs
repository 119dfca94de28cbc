/*
 * Drives the account bridge against the real native library and checks what comes back through
 * callbacks, the log and the data folder. A typical test writes the native settings with
 * Configure, sets callbacks on the bridge, sends a request, waits until the library has logged its
 * callback, and then steps the host. The callbacks run inside that step, not when the native
 * thread answers. The log mark has to be taken before the request, because WaitForCallbacks counts
 * only the lines after it; Deliver packs this order for a single request.
 */
using Tarn.Engine;
using TarnCore;

namespace Tarn.Game.Tests.services;

[Collection(ProcessWideCollection.Name)]
public sealed class AccountTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for every test case, so each case starts with its own host and
    /// Dispose ends it.
    /// </summary>
    private readonly EngineHost _host = Qelcore.StartHost();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_login_answered_on_a_native_thread_reaches_the_callback_on_the_main_thread_in_the_next_frame()
    {
        Qelcore.Configure("account.login = fail", "account.login_error_code = 1234", "account.login_error_text = \"密码错误\"");
        var account = SDKCenter.GetAccount();
        var calls = new List<(Error Error, int Thread, int Frame)>();
        account.DidLoginFinishedCallback = error => calls.Add((error, Environment.CurrentManagedThreadId, Time.FrameCount));
        // Taken before Login: with a delay of 0 the callback may be logged at once, and a later
        // mark would miss it and let the wait run into its timeout.
        var mark = Qelcore.LogLines().Length;

        account.Login();
        Qelcore.WaitForCallbacks(mark, 1);
        // The native callback has already returned here, yet nothing was delivered: the answer
        // only waits in the queue until the host steps.
        Assert.Empty(calls);
        // Read before the step, so the callback has to see exactly this number plus one.
        var frame = Time.FrameCount;
        _host.Step();

        var (loginError, thread, deliveredIn) = Assert.Single(calls);
        Assert.Equal(_host.World.MainThreadId, thread);
        Assert.Equal(frame + 1, deliveredIn);
        Assert.Equal(ErrorDomain.SDK, loginError.Domain);
        Assert.Equal(1234, loginError.Code);
        Assert.Equal(1234, loginError.NativeCode);
        Assert.Equal("密码错误", loginError.Description);
        // Further frames show that a delivered event has left the queue and is not handed out
        // again.
        _host.RunFrames(3);
        Assert.Single(calls);
    }

    public static TheoryData<string[], string> LoginAnswers => new()
    {
        // The library's success passes no text at all.
        { new[] { "account.login = success" }, null },
        { new[] { "account.login = fail", "account.login_error_text = \"declined \"" }, null },
        { new[] { "account.login = fail", "account.login_error_text = \"\"" }, "" },
        { new[] { "account.login = fail", "account.login_error_text = declined" }, "declined" },
    };

    [Theory]
    [MemberData(nameof(LoginAnswers))]
    public void Login_text_rules(string[] settings, string expectedDescription)
    {
        Qelcore.Configure(settings);
        var account = SDKCenter.GetAccount();
        var errors = new List<Error>();
        // The list also stores a null error, so Assert.Single counts the call even when the login
        // succeeded.
        account.DidLoginFinishedCallback = errors.Add;

        Deliver(account.Login, 1);

        var error = Assert.Single(errors);
        // A null error and an error with a null description both give null here, so rows expecting
        // null do not tell the two apart. The row expecting "" does need an error object.
        Assert.Equal(expectedDescription, error?.Description);
    }

    [Fact]
    public void A_cancelled_login_reaches_only_the_cancel_callback()
    {
        Qelcore.Configure("account.login = cancel");
        var account = SDKCenter.GetAccount();
        // Both callbacks write to one list, so a finish event sent along with the cancel would
        // show up as a second entry.
        var seen = new List<string>();
        account.DidLoginFinishedCallback = _ => seen.Add("finished");
        account.DidLoginCancelCallback = () => seen.Add("cancelled");

        Deliver(account.Login, 1);

        Assert.Equal(new[] { "cancelled" }, seen);
    }

    [Fact]
    public void Events_from_several_native_threads_arrive_in_posting_order_in_one_frame()
    {
        Qelcore.Configure();
        var account = SDKCenter.GetAccount();
        // Each callback records the name of its native entry point, so that the list can be
        // compared with the names in the library's log.
        var delivered = new List<string>();
        account.DidLoginFinishedCallback = _ => delivered.Add("CAccountDidLoginFinished");
        account.DidLogoutFinishedCallback = _ => delivered.Add("CAccountDidLogoutFinished");
        account.DidBindingFinishedCallback = _ => delivered.Add("CAccountDidBindingFinished");
        var mark = Qelcore.LogLines().Length;

        // Four rounds of three requests give the 12 callbacks awaited below.
        for (var i = 0; i < 4; i++)
        {
            account.Login();
            account.Logout();
            account.BindingAccount();
        }
        // LogSince has cut the time stamp, so a line starts like "account: callback
        // CAccountDidLoginFinished(". Split at spaces, part 2 is the name with its arguments, and
        // the cut at "(" leaves the bare name.
        var posted = Qelcore.WaitForCallbacks(mark, 12).Select(line => line.Split(' ')[2].Split('(')[0]).ToArray();
        // A single step has to deliver all 12 events; any left for a later frame would make the
        // lists differ.
        _host.Step();

        // The log gives the expected order, not the order of the requests, because answers from
        // different threads may overtake each other.
        Assert.Equal(posted, delivered);
    }

    /// <summary>
    /// The success row sets a text as well, and still expects no error: the text alone must not
    /// make a binding fail.
    /// </summary>
    public static TheoryData<string[], int?, string> BindingAnswers => new()
    {
        { new[] { "account.binding = success", "account.binding_result = \"any text\"" }, null, null },
        { new[] { "account.binding = fail", "account.binding_error_code = 7", "account.binding_error_text = taken" }, 7, "taken" },
    };

    [Theory]
    [MemberData(nameof(BindingAnswers))]
    public void Binding_fails_only_with_a_code_other_than_0(string[] settings, int? expectedCode, string expectedDescription)
    {
        Qelcore.Configure(settings);
        var account = SDKCenter.GetAccount();
        var errors = new List<Error>();
        account.DidBindingFinishedCallback = errors.Add;

        Deliver(account.BindingAccount, 1);

        var error = Assert.Single(errors);
        Assert.Equal(expectedCode, error?.Code);
        Assert.Equal(expectedCode, error?.NativeCode);
        Assert.Equal(expectedDescription, error?.Description);
        // The domain follows the code: null in the row without a code, SDK in the row with code 7.
        Assert.Equal(expectedCode == null ? null : ErrorDomain.SDK, error?.Domain);
    }

    [Fact]
    public void Logout_reports_its_origin_and_ends_the_session()
    {
        Qelcore.Configure("account.logout_from = 2");
        var account = SDKCenter.GetAccount();
        var origins = new List<int>();
        account.DidLogoutFinishedCallback = origins.Add;

        Deliver(account.Login, 1);
        // Proves that there is a session to end; without it the empty session after the logout
        // would show nothing.
        Assert.NotEmpty(account.SessionId());
        Deliver(account.Logout, 1);

        Assert.Equal(new[] { 2 }, origins);
        // After a logout both the session and the id read as empty strings, not as null.
        Assert.Equal("", account.SessionId());
        Assert.Equal("", account.Id());
    }

    [Fact]
    public void The_desktop_account_keeps_its_id_in_the_data_folder_and_gets_a_new_session_per_login()
    {
        Qelcore.Configure("account.name = 玩家一号");
        var account = SDKCenter.GetAccount();

        Deliver(account.Login, 1);
        // Kept before the second login, since the account only gives its current session.
        var firstSession = account.SessionId();
        Deliver(account.Login, 1);

        var stored = File.ReadAllLines(Qelcore.DataFile("account.txt"));
        Assert.Contains("id=" + account.Id(), stored);
        // The id is 32 lower-case hexadecimal digits, without dashes or braces.
        Assert.Matches("^[0-9a-f]{32}$", account.Id());
        Assert.Equal("玩家一号", account.Name());
        Assert.NotEqual(firstSession, account.SessionId());
    }

    /// <summary>
    /// Stricter than the notch answer of the device, where 2 and -1 count as true: here they are
    /// false.
    /// </summary>
    public static TheoryData<string, bool> IsDefaultAnswers => new()
    {
        { "1", true },
        { "2", false },
        { "0", false },
        { "-1", false },
    };

    [Theory]
    [MemberData(nameof(IsDefaultAnswers))]
    public void A_boolean_answer_is_true_only_at_1(string answer, bool expected)
    {
        Qelcore.Configure("account.is_default = " + answer);
        Assert.Equal(expected, SDKCenter.GetAccount().IsDefault());
    }

    [Fact]
    public void Sync_parameters_read_back_through_a_native_dictionary()
    {
        Qelcore.Configure();
        var account = SDKCenter.GetAccount();
        // Starts from an empty set, so parameters set earlier in the process cannot upset the
        // comparison of the whole map.
        account.CleanSyncParam();
        Assert.Empty(account.GetAllSyncParam());

        account.SetSyncParam("server", "s1");
        account.SetSyncParam("角色", "猎手");
        // Sets "server" again: the map must keep two entries, with s2 in place of s1.
        account.SetSyncParam("server", "s2");

        Assert.Equal(new Dictionary<string, string> { ["server"] = "s2", ["角色"] = "猎手" }, account.GetAllSyncParam());
        Assert.Equal("猎手", account.GetSyncParam("角色"));
        Assert.Null(account.GetSyncParam("missing"));
        // GetAllSyncParam already ran for the check of the empty set, so only the last two
        // warnings are taken, those of the second call.
        var warnings = _host.Log.Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Message).TakeLast(2);
        Assert.Equal(new[] { "GetAllSyncParam 11111", "GetAllSyncParam 2222" }, warnings);
    }

    /// <summary>
    /// The prefixes are not uniform: login and logout end in "Error", cancel and binding do not.
    /// They are compared literally.
    /// </summary>
    public static TheoryData<int, string> FailingCallbacks => new()
    {
        { SDKSyncEvent.DidLoginFinished, "CAccountDidLoginFinishedError: " },
        { SDKSyncEvent.DidLoginCancel, "CAccountDidLoginCancel: " },
        { SDKSyncEvent.DidLogoutFinished, "CAccountDidLogoutFinishedError: " },
        { SDKSyncEvent.DidBindingFinished, "CAccountDidBindingFinished: " },
    };

    [Theory]
    [MemberData(nameof(FailingCallbacks))]
    public void A_failing_callback_is_logged_once_with_its_prefix_and_later_events_still_arrive(int eventType, string prefix)
    {
        var account = SDKCenter.GetAccount();
        // All four callbacks throw, so whichever one the event type selects will fail.
        account.DidLoginFinishedCallback = _ => throw new InvalidOperationException("boom");
        account.DidLoginCancelCallback = () => throw new InvalidOperationException("boom");
        account.DidLogoutFinishedCallback = _ => throw new InvalidOperationException("boom");
        account.DidBindingFinishedCallback = _ => throw new InvalidOperationException("boom");
        var ads = new List<Error>();
        SDKCenter.GetGameAd().SetDidGameAdFinishedCallback(ads.Add);

        // Posts straight to the queue, without the library, so no mark and no wait are needed. The
        // ad event goes in second: it arrives in the same step only if the exception does not stop
        // the rest of the queue.
        SDKSyncEvent.Post(null, 5, eventType);
        SDKSyncEvent.Post(null, 0, SDKSyncEvent.DidGameAdFinish);
        _host.Step();

        Assert.Single(_host.Log.Lines, l => l.Level == LogLevel.Warning && l.Message == prefix + "boom");
        Assert.Single(ads);
    }

    /// <summary>
    /// Sends one request and returns after its callbacks have run on the calling thread. The count
    /// must match what the request triggers: if it is too high, the wait ends in a TimeoutException
    /// after 20 seconds; if it is too low, the step may come before the last answers.
    /// </summary>
    private void Deliver(Action request, int callbacks)
    {
        var mark = Qelcore.LogLines().Length;
        request();
        Qelcore.WaitForCallbacks(mark, callbacks);
        _host.Step();
    }
}
