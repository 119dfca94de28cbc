/*
 * Builds the description by reflection over the given classes and returns it as one indented JSON
 * string. Describe first maps each bound type to its Lua path, then sorts the classes and has
 * DescribeClass turn each one into a JSON object. The path table must be complete before the first
 * class is described, because base classes and type strings look up other classes in it, including
 * ones that come later in the output. TypeNames writes CLR types as type strings, and Scalar
 * writes constants and default values as JSON values. Apart from the serializer options, no state
 * outlives a call.
 */
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tarn.Scripting;

/// <summary>
/// What scripts can reach through a set of bound classes, as the JSON script API description ("tarn-script-api",
/// version 1) that the reference pages and editor definitions are written from: classes with their members,
/// argument and result types in the editors' notation, enumeration values, and the value types.
/// </summary>
public static class LuaApiDescription
{
    public const string Format = "tarn-script-api";
    public const int Version = 1;

    private static readonly JsonSerializerOptions s_pretty = new() { WriteIndented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static string Describe(IEnumerable<LuaClass> classes)
    {
        // A type given more than once is described once, by its last entry; a repeated type would
        // make ToDictionary below throw.
        var specs = classes.GroupBy(c => c.Type).Select(g => g.Last()).ToList();
        var paths = specs.ToDictionary(c => c.Type, PathOf);
        // False sorts before true, so classes without a module come first, then the rest by module
        // and name. Ordinal comparison keeps the order the same under every culture.
        var ordered = specs.OrderBy(c => c.Module != null).ThenBy(c => c.Module, StringComparer.Ordinal).ThenBy(c => c.Name, StringComparer.Ordinal).ToList();
        var types = new TypeNames(paths);

        var modules = new JsonArray();
        // GroupBy keeps the order of its input, so modules and the class names inside them stay
        // sorted. Classes without a module appear only in the class list.
        foreach (var g in ordered.Where(c => c.Module != null).GroupBy(c => c.Module))
            modules.Add(new JsonObject { ["name"] = g.Key, ["classes"] = Strings(g.Select(c => c.Name)) });
        var list = new JsonArray();
        foreach (var spec in ordered) list.Add(DescribeClass(spec, paths, types));
        var valueTypes = new JsonArray();
        // The whole value type table is written, whichever classes were passed in.
        foreach (var (type, v) in LuaValueTypes.ByType.OrderBy(kv => kv.Value.LuaClass, StringComparer.Ordinal))
            valueTypes.Add(new JsonObject { ["name"] = v.LuaClass, ["clrType"] = type.FullName, ["fields"] = Strings(v.Fields) });
        var root = new JsonObject
        {
            ["format"] = Format,
            ["version"] = Version,
            ["modules"] = modules,
            ["classes"] = list,
            ["valueTypes"] = valueTypes,
        };
        return root.ToJsonString(s_pretty);
    }

    private static string PathOf(LuaClass c) => c.Module == null ? c.Name : c.Module + "." + c.Name;

    private static JsonObject DescribeClass(LuaClass spec, Dictionary<Type, string> paths, TypeNames types)
    {
        var type = spec.Type;
        var m = LuaClassMembers.Of(spec);
        var members = new List<JsonObject>();
        void Methods(Dictionary<string, List<MethodBase>> groups, bool isStatic)
        {
            foreach (var (name, group) in groups) members.Add(Method(name, "method", isStatic, group, types));
        }

        Methods(m.StaticMethods, true);
        Methods(m.InstanceMethods, false);
        if (m.Constructors.Count > 0) members.Add(Method("New", "constructor", true, m.Constructors, types));
        AddAccessors(members, m.StaticGetters, m.StaticSetters, true, types);
        AddAccessors(members, m.InstanceGetters, m.InstanceSetters, false, types);
        foreach (var (name, value) in m.Constants)
        {
            members.Add(new JsonObject
            {
                ["name"] = name, ["kind"] = "constant", ["static"] = true,
                ["type"] = types.Of(value.GetType()), ["value"] = Scalar(value),
            });
        }
        var values = new JsonArray();
        // These two conversions are written out by hand because they do not come from the
        // reflected members: IntToEnum is static and returns the enum, ToInt takes no listed
        // argument and returns an integer.
        if (type.IsEnum)
        {
            members.Add(new JsonObject
            {
                ["name"] = "IntToEnum", ["kind"] = "method", ["static"] = true,
                ["overloads"] = new JsonArray(Overload(new JsonArray(Parameter("value", "integer", false)), new[] { types.Of(type) })),
            });
            members.Add(new JsonObject
            {
                ["name"] = "ToInt", ["kind"] = "method", ["static"] = false,
                ["overloads"] = new JsonArray(Overload(new JsonArray(), new[] { "integer" })),
            });
            // Two names that share a number each get their own entry.
            foreach (var name in Enum.GetNames(type))
                values.Add(new JsonObject { ["name"] = name, ["value"] = Convert.ToInt64(Enum.Parse(type, name)) });
        }
        string baseName = null;
        // Climbs to the nearest ancestor that is itself bound and skips unbound ones: if C derives
        // from B and B from A, and only A is bound, the base of C is A's path. It stays null when
        // no ancestor is bound.
        for (var b = type.BaseType; b != null && baseName == null; b = b.BaseType) paths.TryGetValue(b, out baseName);
        var arr = new JsonArray();
        // Where an instance and a static member share a name, the instance one comes first, as
        // false sorts before true.
        foreach (var member in members.OrderBy(j => (string)j["name"], StringComparer.Ordinal).ThenBy(j => (bool)j["static"])) arr.Add(member);
        // For the kind, enum is tested before struct because an enum is a value type too, and a
        // static class is recognised by being both abstract and sealed in the CLR.
        return new JsonObject
        {
            ["name"] = spec.Name,
            ["module"] = spec.Module,
            ["path"] = paths[type],
            ["clrType"] = type.FullName?.Replace('+', '.'),
            ["kind"] = type.IsEnum ? "enum" : type.IsAbstract && type.IsSealed ? "static" : type.IsValueType ? "struct" : "class",
            ["base"] = baseName,
            ["members"] = arr,
            ["values"] = values,
        };
    }

    private static void AddAccessors(List<JsonObject> members, Dictionary<string, MemberInfo> getters, Dictionary<string, MemberInfo> setters, bool isStatic, TypeNames types)
    {
        foreach (var name in getters.Keys.Union(setters.Keys).Distinct())
        {
            // The name comes from the union of both tables, so when there is no getter the setter
            // lookup must succeed.
            var member = getters.GetValueOrDefault(name) ?? setters[name];
            var type = member is PropertyInfo p ? p.PropertyType : ((FieldInfo)member).FieldType;
            members.Add(new JsonObject
            {
                ["name"] = name, ["kind"] = member is PropertyInfo ? "property" : "field", ["static"] = isStatic,
                ["type"] = types.Of(type), ["get"] = getters.ContainsKey(name), ["set"] = setters.ContainsKey(name),
            });
        }
    }

    private static JsonObject Method(string name, string kind, bool isStatic, List<MethodBase> group, TypeNames types)
    {
        var overloads = new JsonArray();
        // Overloads go from fewest to most parameters; the sort is stable, so equal counts keep
        // their given order.
        foreach (var method in group.OrderBy(g => g.GetParameters().Length))
        {
            var parameters = new JsonArray();
            var returns = new List<string>();
            if (method is MethodInfo { ReturnType: var r } && r != typeof(void)) returns.Add(types.Of(r));
            if (method is ConstructorInfo c) returns.Add(types.Of(c.DeclaringType));
            foreach (var p in method.GetParameters())
            {
                var type = p.ParameterType.IsByRef ? p.ParameterType.GetElementType() : p.ParameterType;
                // By-ref parameters come back as extra results after the return value, in
                // parameter order: bool TryGet(string key, out int value) returns boolean,
                // integer.
                if (p.ParameterType.IsByRef) returns.Add(types.Of(type));
                // An out parameter is listed but not passed: its value comes back among the results.
                var optional = !p.IsOut && (p.HasDefaultValue || p.IsOptional);
                var parameter = Parameter(p.Name, types.Of(type), optional);
                // Reflection gives DBNull or Missing when an optional parameter carries no default
                // value; the key is then still written, with null.
                if (optional) parameter["default"] = p.DefaultValue is DBNull or Missing ? null : Scalar(p.DefaultValue);
                if (p.IsOut) parameter["out"] = true;
                parameters.Add(parameter);
            }
            overloads.Add(Overload(parameters, returns));
        }
        return new JsonObject { ["name"] = name, ["kind"] = kind, ["static"] = isStatic, ["overloads"] = overloads };
    }

    private static JsonObject Parameter(string name, string type, bool optional) => new() { ["name"] = name, ["type"] = type, ["optional"] = optional };

    private static JsonObject Overload(JsonArray parameters, IEnumerable<string> returns) => new() { ["parameters"] = parameters, ["returns"] = Strings(returns) };

    /// <summary>
    /// Creates new nodes on each call, which matters because a JsonNode can have only one parent.
    /// </summary>
    private static JsonArray Strings(IEnumerable<string> items) => new(items.Select(i => (JsonNode)i).ToArray());

    /// <summary>
    /// The order of the arms matters: bool and char are convertible primitives as well, so further
    /// down 'A' would come out as 65 instead of "A". Enums are not primitive and need their own arm
    /// to become numbers. A float is widened to double, so 0.1f is written as 0.10000000149011612.
    /// </summary>
    private static JsonNode Scalar(object value) => value switch
    {
        null => null,
        bool b => b,
        string s => s,
        char ch => ch.ToString(),
        Enum e => Convert.ToInt64(e),
        float f => (double)f,
        double d => d,
        decimal d => d,
        IConvertible n when value.GetType().IsPrimitive => Convert.ToInt64(n),
        _ => value.ToString(),
    };

    /// <summary>Type strings in the editors' notation: Lua types, bound classes by path, value types by name.</summary>
    private sealed class TypeNames
    {
        private readonly Dictionary<Type, string> _paths;
        private readonly Dictionary<Type, string> _values;

        public TypeNames(Dictionary<Type, string> paths)
        {
            _paths = paths;
            _values = LuaValueTypes.ByType.ToDictionary(kv => kv.Key, kv => kv.Value.LuaClass);
        }

        /// <summary>
        /// The first match wins, so a bound enum or interface is named by its path before the
        /// general rules see it, while an unbound interface becomes any.
        /// </summary>
        public string Of(Type t)
        {
            if (_paths.TryGetValue(t, out var path)) return path;
            if (_values.TryGetValue(t, out var value)) return value;
            if (t == typeof(bool)) return "boolean";
            if (t == typeof(string) || t == typeof(char)) return "string";
            if (t == typeof(float) || t == typeof(double) || t == typeof(decimal)) return "number";
            // Bool, char, float and double are primitives too and must be handled before this
            // line. The pointer-sized types are left out and end up with the clr: prefix.
            if (t.IsPrimitive && t != typeof(IntPtr) && t != typeof(UIntPtr)) return "integer";
            if (t == typeof(object) || t.IsInterface) return "any";
            if (t == typeof(LuaTable)) return "table";
            if (t == typeof(LuaFunction)) return "function";
            if (t == typeof(Type)) return "type";
            if (Nullable.GetUnderlyingType(t) is { } inner) return Of(inner) + "?";
            if (t.IsArray) return Of(t.GetElementType()) + "[]";
            // Element types go through Of again, so Dictionary<string, List<int>> becomes
            // table<string, integer[]>.
            if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return Of(t.GetGenericArguments()[0]) + "[]";
            if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(Dictionary<,>))
                return $"table<{Of(t.GetGenericArguments()[0])}, {Of(t.GetGenericArguments()[1])}>";
            // Delegate and MulticastDelegate themselves have no Invoke method and fall through to
            // the last line. Func<int, bool> becomes fun(arg: integer): boolean.
            if (typeof(Delegate).IsAssignableFrom(t) && t.GetMethod("Invoke") is { } invoke)
            {
                var args = string.Join(", ", invoke.GetParameters().Select(p => $"{p.Name}: {Of(p.ParameterType)}"));
                return invoke.ReturnType == typeof(void) ? $"fun({args})" : $"fun({args}): {Of(invoke.ReturnType)}";
            }
            // Types without a Lua notation, unbound enums among them, keep their CLR name, with
            // the + of nested types written as a dot. FullName is null for some types, such as
            // open generic parameters, hence the fallback to Name.
            return "clr:" + (t.FullName ?? t.Name).Replace('+', '.');
        }
    }
}
