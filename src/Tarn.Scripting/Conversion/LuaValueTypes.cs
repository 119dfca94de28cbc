using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Reflection;
using System.Runtime.InteropServices;
using Tarn.Engine;

namespace Tarn.Scripting;

/// <summary>
/// Structs of floats that scripts see as tables of a Lua class with named fields ("x", "y", "z"...),
/// with their arithmetic written in Lua. Vectors, quaternions and colours are built in; another such struct
/// is added with <see cref="Register{T}"/> before any state uses it.
/// </summary>
public static class LuaValueTypes
{
    private static readonly ConcurrentDictionary<Type, ILuaValueType> s_types = new();
    private static int s_count;

    static LuaValueTypes()
    {
        Register<Vector2>("Vector2", "x", "y");
        Register<Vector3>("Vector3", "x", "y", "z");
        Register<Vector4>("Vector4", "x", "y", "z", "w");
        Register<Quaternion>("Quaternion", "x", "y", "z", "w");
        Register<Color>("Color", "r", "g", "b", "a");
    }

    /// <summary>Binds <typeparamref name="T"/> (its fields are floats, in this order) to the Lua class <paramref name="luaClass"/>.</summary>
    public static void Register<[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.NonPublicFields)] T>(
        string luaClass, params string[] fields) where T : unmanaged
    {
        ArgumentException.ThrowIfNullOrEmpty(luaClass);
        var floats = typeof(T).GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        if (fields.Length == 0 || floats.Length != fields.Length || Array.Exists(floats, f => f.FieldType != typeof(float))
            || Marshal.SizeOf<T>() != fields.Length * sizeof(float))
            throw new ArgumentException($"{typeof(T).Name} is not a struct of {fields.Length} floats.", nameof(fields));
        lock (s_types)
        {
            if (s_types.ContainsKey(typeof(T))) return;
            s_types[typeof(T)] = LuaValueType<T>.Init(s_count++, luaClass, fields);
        }
    }

    internal static bool IsRegistered(Type type) => s_types.ContainsKey(type);

    /// <summary>Whether <typeparamref name="T"/> is registered, asked once: wrappers test it on every call.</summary>
    internal static class Of<T>
    {
        public static readonly bool IsRegistered = LuaValueTypes.IsRegistered(typeof(T));
    }

    internal static IEnumerable<ILuaValueType> All => s_types.Values;

    internal static bool TryPushBoxed(LuaState s, IntPtr L, object value)
    {
        if (!s_types.TryGetValue(value.GetType(), out var type)) return false;
        type.PushBoxed(s, L, value);
        return true;
    }

    /// <summary>A table whose metatable is a value class becomes that struct, boxed.</summary>
    internal static bool TryReadBoxed(LuaState s, IntPtr L, int index, [NotNullWhen(true)] out object? value)
    {
        foreach (var type in s_types.Values)
        {
            if (type.IsInstance(s, L, index))
            {
                value = type.ReadBoxed(s, L, index);
                return true;
            }
        }
        value = null;
        return false;
    }
}
