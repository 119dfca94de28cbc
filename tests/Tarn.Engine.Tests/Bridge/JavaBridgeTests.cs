/*
 * Checks the bridge that lets engine code call Java-style classes by name while C# delegates do
 * the work. The constructor registers one vibrator class, and tests reach it through JavaClass for
 * static calls and JavaObject for instance calls. Failed calls do not throw: they return false or
 * null and leave a line in the host's log. Registrations belong to the world, so they need a live
 * host and end with it.
 */
using Tarn.Engine;

namespace Tarn.Engine.Tests.Bridge;

public sealed class JavaBridgeTests : IDisposable
{
    private const string VibrateClass = "com.android.vibrate.VibrateUtil";

    private readonly EngineHost _host = new();
    private readonly Vibrator _vibrator = new();

    /// <summary>
    /// Records the calls it receives, so a test can see which arguments came through the bridge.
    /// </summary>
    private sealed class Vibrator
    {
        public readonly List<(long[] Pattern, int Repeat)> Calls = new();
    }

    public JavaBridgeTests()
    {
        // Runs after the host field is set, because registering needs a current world. GetInstance
        // returns the plain C# object, and the bridge wraps it when a JavaObject is asked for.
        JavaBridge.Register(new JavaClassDefinition(VibrateClass)
            .Static("GetInstance", _ => _vibrator)
            .Static("Count", _ => _vibrator.Calls.Count)
            .Static("Broken", _ => throw new InvalidOperationException("no vibrator service"))
            .Method("SetVibrator", (self, args) =>
            {
                ((Vibrator)self).Calls.Add(((long[])args[0], (int)args[1]));
                // A null result is not a failure: Call still returns true for this method.
                return null;
            })
            .Constructor(_ => new Vibrator()));
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Static_and_instance_methods_are_called_by_name_with_their_arguments()
    {
        var instance = new JavaClass(VibrateClass).CallStatic<JavaObject>("GetInstance");

        Assert.True(instance.Call("SetVibrator", new long[] { 0, 20 }, -1));
        Assert.Equal(VibrateClass, instance.ClassName);
        Assert.Same(_vibrator, instance.Instance);
        var call = Assert.Single(_vibrator.Calls);
        Assert.Equal(new long[] { 0, 20 }, call.Pattern);
        Assert.Equal(-1, call.Repeat);
        // The delegate returns an int, which the bridge converts to the requested long.
        Assert.Equal(1L, new JavaClass(VibrateClass).CallStatic<long>("Count"));
        Assert.Empty(_host.Log.Lines);
    }

    [Fact]
    public void New_makes_an_instance_of_the_class()
    {
        var made = new JavaClass(VibrateClass).New();

        // New runs the registered constructor delegate, so it does not give back the shared
        // instance that GetInstance returns.
        Assert.NotSame(_vibrator, made.Instance);
        Assert.IsType<Vibrator>(made.Instance);
    }

    [Fact]
    public void A_missing_class_is_reported_and_every_call_fails()
    {
        var cls = new JavaClass("com.example.Missing");

        Assert.False(cls.IsValid);
        Assert.Null(cls.CallStatic<JavaObject>("GetInstance"));
        Assert.False(cls.CallStatic("GetInstance"));
        Assert.Null(cls.New());
        // Three lines for three calls, two static and one New.
        Assert.Equal(3, _host.Log.Count("class 'com.example.Missing' not found"));
    }

    [Theory]
    [InlineData("Vibrate", "no static method 'Vibrate'")]
    [InlineData("Broken", "threw InvalidOperationException: no vibrator service")]
    public void A_missing_or_failing_static_method_is_reported_as_a_failed_call(string method, string logged)
    {
        var cls = new JavaClass(VibrateClass);

        // The exception from "Broken" is caught and logged with its type and message, so the
        // caller sees the same false and null as for an unknown method.
        Assert.False(cls.TryCallStatic<object>(method, out var result));
        Assert.Null(result);
        Assert.True(_host.Log.Contains(logged));
    }

    [Fact]
    public void A_missing_instance_method_or_a_result_of_the_wrong_type_is_reported()
    {
        var instance = new JavaClass(VibrateClass).CallStatic<JavaObject>("GetInstance");

        Assert.False(instance.Call("Cancel"));
        // Unlike int to long, int to string is not converted; the call gives null and logs both
        // type names.
        Assert.Null(new JavaClass(VibrateClass).CallStatic<string>("Count"));
        Assert.True(_host.Log.Contains("has no method 'Cancel'"));
        Assert.True(_host.Log.Contains("returned a Int32, not a String"));
    }

    [Fact]
    public void Registrations_end_with_the_world()
    {
        // The constructor already registered this name, and a second registration in the same
        // world throws.
        Assert.Throws<InvalidOperationException>(() => JavaBridge.Register(new JavaClassDefinition(VibrateClass)));
        // Ends the world early. The class's own Dispose runs again afterwards, so disposing a host
        // twice has to be harmless.
        _host.Dispose();

        using var next = new EngineHost();
        Assert.False(JavaBridge.IsRegistered(VibrateClass));
    }
}
