using static Tarn.Scripting.LuaApi;

namespace Tarn.Scripting;

/// <summary>
/// The classes bound to one state: builds their class tables at registration, and the metatable of a CLR
/// type's objects when the first one is pushed (members of every registered base type included).
/// </summary>
internal sealed unsafe class LuaClassRegistry
{
    private readonly LuaState _state;
    private readonly Dictionary<Type, LuaClass> _classes = new();
    private readonly Dictionary<Type, LuaClassMembers> _members = new();
    private readonly Dictionary<Type, int> _metatables = new();
    // Wrapped functions and raw accessors are made once per member and shared by derived classes.
    private readonly Dictionary<object, int> _functions = new();
    private readonly Dictionary<(LuaBoundMember, bool), int> _accessors = new();
    private LuaCallable? _gc, _eq, _tostring, _newIndex, _length, _element;
    private Type? _lastType;
    private int _lastMetatable;

    public LuaClassRegistry(LuaState state) => _state = state;

    public bool IsRegistered(Type type) => _classes.ContainsKey(type);

    public void Register(LuaClass spec)
    {
        var members = LuaClassMembers.Of(spec);
        _classes[spec.Type] = spec;
        _members[spec.Type] = members;
        var L = _state.L;
        var top = lua_gettop(L);

        // The class table: static methods, constants, constructors, the type, then static properties.
        lua_createtable(L, 0, members.StaticMethods.Count + members.Constants.Count + 2);
        foreach (var (name, group) in members.StaticMethods)
        {
            PushMethods(spec, name, group);
            _state.SetField(-2, name);
        }
        foreach (var (name, value) in members.Constants)
        {
            ClrToLua.PushAny(_state, L, value);
            _state.SetField(-2, name);
        }
        if (members.Constructors.Count > 0)
        {
            PushMethods(spec, "New", members.Constructors);
            _state.SetField(-2, "New");
        }
        if (spec.Type.IsEnum)
        {
            _state.PushCallable(LuaEnums.IntToEnum(_state, spec.Type));
            _state.SetField(-2, "IntToEnum");
        }
        _state.Objects.Push(L, spec.Type);
        _state.SetField(-2, "__type");

        var table = lua_gettop(L);
        _state.PushInternal("class_table");
        ClrToLua.PushString(L, spec.Name);
        lua_pushvalue(L, table);
        lua_createtable(L, 0, 0);
        PushIndex(Of(spec, members.StaticGetters));
        PushNewIndex(spec.Name, Of(spec, members.StaticSetters), Of(spec, members.StaticGetters));
        _state.CallInternal(4, 1);

        PushModule(spec.Module);
        lua_insert(L, -2);
        _state.SetField(-2, spec.Name);
        lua_settop(L, top);
        _metatables.Clear();
        _lastType = null;
    }

    /// <summary>Pushes the metatable for objects of run-time type <paramref name="type"/>.</summary>
    public void PushMetatable(IntPtr L, Type type)
    {
        if (type == _lastType)
        {
            _ = lua_rawgeti(L, RegistryIndex, _lastMetatable);
            return;
        }
        if (!_metatables.TryGetValue(type, out var reference))
        {
            reference = BuildMetatable(type);
            _metatables[type] = reference;
        }
        _lastType = type;
        _lastMetatable = reference;
        _ = lua_rawgeti(L, RegistryIndex, reference);
    }

    private int BuildMetatable(Type type)
    {
        var L = _state.L;
        var methods = new Dictionary<string, (LuaClass, List<LuaBoundMember>)>();
        var getters = new Dictionary<string, (LuaClass, LuaBoundMember)>();
        var setters = new Dictionary<string, (LuaClass, LuaBoundMember)>();
        string? name = null;
        // Nearest type first: a derived class's member hides the base's of the same name.
        for (var t = type; t != null; t = t.BaseType)
        {
            if (!_classes.TryGetValue(t, out var spec)) continue;
            name ??= spec.Name;
            var m = _members[t];
            foreach (var (k, v) in m.InstanceMethods) methods.TryAdd(k, (spec, v));
            foreach (var (k, v) in m.InstanceGetters) getters.TryAdd(k, (spec, v));
            foreach (var (k, v) in m.InstanceSetters) setters.TryAdd(k, (spec, v));
        }
        // An enumeration's own ToInt, unless a bound member of that name hides it.
        var enumToInt = type.IsEnum && !methods.ContainsKey("ToInt");

        _state.PushInternal("instance_meta");
        ClrToLua.PushString(L, name ?? type.Name);
        lua_createtable(L, 0, methods.Count + (enumToInt ? 1 : 0));
        foreach (var (k, (spec, group)) in methods)
        {
            PushMethods(spec, k, group);
            _state.SetField(-2, k);
        }
        if (enumToInt)
        {
            PushShared(("ToInt", type), () => LuaEnums.ToInt(_state, type));
            _state.SetField(-2, "ToInt");
        }
        // Without properties the methods table itself is __index: a method is found with no call at all.
        if (getters.Count > 0) PushIndex(getters);
        PushNewIndex(name ?? type.Name, setters, getters);
        PushShared("__gc", () => _gc ??= new LuaCallable(_state, "__gc", Collect));
        PushShared("__eq", () => _eq ??= new LuaCallable(_state, "__eq", Equal));
        PushShared("__tostring", () => _tostring ??= new LuaCallable(_state, "__tostring", Describe));
        _state.CallInternal(6, 1);
        if (LuaLists.IsList(type))
        {
            _state.PushInternal("list_meta");
            lua_insert(L, -2);
            PushShared("__len", () => _length ??= LuaLists.Length(_state));
            PushShared("list.__index", () => _element ??= LuaLists.Element(_state));
            _state.CallInternal(3, 1);
        }
        return _state.Ref();
    }

