namespace Tarn.Scripting;

/// <summary>The registry reference of a global's name.</summary>
internal readonly record struct LuaGlobalKey(int Reference);
