using Tarn.Engine;

namespace TarnCore;

/// <summary>
/// Plays a short sound each time its object comes alive (an effect from a template, or one taken from a pool),
/// through <see cref="SoundUtil"/> so the player's sound switch holds.
/// </summary>
public sealed class EffectSoundBehaviour : Behaviour
{
    /// <summary>Resource name of the sound; empty for none.</summary>
    public string soundPath = "";

    protected override void OnEnable()
    {
        if (!string.IsNullOrEmpty(soundPath)) SoundUtil.Play2DEffect(soundPath);
    }
}