    private void PushMethods(LuaClass spec, string name, List<LuaBoundMember> group) =>
        PushShared(group, () => new LuaMethodGroup(_state, $"{spec.Name}.{name}", group.Select(m => new LuaOverload(m)).ToList()));

    private static Dictionary<string, (LuaClass, LuaBoundMember)> Of(LuaClass spec, Dictionary<string, LuaBoundMember> members) =>
        members.ToDictionary(kv => kv.Key, kv => (spec, kv.Value));

    /// <summary>
    /// Adds the getters' numbers to the methods table on top under the names no method takes, then pops it and
    /// pushes the __index function over it: one lookup finds a method or a getter.
    /// </summary>
    private void PushIndex(Dictionary<string, (LuaClass, LuaBoundMember)> getters)
    {
        var L = _state.L;
        foreach (var (name, (spec, member)) in getters)
        {
            ClrToLua.PushString(L, name);
            if (lua_rawget(L, -2) == (int)LuaType.Nil)
            {
                lua_pushinteger(L, AccessorNumber(spec, name, member, setter: false));
                _state.SetField(-3, name);
            }
            lua_pop(L, 1);
        }
        lua_pushcclosure(L, IndexFunction, 1);
    }

    /// <summary>The __newindex over the setters; any other key goes to the fallback, which tells read-only from missing.</summary>
    private void PushNewIndex(string name, Dictionary<string, (LuaClass, LuaBoundMember)> setters, Dictionary<string, (LuaClass, LuaBoundMember)> getters)
    {
        var L = _state.L;
        PushAccessorTable(setters, setter: true);
        lua_pushinteger(L, _state.Number(_newIndex ??= LuaFieldAccess.NewIndex(_state)));
        PushAccessorTable(getters, setter: false);
        ClrToLua.PushString(L, name);
        lua_pushcclosure(L, NewIndexFunction, 4);
    }

    /// <summary>A table from member name to the number of its getter (or setter).</summary>
    private void PushAccessorTable(Dictionary<string, (LuaClass, LuaBoundMember)> accessors, bool setter)
    {
        var L = _state.L;
        lua_createtable(L, 0, accessors.Count);
        foreach (var (name, (spec, member)) in accessors)
        {
            lua_pushinteger(L, AccessorNumber(spec, name, member, setter));
            _state.SetField(-2, name);
        }
    }

    private int AccessorNumber(LuaClass spec, string name, LuaBoundMember member, bool setter)
    {
        if (!_accessors.TryGetValue((member, setter), out var number))
        {
            number = _state.Number(new LuaAccessor(_state, $"{spec.Name}.{name}", member, setter));
            _accessors[(member, setter)] = number;
        }
        return number;
    }

    private void PushShared(object key, Func<LuaCallable> make)
    {
        if (!_functions.TryGetValue(key, out var reference))
        {
            _state.PushCallable(make());
            reference = _state.Ref();
            _functions[key] = reference;
        }
        _ = lua_rawgeti(_state.L, RegistryIndex, reference);
    }

    /// <summary>Pushes the module table (created on first use), or the global table.</summary>
    private void PushModule(string? module)
    {
        var L = _state.L;
        lua_pushglobaltable(L);
        if (module == null) return;
        _state.GetField(-1, module);
        if (lua_type(L, -1) != (int)LuaType.Table)
        {
            lua_pop(L, 1);
            lua_createtable(L, 0, 8);
            lua_pushvalue(L, -1);
            _state.SetField(-3, module);
        }
        lua_remove(L, -2);
    }

    private static int Collect(LuaState s, IntPtr L)
    {
        s.Objects.Release(L);
        return 0;
    }

    private static int Equal(LuaState s, IntPtr L)
    {
        var a = s.Objects.Get(L, 1);
        var b = s.Objects.Get(L, 2);
        lua_pushboolean(L, a != null && (ReferenceEquals(a, b) || a.GetType().IsValueType && a.Equals(b)) ? 1 : 0);
        return 1;
    }

    private static int Describe(LuaState s, IntPtr L)
    {
        ClrToLua.PushString(L, s.Objects.Get(L, 1)?.ToString() ?? "null");
        return 1;
    }
}
