
namespace Tarn.Scripting;

/// <summary>
/// CLR objects seen by Lua: one userdata per object (a weak cache in the registry keeps identity), an
/// id per userdata, and the object alive while its userdata is. The userdata's __gc frees the id.
/// </summary>
internal sealed unsafe class LuaObjectTable
{
    /// <summary>Userdata block: the state's cookie, then the id.</summary>
    public const int UserdataSize = 16;

    private readonly LuaState _state;
    private readonly Dictionary<object, int> _ids = new(ReferenceEqualityComparer.Instance);
    private readonly Stack<int> _free = new();
    private object?[] _objects = new object?[256];
    private int _next = 1;
    private int _cacheRef;

    public LuaObjectTable(LuaState state) => _state = state;

    public int Count => _ids.Count;

    public void CreateCache()
    {
        var L = _state.L;
        ClrToLua.PushNewTable(L, 0, 0);
        ClrToLua.PushNewTable(L, 0, 1);
        ClrToLua.PushString(L, "v");
        _state.SetField(-2, "__mode");
        LuaStack.SetMetatable(L, -2);
        _cacheRef = _state.Ref();
    }

    public void Push(IntPtr L, object? obj)
    {
        if (obj == null)
        {
            ClrToLua.PushNil(L);
            return;
        }
        if (_ids.TryGetValue(obj, out var id))
        {
            LuaStack.PushRef(L, _cacheRef);
            if (LuaStack.GetAt(L, -1, id) == (int)LuaType.UserData)
            {
                LuaStack.Remove(L, -2);
                return;
            }
            LuaStack.Pop(L, 2);
            // The old userdata awaits its finalizer: it keeps its id, this object gets a new one.
        }
        id = Add(obj);
        var block = (byte*)ClrToLua.PushNewUserdata(L, UserdataSize);
        *(IntPtr*)block = _state.Cookie;
        *(int*)(block + 8) = id;
        _state.Classes.PushMetatable(L, obj.GetType());
        LuaStack.SetMetatable(L, -2);
        LuaStack.PushRef(L, _cacheRef);
        LuaStack.PushCopy(L, -2);
        LuaStack.SetAt(L, -2, id);
        LuaStack.Pop(L, 1);
    }

    /// <summary>The object of a userdata of this state at <paramref name="index"/>, or null for anything else.</summary>
    public object? Get(IntPtr L, int index)
    {
        // Null for anything but userdata; a light userdata has length 0.
        var block = (byte*)LuaToClr.ToPointer(L, index);
        if (block == null || LuaToClr.Length(L, index) != UserdataSize || *(IntPtr*)block != _state.Cookie) return null;
        return _objects[*(int*)(block + 8)];
    }

    /// <summary>The finalizer of the userdata at index 1.</summary>
    public void Release(IntPtr L)
    {
        var block = (byte*)LuaToClr.ToPointer(L, 1);
        if (block == null || LuaToClr.Length(L, 1) != UserdataSize || *(IntPtr*)block != _state.Cookie) return;
        var id = *(int*)(block + 8);
        var obj = _objects[id];
        if (obj == null) return;
        _objects[id] = null;
        _free.Push(id);
        if (_ids.TryGetValue(obj, out var current) && current == id) _ids.Remove(obj);
    }

    public void Clear()
    {
        _ids.Clear();
        _free.Clear();
        Array.Clear(_objects);
    }

    private int Add(object obj)
    {
        int id;
        if (_free.Count > 0) id = _free.Pop();
        else
        {
            id = _next++;
            if (id == _objects.Length) Array.Resize(ref _objects, _objects.Length * 2);
        }
        _objects[id] = obj;
        _ids[obj] = id;
        return id;
    }
}
