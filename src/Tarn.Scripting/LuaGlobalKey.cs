namespace Tarn.Scripting;

/// <summary>The registry reference of a global's name, and the name itself for log lines.</summary>
internal readonly record struct LuaGlobalKey(int Reference, string Name);
