namespace Tarn.Engine;

public sealed partial class EngineWorld
{
    /// <summary>
    /// Chooses the world's devices in one step, before its first frame: drawing (null: none, as headless), sound
    /// (null: the headless backend; a backend that also steps each frame joins the loop after Update) and input
    /// (null: the world's own).
    /// </summary>
    public void UseDevices(IRenderBackend rendering, IAudioBackend audio, IInputProvider input)
    {
        if (rendering != null) Rendering.UseBackend(rendering);
        if (audio != null)
        {
            AudioSystem.For(this).UseBackend(audio);
            if (audio is IPlayerLoopSystem stepped) Loop.AddSystem(PlayerLoopStage.PostUpdate, stepped);
        }
        if (input != null) Input.Provider = input;
    }
}
