using System.Text.Json.Serialization;

namespace Tarn.Engine.Raylib;

/// <summary>The window placement's JSON, generated at build time (no run-time reflection).</summary>
[JsonSerializable(typeof(WindowPlacement))]
internal sealed partial class WindowPlacementJson : JsonSerializerContext
{
}
