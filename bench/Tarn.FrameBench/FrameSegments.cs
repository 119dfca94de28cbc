using Tarn.Engine;

namespace Tarn.FrameBench;

/// <summary>
/// Marks the end of each stage of the player loop with the main thread's allocated bytes, so a frame's bytes can be
/// laid at the stage that allocated them: input, fixed steps, Update and coroutines, timers, LateUpdate, drawing.
/// </summary>
internal sealed class FrameSegments
{
    public static readonly string[] Names = ["input", "fixed steps", "update", "timers", "late update", "drawing"];

    private sealed class Mark(FrameSegments owner, int index) : IPlayerLoopSystem
    {
        public void Run(EngineWorld world, float deltaTime) => owner._at[index] = GC.GetAllocatedBytesForCurrentThread();
    }

    // One mark per stage, in stage order; the frame's start and end come from the caller.
    private static readonly PlayerLoopStage[] Stages = [PlayerLoopStage.Input, PlayerLoopStage.FixedStep, PlayerLoopStage.PostUpdate, PlayerLoopStage.Timers, PlayerLoopStage.Render];
    private readonly long[] _at = new long[Names.Length];

    public FrameSegments(EngineWorld world)
    {
        for (var i = 0; i < Stages.Length; i++) world.Loop.AddSystem(Stages[i], new Mark(this, i + 1));
    }

    /// <summary>Call just before the frame's step.</summary>
    public void Begin()
    {
        var now = GC.GetAllocatedBytesForCurrentThread();
        Array.Fill(_at, now);
    }

    /// <summary>
    /// Call just after the frame's step: adds each stage's bytes to <paramref name="totals"/>, less
    /// <paramref name="inputBytes"/> that the input provider allocated (it runs in the input stage).
    /// </summary>
    public void End(long[] totals, long inputBytes)
    {
        var end = GC.GetAllocatedBytesForCurrentThread();
        totals[0] -= inputBytes;
        // A frame without a fixed step leaves that mark at the input's value.
        if (_at[2] < _at[1]) _at[2] = _at[1];
        for (var i = 0; i < Names.Length; i++) totals[i] += (i + 1 < _at.Length ? _at[i + 1] : end) - _at[i];
    }
}
