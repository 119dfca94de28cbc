namespace Tarn.UI;

/// <summary>An object whose properties tweens drive; a tween of a disposed target stops.</summary>
internal interface ITweenTarget
{
    bool IsDisposed { get; }

    void SetProperty(UiProperty property, in TweenValue value);
}
