/*
 * Tests the static Event queue that carries events between the network side and the game, with
 * separate in and out directions. Firing looks up the listeners registered at that moment and
 * queues one delivery for each; processOutEvents or processInEvents later runs them on the calling
 * thread. The out direction can be paused, and tryFireOut refuses a firing once too many
 * deliveries or bytes wait undrained. Listeners are registered by object and method name, or
 * resolve methods themselves through IEventTarget. Since all this state is static, it is cleared
 * around each test.
 */
using Tarn.Engine;
using TarnCore;

namespace Tarn.Game.Tests.net;

public sealed class EventTests : IDisposable
{
    private readonly EngineHost _host = new();

    public EventTests() => Event.clear();

    public void Dispose()
    {
        // The bounds are static and several tests lower them, so they are restored before the next
        // test.
        Event.MaxQueuedEvents = Event.DefaultMaxQueuedEvents;
        Event.MaxQueuedBytes = Event.DefaultMaxQueuedBytes;
        Event.clear();
        _host.Dispose();
    }

    public sealed class Listener
    {
        private readonly List<string> _calls;
        private readonly string _name;

        public Listener(List<string> calls, string name)
        {
            _calls = calls;
            _name = name;
        }

        /// <summary>
        /// Runs after the call has been recorded, so a listener that pauses the queue here still
        /// counts as delivered.
        /// </summary>
        public Action OnCall;
        public object[] LastArgs;

        public void OnHit(int a, string b)
        {
            _calls.Add(_name + ":" + a + b);
            OnCall?.Invoke();
        }

        public void Fail(int a, string b) => throw new InvalidOperationException("listener broke");

        /// <summary>
        /// Keeps the reference and makes no copy, so two listeners can be compared for having
        /// received the same array.
        /// </summary>
        public void Record(object[] args) => LastArgs = args;
    }

    private readonly List<string> _calls = new();

    [Fact]
    public void Registering_twice_leaves_one_registration_and_one_delivery()
    {
        var listener = new Listener(_calls, "x");
        Assert.True(Event.registerOut("hit", listener, "OnHit"));
        // The repeated registration also returns true, although it adds no second delivery.
        Assert.True(Event.registerOut("hit", listener, "OnHit"));
        Event.fireOut("hit", 1, "a");
        Event.processOutEvents();
        Assert.Equal(new[] { "x:1a" }, _calls);
    }

    [Fact]
    public void An_event_without_listeners_is_lost_even_if_one_registers_before_processing()
    {
        Event.fireOut("hit", 1, "a");
        // Too late: the listeners were looked up when the event was fired, so there is no delivery
        // left to process.
        Event.registerOut("hit", new Listener(_calls, "late"), "OnHit");
        Event.processOutEvents();
        Assert.Empty(_calls);
    }

    [Fact]
    public void Listeners_receive_the_same_argument_array_in_registration_order()
    {
        var order = new List<string>();
        var listeners = Enumerable.Range(0, 3).Select(i => new Listener(order, "l" + i)).ToArray();
        foreach (var l in listeners) Event.registerOut("hit", l, "OnHit");
        // An object array passed to a params parameter is used as the argument list itself, so
        // OnHit receives 7 and "z".
        var args = new object[] { 7, "z" };
        Event.fireOut("hit", args);
        Event.processOutEvents();
        Assert.Equal(new[] { "l0:7z", "l1:7z", "l2:7z" }, order);

        var recorders = new[] { new Listener(_calls, "a"), new Listener(_calls, "b") };
        foreach (var r in recorders) Event.registerOut("raw", r, "Record");
        // Wrapped once more because Record takes a single array: the outer array is the argument
        // list, the inner one the argument. Passing 1 and 2 directly would be two arguments.
        var payload = new object[] { new object[] { 1, 2 } };
        Event.fireOut("raw", payload);
        Event.processOutEvents();
        Assert.Same(recorders[0].LastArgs, recorders[1].LastArgs);
    }

