namespace Tarn.Engine;

/// <summary>Points in the frame where engine systems (physics, animation, UI, drawing) plug in.</summary>
public enum PlayerLoopStage
{
    /// <summary>After the input provider has been polled.</summary>
    Input,
    /// <summary>Inside each fixed step, after the behaviours' FixedUpdate (physics, trigger contacts).</summary>
    FixedStep,
    /// <summary>After Update and the frame's coroutines (animators, particles, audio).</summary>
    PostUpdate,
    /// <summary>Real-time timers and tweens.</summary>
    Timers,
    /// <summary>After LateUpdate, just before the render backend draws the frame.</summary>
    Render,
}
