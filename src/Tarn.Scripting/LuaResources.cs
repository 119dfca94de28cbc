/*
 * Copies an embedded script into a fresh byte array per call, for LuaState to load as a chunk.
 */
namespace Tarn.Scripting;

/// <summary>The layer's own Lua sources, embedded in the assembly.</summary>
internal static class LuaResources
{
    public static byte[] Read(string name)
    {
        // Case-sensitive: "values.lua" must be embedded as "Tarn.Scripting.Lua.values.lua", or the
        // lookup gives null and this throws.
        using var stream = typeof(LuaResources).Assembly.GetManifestResourceStream("Tarn.Scripting.Lua." + name)
            ?? throw new InvalidOperationException($"Embedded Lua source {name} is missing.");
        using var memory = new MemoryStream();
        stream.CopyTo(memory);
        return memory.ToArray();
    }
}
