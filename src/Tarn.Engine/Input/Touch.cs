using System.Numerics;

namespace Tarn.Engine;

/// <summary>One finger this frame. Positions are pixels with the origin at the bottom left of the screen.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase, int TapCount = 1);
