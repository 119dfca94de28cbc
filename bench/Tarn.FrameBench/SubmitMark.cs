using Tarn.Engine;
using Tarn.Engine.Raylib;

namespace Tarn.FrameBench;

/// <summary>Drawn last: tells the recorder that the frame's drawing is submitted, so the swap is told apart.</summary>
internal sealed class SubmitMark : IRaylibPass
{
    private readonly FrameRecorder _recorder;

    public SubmitMark(FrameRecorder recorder) => _recorder = recorder;

    public void DrawWorld(EngineWorld world, Camera camera, RaylibDevice device) { }

    public void DrawOverlay(EngineWorld world, RaylibDevice device) => _recorder.MarkSubmitted();
}
