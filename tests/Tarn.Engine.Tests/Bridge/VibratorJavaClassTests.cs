/*
 * Checks the ready-made Java class that passes SetVibrator calls on to the world's own vibrator.
 * The constructor registers it under a test name, and the tests then call it through the bridge as
 * a game would. Good calls show up in the vibrator's state, while bad ones return false, log a
 * reason and leave the vibrator untouched.
 */
using Tarn.Engine;

namespace Tarn.Engine.Tests.Bridge;

public sealed class VibratorJavaClassTests : IDisposable
{
    private const string ClassName = "com.example.Vibrate";

    private readonly EngineHost _host = new();

    public VibratorJavaClassTests() => JavaBridge.Register(VibratorJavaClass.Define(ClassName, _host.World.Vibrator));

    public void Dispose() => _host.Dispose();

    [Fact]
    public void GetInstance_and_SetVibrator_start_the_worlds_vibrator()
    {
        var instance = new JavaClass(ClassName).CallStatic<JavaObject>("GetInstance");

        Assert.True(instance.Call("SetVibrator", new long[] { 0, 20 }, -1));
        // GetInstance hands out the world's vibrator itself, so its state can be read directly
        // below.
        Assert.Same(_host.World.Vibrator, instance.Instance);
        Assert.Equal(1, _host.World.Vibrator.CallCount);
        Assert.Equal(new long[] { 0, 20 }, _host.World.Vibrator.LastPattern);
        Assert.True(_host.World.Vibrator.IsVibrating);
        Assert.Empty(_host.Log.Lines);
    }

    /// <summary>
    /// The rows are a missing repeat index, an int array where a long array is required, and index
    /// 5 for a pattern of two entries.
    /// </summary>
    [Theory]
    [InlineData(new object[] { new long[] { 0, 20 } }, "takes a pattern and a repeat index")]
    [InlineData(new object[] { new[] { 0, 20 }, -1 }, "InvalidCastException")]
    [InlineData(new object[] { new long[] { 0, 20 }, 5 }, "repeat index")]
    public void Bad_arguments_fail_the_call_with_a_log_line_and_nothing_vibrates(object[] args, string logged)
    {
        var instance = new JavaClass(ClassName).CallStatic<JavaObject>("GetInstance");

        // The array is spread over the call's parameters, so its length is the number of arguments
        // sent.
        Assert.False(instance.Call("SetVibrator", args));
        Assert.Equal(0, _host.World.Vibrator.CallCount);
        Assert.True(_host.Log.Contains(logged), string.Join("\n", _host.Log.Lines));
    }
}
