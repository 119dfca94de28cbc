namespace Tarn.Scripting;

/// <summary>
/// A C module: its name in <c>package.loaded</c>, its file below a C module directory, and its opener. A bundled
/// module is in the layer's own helper library beside the executable, never looked for on the machine's paths;
/// its Lua companions are modules written in Lua over it, made requirable when it opens.
/// </summary>
public sealed record LuaNativeModule(string Name, string File, string Export, bool Bundled = false, IReadOnlyList<string>? Companions = null);
