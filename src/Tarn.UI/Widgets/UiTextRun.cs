using System.Numerics;

namespace Tarn.UI;

/// <summary>A stretch of text in one style. <see cref="Font"/> is a font name or alias.</summary>
public readonly record struct UiTextRun(string Text, string Font, float FontSize, Vector4 Color, bool Bold);
