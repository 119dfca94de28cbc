namespace Tarn.ContentBuilder;

/// <summary>
/// What a watching build keeps from one build to the next: what it made of a source (a rendered recipe, a painted
/// atlas, a packed bundle), under the facts of the files it was made from, so that an unchanged source costs a
/// lookup instead of its rendering. A build of its own (no watch) starts with an empty one.
/// </summary>
public sealed class BuildCache
{
    private readonly Dictionary<string, (string facts, byte[] bytes)> _made = new(StringComparer.Ordinal);

    /// <summary>The bytes made last time under the same facts, or those <paramref name="make"/> makes now.</summary>
    public byte[] GetOrMake(string key, string facts, Func<byte[]> make)
    {
        if (_made.TryGetValue(key, out var entry) && entry.facts == facts) return entry.bytes;
        var bytes = make();
        _made[key] = (facts, bytes);
        return bytes;
    }

    /// <summary>A file's length and write time: a changed file changes them.</summary>
    public static string FactsOf(string file)
    {
        var info = new FileInfo(file);
        return info.Length + "|" + info.LastWriteTimeUtc.Ticks;
    }
}