    [Fact]
    public void Pause_inside_a_listener_stops_the_run_until_resume_and_the_next_call()
    {
        // The pause comes in the middle of one event, after the first listener's delivery and
        // before the second's.
        var first = new Listener(_calls, "first") { OnCall = Event.pause };
        Event.registerOut("hit", first, "OnHit");
        Event.registerOut("hit", new Listener(_calls, "second"), "OnHit");
        Event.fireOut("hit", 1, "a");

        Event.processOutEvents();
        Assert.Equal(new[] { "first:1a" }, _calls);
        Assert.True(Event.isPause());

        // Firing still queues while paused; only the processing stops.
        Event.fireOut("hit", 2, "b");
        Event.processOutEvents();
        Assert.Single(_calls);

        first.OnCall = null;
        Event.resume();
        Event.processOutEvents();
        // The held delivery of the first event comes before both deliveries of the second, so
        // pausing neither loses nor reorders anything.
        Assert.Equal(new[] { "first:1a", "second:1a", "first:2b", "second:2b" }, _calls);
    }

    [Theory]
    [InlineData("Fail", "listener broke")]
    [InlineData("Record", "TargetParameterCountException")]
    public void A_failing_listener_is_logged_with_its_method_and_the_next_delivery_runs(string method, string reason)
    {
        // Fail throws from its body, whereas Record takes one parameter and is given two
        // arguments, so that call fails before its body runs.
        Event.registerOut("hit", new Listener(_calls, "bad"), method);
        Event.registerOut("hit", new Listener(_calls, "good"), "OnHit");
        Event.fireOut("hit", 3, "c");
        Event.processOutEvents();

        Assert.Equal(new[] { "good:3c" }, _calls);
        // The text after "event=" is the name of the listener's method, not the event name "hit".
        var line = Assert.Single(_host.Log.Lines, l => l.Message.Contains("Event::processOutEvents: event=" + method + "\n"));
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains(reason, line.Message);
        // The reflection wrapper is stripped, so the log shows the listener's own error.
        Assert.DoesNotContain("TargetInvocationException", line.Message);
    }

    [Fact]
    public void A_missing_method_is_not_registered_and_logged()
    {
        var listener = new Listener(_calls, "x");
        Assert.False(Event.registerOut("hit", listener, "NoSuchMethod"));
        // A failed registration must not make the event name known either.
        Assert.False(Event.hasRegisterOut("hit"));
        Assert.True(_host.Log.Contains("Event::register: " + listener + " not found method[NoSuchMethod]"));
    }

    [Fact]
    public void Deregistering_keeps_the_event_known_and_by_object_removes_every_registration()
    {
        var a = new Listener(_calls, "a");
        var b = new Listener(_calls, "b");
        Event.registerOut("hit", a, "OnHit");
        Event.registerOut("hit", b, "OnHit");
        Event.registerOut("other", a, "OnHit");

        Assert.True(Event.deregisterOut("hit", b, "OnHit"));
        // The same call again finds nothing to remove and says so.
        Assert.False(Event.deregisterOut("hit", b, "OnHit"));
        // Passing only the object removes it from both "hit" and "other".
        Assert.True(Event.deregisterOut(a));
        // The name stays known with no listeners left, so this call does not tell whether a firing
        // would reach anyone.
        Assert.True(Event.hasRegisterOut("hit"));

        Event.fireOut("hit", 1, "a");
        Event.fireOut("other", 1, "a");
        Event.processOutEvents();
        Assert.Empty(_calls);
    }

    [Fact]
    public void The_in_direction_is_separate_and_not_paused()
    {
        Event.registerIn("hit", new Listener(_calls, "in"), "OnHit");
        Event.registerOut("hit", new Listener(_calls, "out"), "OnHit");
        Event.pause();
        // Queues the event in both directions; the pause holds back only the out delivery.
        Event.fireAll("hit", 1, "a");
        Event.processInEvents();
        Event.processOutEvents();
        Assert.Equal(new[] { "in:1a" }, _calls);

        // Drops the held out delivery and also lifts the pause, so the processing below runs but
        // finds nothing.
        Event.clearFiredEvents();
        Assert.False(Event.isPause());
        Event.processOutEvents();
        Assert.Equal(new[] { "in:1a" }, _calls);
    }

