using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;

namespace Tarn.Scripting;

/// <summary>
/// The compiled wrappers of bound members, one per member for the whole process: a wrapper takes its state as an
/// argument, so every state shares it. The members compiled are noted in order, and with them the delegate types
/// scripts' functions were turned into, so that a start-up can hand the list to the next start, whose worker compiles
/// them before the scripts ask (<see cref="Prepare"/>).
/// </summary>
internal static class LuaWrappers
{
    private enum Kind { Call, Get, Set }

    private const string DelegateLine = "delegate ";

    private static readonly ConcurrentDictionary<(Type, int, Kind), LuaInvoker> s_compiled = new();
    private static readonly ConcurrentQueue<(MemberInfo, Kind)> s_order = new();

    public static LuaInvoker Call(MethodBase method) => Get(method, Kind.Call);

    public static LuaInvoker Getter(MemberInfo member) => Get(member, Kind.Get);

    public static LuaInvoker Setter(MemberInfo member) => Get(member, Kind.Set);

    // Keyed by declaring type and token: the same member reached through a derived type is the same wrapper.
    private static LuaInvoker Get(MemberInfo member, Kind kind)
    {
        var key = (member.DeclaringType, member.MetadataToken, kind);
        if (s_compiled.TryGetValue(key, out var wrapper)) return wrapper;
        wrapper = kind switch
        {
            Kind.Call => LuaMemberCompiler.Compile((MethodBase)member),
            Kind.Get => LuaMemberCompiler.CompileGetter(member),
            _ => LuaMemberCompiler.CompileSetter(member),
        };
        if (s_compiled.TryAdd(key, wrapper)) s_order.Enqueue((member, kind));
        return s_compiled[key];
    }

    /// <summary>
    /// The members compiled so far, in order, one line each ("call", "get" or "set", the module's version id, the
    /// member's token; members of generic types are left out, as a token does not name their type arguments), then
    /// the delegate types ("delegate" and the type's assembly-qualified name).
    /// </summary>
    public static IReadOnlyList<string> Compiled()
    {
        var lines = new List<string>();
        foreach (var (member, kind) in s_order)
        {
            if (member.DeclaringType is not { IsGenericType: false }) continue;
            // A property is noted by its accessor: module tokens name methods and fields, not properties.
            var named = member is PropertyInfo p ? (MemberInfo)(kind == Kind.Get ? p.GetMethod : p.SetMethod) : member;
            if (named == null) continue;
            lines.Add(string.Create(CultureInfo.InvariantCulture,
                $"{kind.ToString().ToLowerInvariant()} {named.Module.ModuleVersionId:N} {named.MetadataToken:x8}"));
        }
        foreach (var type in LuaDelegateFactory.CompiledTypes) lines.Add(DelegateLine + type.AssemblyQualifiedName);
        return lines;
    }

    /// <summary>
    /// Compiles the members of such a list (any thread). Lines of another build (its modules changed), of assemblies
    /// not loaded, or that do not read as members are passed over: the list only saves time. The count compiled.
    /// </summary>
    public static int Prepare(IEnumerable<string> lines)
    {
        var modules = new Dictionary<Guid, Module>();
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
            foreach (var module in assembly.GetModules())
                modules.TryAdd(module.ModuleVersionId, module);
        var count = 0;
        foreach (var line in lines)
        {
            if (line != null && line.StartsWith(DelegateLine, StringComparison.Ordinal))
            {
                if (PrepareDelegate(line[DelegateLine.Length..])) count++;
                continue;
            }
            if (!TryRead(line, modules, out var member, out var kind)) continue;
            try
            {
                Get(member, kind);
                count++;
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException or InvalidCastException)
            {
                // A member this build binds differently: it compiles when a script first calls it, as always.
            }
        }
        return count;
    }

    private static bool PrepareDelegate(string typeName)
    {
        try
        {
            // Only assemblies already loaded: the list comes from the data folder, and naming a type must not load code.
            var type = Type.GetType(typeName, LoadedAssembly, typeResolver: null, throwOnError: false);
            if (type == null || !typeof(Delegate).IsAssignableFrom(type) || type.IsAbstract) return false;
            LuaDelegateFactory.Maker(type);
            return true;
        }
        catch (Exception e) when (e is ArgumentException or IOException or BadImageFormatException or NotSupportedException or InvalidOperationException)
        {
            return false;
        }
    }

    private static Assembly LoadedAssembly(AssemblyName name)
    {
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
            if (AssemblyName.ReferenceMatchesDefinition(name, assembly.GetName())) return assembly;
        return null;
    }

    private static bool TryRead(string line, Dictionary<Guid, Module> modules, out MemberInfo member, out Kind kind)
    {
        member = null;
        kind = default;
        var parts = (line ?? "").Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length != 3 || !Enum.TryParse(parts[0], ignoreCase: true, out kind) || !Guid.TryParseExact(parts[1], "N", out var id)
            || !int.TryParse(parts[2], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var token)
            || !modules.TryGetValue(id, out var module))
            return false;
        try
        {
            member = module.ResolveMember(token);
        }
        catch (ArgumentException)
        {
            return false;
        }
        if (kind == Kind.Call) return member is MethodBase;
        if (member is MethodInfo accessor) member = PropertyOf(accessor);
        return member is PropertyInfo or FieldInfo;
    }

    private static PropertyInfo PropertyOf(MethodInfo accessor)
    {
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        foreach (var p in accessor.DeclaringType!.GetProperties(all))
            if (p.GetMethod == accessor || p.SetMethod == accessor) return p;
        return null;
    }
}
