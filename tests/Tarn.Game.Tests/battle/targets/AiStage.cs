using System.Numerics;
using Tarn.Engine;
using TarnGame;

namespace Tarn.Game.Tests.battle.targets;

/// <summary>
/// A headless world stepping frames of 1/16 s (exact in binary, so phase ends fall on known frames) with one
/// target that carries an AI runner, switched on, under a parent at the world origin.
/// </summary>
public sealed class AiStage : IDisposable
{
    public const float Dt = 1f / 16f;

    public AiStage()
    {
        Host = new EngineHost { FrameDelta = Dt };
        Parent = new GameObject("wave");
        Target = new GameObject("target");
        Target.Transform.SetParent(Parent.Transform, false);
        Runner = Target.AddComponent<BattleAIBehaviour>();
        Runner.SetRun(true);
    }

    public EngineHost Host { get; }

    public GameObject Parent { get; }

    public GameObject Target { get; }

    public BattleAIBehaviour Runner { get; }

    public Vector3 Position => Target.Transform.LocalPosition;

    /// <summary>Adds a step and returns it, for a fluent set-up.</summary>
    public T Add<T>(T step) where T : BattleAI
    {
        Runner.AddBattleAI(step);
        return step;
    }

    public void Frames(int count) => Host.RunFrames(count);

    /// <summary>Steps until <paramref name="step"/> reports done; returns the number of frames that took.</summary>
    public int FramesUntilDone(BattleAI step, int limit = 2000)
    {
        for (var frame = 1; frame <= limit; frame++)
        {
            Host.Step();
            if (step.IsDone()) return frame;
        }
        throw new Xunit.Sdk.XunitException($"The step was not done after {limit} frames.");
    }

    public int Warnings(string fragment) => Host.Log.Lines.Count(l => l.Level == LogLevel.Warning && l.Message.Contains(fragment));

    public int AllWarnings => Host.Log.Lines.Count(l => l.Level == LogLevel.Warning);

    public void Dispose() => Host.Dispose();
}
