using System.Text.Json;

namespace TarnCore;

/// <summary>
/// Where one value of the text last checked by a <see cref="JsonCheck"/> lies: its bytes, its first token, and the
/// objects and arrays in it as numbered in document order. A value that is not there has no bytes.
/// </summary>
internal readonly record struct JsonValueSpan(int Start, int Length, JsonTokenType Type, int FirstContainer, int Containers)
{
    public bool Found => Length > 0;
}
