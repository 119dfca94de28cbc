namespace Tarn.Engine;

/// <summary>A call placed in a clip: at <see cref="Time"/> the method <see cref="FunctionName"/> runs on the object's behaviours.</summary>
public sealed class AnimationEvent
{
    public AnimationEvent(float time, string functionName, string stringParameter = "")
    {
        ArgumentException.ThrowIfNullOrEmpty(functionName);
        if (!float.IsFinite(time) || time < 0f) throw new ArgumentOutOfRangeException(nameof(time), time, "An event time is a number of 0 or more.");
        Time = time;
        FunctionName = functionName;
        StringParameter = stringParameter ?? "";
    }

    /// <summary>Seconds from the start of the clip.</summary>
    public float Time { get; }

    public string FunctionName { get; }

    public string StringParameter { get; }

    public override string ToString() => $"{FunctionName}(\"{StringParameter}\") at {Time:0.###}s";
}
