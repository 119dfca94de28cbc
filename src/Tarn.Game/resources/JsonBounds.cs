using System.Text.Json;

namespace TarnCore;

/// <summary>
/// What one kind of JSON text (a server message, a saved file) may be before anything is built from it: how deep it
/// nests, how many values it holds, whether a member may be named twice in one object, and what to call it in errors.
/// </summary>
internal sealed class JsonBounds
{
    public JsonBounds(string what, int readerDepth, int maxDepth, long maxValues, bool uniqueMembers)
    {
        What = what;
        Reader = new JsonReaderOptions { MaxDepth = readerDepth };
        MaxDepth = maxDepth;
        MaxValues = maxValues;
        UniqueMembers = uniqueMembers;
    }

    /// <summary>The text as errors name it ("server message").</summary>
    public string What { get; }

    public JsonReaderOptions Reader { get; }

    /// <summary>An object or array that starts this many levels down is refused.</summary>
    public int MaxDepth { get; }

    /// <summary>The most values (objects, arrays and scalars) the text may hold.</summary>
    public long MaxValues { get; }

    /// <summary>True when a member named twice in one object is refused; otherwise the last one counts.</summary>
    public bool UniqueMembers { get; }
}