    /// <summary>
    /// Messages are counted per listener and bytes per firing. Two listeners reach the bound of 10
    /// after 5 firings, as each queues two deliveries. At 100 bytes a firing, two make 200 and a
    /// third would make 300, over 250; three listeners change nothing there, though counting per
    /// listener would refuse the first firing.
    /// </summary>
    [Theory]
    [InlineData(1, 10, 1000, 10, "undrained out events over the bound of 10 messages")]
    [InlineData(2, 10, 1000, 5, "undrained out events over the bound of 10 messages")]
    [InlineData(1, 100, 250, 2, "undrained out events over the bound of 250 bytes")]
    [InlineData(3, 100, 250, 2, "undrained out events over the bound of 250 bytes")]
    public void A_bounded_firing_past_a_bound_is_refused_and_drops_what_waited_undrained(
        int listeners, int maxEvents, long maxBytes, int accepted, string bound)
    {
        Event.MaxQueuedEvents = maxEvents;
        Event.MaxQueuedBytes = maxBytes;
        for (var i = 0; i < listeners; i++) Event.registerOut("hit", new Listener(_calls, "l" + i), "OnHit");

        for (var i = 0; i < accepted; i++) Assert.True(Event.tryFireOut("hit", 100, out _, i, "x"), "firing " + i);
        // The refusal also throws away everything already waiting, which the empty call list below
        // confirms.
        Assert.False(Event.tryFireOut("hit", 100, out var exceeded, accepted, "x"));
        Assert.Equal(bound, exceeded);

        Event.processOutEvents();
        Assert.Empty(_calls);
        // The dropped queue gave its budget back.
        Assert.True(Event.tryFireOut("hit", 100, out _, 9, "y"));
        Event.processOutEvents();
        // After the drop, one accepted firing reaches each listener once, so the registrations
        // themselves were kept.
        Assert.Equal(listeners, _calls.Count);
    }

    [Fact]
    public void Draining_gives_the_budget_back_and_plain_firings_count_but_are_never_refused()
    {
        Event.MaxQueuedEvents = 3;
        Event.registerOut("hit", new Listener(_calls, "x"), "OnHit");
        // Five plain firings pass the bound of three without being refused, but they use up the
        // budget that the bounded firing below needs.
        for (var i = 0; i < 5; i++) Event.fireOut("hit", i, "plain");
        Assert.False(Event.tryFireOut("hit", 0, out _, 5, "bounded"));
        Event.processOutEvents();
        Assert.Empty(_calls);

        for (var round = 0; round < 3; round++)
        {
            // Each round fills the budget exactly. If draining did not give it back, the first
            // firing of the second round would be refused.
            for (var i = 0; i < 3; i++) Assert.True(Event.tryFireOut("hit", 0, out _, i, "r" + round));
            Event.processOutEvents();
        }
        Assert.Equal(9, _calls.Count);
        // An event without listeners queues nothing and is never refused.
        Assert.True(Event.tryFireOut("nobody", long.MaxValue, out var exceeded));
        Assert.Null(exceeded);
    }

    [Fact]
    public void Deliveries_held_by_a_paused_direction_still_count_as_undrained()
    {
        Event.MaxQueuedEvents = 4;
        Event.registerOut("hit", new Listener(_calls, "x") { OnCall = Event.pause }, "OnHit");
        for (var i = 0; i < 4; i++) Assert.True(Event.tryFireOut("hit", 0, out _, i, "p"));
        // One of the four deliveries runs and pauses the queue, leaving three waiting.
        Event.processOutEvents();
        Assert.Single(_calls);
        // Processing a paused queue over and over must not release the budget of the three held
        // deliveries.
        for (var i = 0; i < 10; i++) Event.processOutEvents();
        Assert.True(Event.tryFireOut("hit", 0, out _, 4, "p"));
        // The firing above brought the waiting count from three to the bound of four, so this one
        // would be the fifth and is refused.
        Assert.False(Event.tryFireOut("hit", 0, out _, 5, "p"));
    }

