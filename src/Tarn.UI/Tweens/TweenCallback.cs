namespace Tarn.UI;

/// <summary>A tween's start, update or completion callback.</summary>
public delegate void TweenCallback(Tweener tweener);
