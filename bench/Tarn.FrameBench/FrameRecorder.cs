using System.Diagnostics;
using Tarn.Engine;

namespace Tarn.FrameBench;

/// <summary>
/// Marks the start of every frame (input stage) and of its drawing (render stage, before the renderer),
/// with the bytes allocated so far and the GL calls of the frame before.
/// </summary>
internal sealed class FrameRecorder : IPlayerLoopSystem
{
    private sealed class RenderMark : IPlayerLoopSystem
    {
        private readonly FrameRecorder _recorder;

        public RenderMark(FrameRecorder recorder) => _recorder = recorder;

        public void Run(EngineWorld world, float deltaTime)
        {
            var i = _recorder.Frames - 1;
            if (i >= 0 && i < _recorder._renderStart.Length) _recorder._renderStart[i] = Stopwatch.GetTimestamp();
        }
    }

    private readonly long[] _frameStart;
    private readonly long[] _renderStart;
    private readonly long[] _submitted;
    private readonly long[] _allocated;
    private readonly int[] _draws;
    private readonly long[] _drawTicks;
    private readonly int[] _textureBinds;
    private readonly int[] _programBinds;
    private readonly RenderMark _renderMark;

    public FrameRecorder(int frames)
    {
        _frameStart = new long[frames];
        _renderStart = new long[frames];
        _submitted = new long[frames];
        _allocated = new long[frames];
        _draws = new int[frames];
        _drawTicks = new long[frames];
        _textureBinds = new int[frames];
        _programBinds = new int[frames];
        _renderMark = new RenderMark(this);
    }

    /// <summary>Frames started so far.</summary>
    public int Frames { get; private set; }

    /// <summary>Adds the marks; the render mark runs at the render stage, just before the render backend draws.</summary>
    public void Attach(EngineWorld world)
    {
        world.Loop.AddSystem(PlayerLoopStage.Input, this);
        world.Loop.AddSystem(PlayerLoopStage.Render, _renderMark);
    }

    public void Run(EngineWorld world, float deltaTime)
    {
        var i = Frames;
        if (i >= _frameStart.Length) return;
        // GL is up once the first frame runs; the frame before's calls are complete at this point.
        if (i == 0) GlCallCounter.Install();
        else
        {
            _draws[i - 1] = GlCallCounter.Draws;
            _drawTicks[i - 1] = GlCallCounter.DrawTicks;
            _textureBinds[i - 1] = GlCallCounter.TextureBinds;
            _programBinds[i - 1] = GlCallCounter.ProgramBinds;
        }
        GlCallCounter.Reset();
        _allocated[i] = GC.GetAllocatedBytesForCurrentThread();
        _frameStart[i] = Stopwatch.GetTimestamp();
        Frames = i + 1;
    }

    /// <summary>Marks the moment the frame's drawing has been handed to GL (call from a pass drawn last).</summary>
    public void MarkSubmitted()
    {
        var i = Frames - 1;
        if (i >= 0 && i < _submitted.Length) _submitted[i] = Stopwatch.GetTimestamp();
    }

    /// <summary>From the render stage to the last pass: render lists, UI and the GL calls that take them.</summary>
    public double SubmitMs(int frame) => Ms(_submitted[frame] - _renderStart[frame]);

    /// <summary>Whole frame, milliseconds: from its start to the next frame's start.</summary>
    public double FrameMs(int frame) => Ms(_frameStart[frame + 1] - _frameStart[frame]);

    /// <summary>Input, behaviours, particles, timers: from the frame's start to its drawing.</summary>
    public double UpdateMs(int frame) => Ms(_renderStart[frame] - _frameStart[frame]);

    /// <summary>Drawing and presenting: from the render stage to the next frame's start.</summary>
    public double DrawMs(int frame) => Ms(_frameStart[frame + 1] - _renderStart[frame]);

    /// <summary>Inside the GL draw calls (vertex work of software GL happens there).</summary>
    public double GlDrawMs(int frame) => Ms(_drawTicks[frame]);

    public long AllocatedBytes(int frame) => _allocated[frame + 1] - _allocated[frame];

    public int Draws(int frame) => _draws[frame];

    public int TextureBinds(int frame) => _textureBinds[frame];

    public int ProgramBinds(int frame) => _programBinds[frame];

    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
}
