namespace Tarn.Engine;

/// <summary>Source of input: the desktop window, or a script of input in tests.</summary>
public interface IInputProvider
{
    /// <summary>Fills <paramref name="frame"/> with this frame's touches and key changes.</summary>
    void Poll(InputFrame frame);
}
