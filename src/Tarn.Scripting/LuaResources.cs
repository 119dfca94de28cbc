namespace Tarn.Scripting;

/// <summary>The layer's own Lua sources, embedded in the assembly.</summary>
internal static class LuaResources
{
    public static byte[] Read(string name) =>
        TryRead(name) ?? throw new InvalidOperationException($"Embedded Lua source {name} is missing.");

    /// <summary>The source, or null when the assembly has none of that name.</summary>
    public static byte[]? TryRead(string name)
    {
        using var stream = typeof(LuaResources).Assembly.GetManifestResourceStream("Tarn.Scripting.Lua." + name);
        if (stream == null) return null;
        using var memory = new MemoryStream();
        stream.CopyTo(memory);
        return memory.ToArray();
    }
}