    /// <summary>
    /// Acts as both the listener and its method, finding the method by name itself. Equality rests
    /// on Table alone, so a separately made wrapper for the same table stands for the same
    /// listener.
    /// </summary>
    private sealed class ScriptTarget : IEventTarget, IEventMethod
    {
        public readonly string Table;
        public readonly List<object[]> Calls = new();

        public ScriptTarget(string table) => Table = table;

        public IEventMethod FindMethod(string funcname) => funcname == "OnServer" ? this : null;

        /// <summary>
        /// Adds to the object passed in, which is the registered target, so the test can read the
        /// calls from there.
        /// </summary>
        public void Invoke(object obj, object[] args) => ((ScriptTarget)obj).Calls.Add(args);

        public override bool Equals(object obj) => obj is ScriptTarget other && other.Table == Table;

        public override int GetHashCode() => Table.GetHashCode();
    }

    [Fact]
    public void Targets_resolving_their_own_methods_register_and_deregister_through_equal_wrappers()
    {
        var target = new ScriptTarget("handler");
        Assert.True(Event.registerOut("server", target, "OnServer"));
        // FindMethod returns null for this name, and the registration is then refused as for an
        // ordinary missing method.
        Assert.False(Event.registerOut("server", new ScriptTarget("handler"), "Missing"));
        Event.fireOut("server", 3, 1);
        Event.processOutEvents();
        Assert.Equal(new object[] { 3, 1 }, Assert.Single(target.Calls));

        // The wrapper is a new object, so this succeeds only if listeners are compared with Equals
        // and not by reference.
        Assert.True(Event.deregisterOut("server", new ScriptTarget("handler"), "OnServer"));
        Event.fireOut("server", 4, 1);
        Event.processOutEvents();
        Assert.Single(target.Calls);
    }

    [Fact]
    public void Events_fired_and_listeners_registered_from_several_threads_all_arrive_in_per_thread_order()
    {
        const int threads = 4, perThread = 2000;
        var received = new List<(int Thread, int Seq)>();
        var sink = new Sink(received);
        Event.registerOut("tick", sink, "On");
        // Registered and removed by the workers under event names of its own, so the listener
        // tables change during the firing without affecting the "tick" count.
        var churn = new Listener(_calls, "churn");

        var workers = Enumerable.Range(0, threads).Select(t => new Thread(() =>
        {
            for (var i = 0; i < perThread; i++)
            {
                Event.fireOut("tick", t, i);
                if (i % 100 == 0)
                {
                    Event.registerOut("churn" + t, churn, "OnHit");
                    Event.deregisterOut(churn);
                }
            }
        })).ToList();
        workers.ForEach(w => w.Start());
        while (workers.Any(w => w.IsAlive)) Event.processOutEvents();
        // Picks up what was fired between the last pass of the loop and the end of the threads.
        Event.processOutEvents();

        // 4 threads times 2000 firings gives 8000 deliveries, none lost and none doubled.
        Assert.Equal(threads * perThread, received.Count);
        // Events of different threads may interleave, so the order is checked for each thread
        // separately.
        for (var t = 0; t < threads; t++)
            Assert.Equal(Enumerable.Range(0, perThread), received.Where(r => r.Thread == t).Select(r => r.Seq));
    }

    /// <summary>
    /// Needs no lock, because deliveries run on the test thread, the only one here that processes
    /// events.
    /// </summary>
    public sealed class Sink
    {
        private readonly List<(int, int)> _received;

        public Sink(List<(int, int)> received) => _received = received;

        public void On(int thread, int seq) => _received.Add((thread, seq));
    }
}
