namespace Tarn.Scripting;

/// <summary>A C module: its name in <c>package.loaded</c>, its file below a C module directory, and its opener.</summary>
public sealed record LuaNativeModule(string Name, string File, string Export);
