namespace Tarn.Engine;

/// <summary>A timer's callback; <paramref name="param"/> is the value given when the timer was added.</summary>
public delegate void TimerHandler(object? param);
