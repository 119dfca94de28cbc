namespace Tarn.Scripting;

/// <summary>Reads its arguments from the Lua stack, does its work, pushes its results and returns their count.</summary>
public delegate int LuaInvoker(LuaState state, IntPtr L);
