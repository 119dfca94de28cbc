using System.Linq.Expressions;
using System.Reflection;

namespace Tarn.Scripting;

/// <summary>
/// Compiles, once per bound member, a thin wrapper that reads the Lua arguments, calls the member directly and
/// pushes the results: reflection runs here only, never on a call.
/// </summary>
internal static class LuaMemberCompiler
{
    private static readonly ParameterExpression s_state = Expression.Parameter(typeof(LuaState), "s");
    private static readonly ParameterExpression s_L = Expression.Parameter(typeof(IntPtr), "L");

    /// <summary>Methods and constructors: arguments from Lua index 1 (2 for instance methods, after self).</summary>
    public static LuaInvoker Compile(MethodBase method)
    {
        var body = new List<Expression>();
        var locals = new List<ParameterExpression>();
        var instance = method is MethodInfo { IsStatic: false } ? Self(method.DeclaringType!) : null;
        var index = instance == null ? 1 : 2;
        var args = new List<Expression>();
        var byRef = new List<ParameterExpression>();
        foreach (var p in method.GetParameters())
        {
            var type = p.ParameterType.IsByRef ? p.ParameterType.GetElementType()! : p.ParameterType;
            if (p.IsOut)
            {
                var local = Expression.Variable(type, p.Name);
                locals.Add(local);
                byRef.Add(local);
                args.Add(local);
                continue;
            }
            var read = p.HasDefaultValue || p.IsOptional ? ReadOptional(type, index, DefaultOf(p, type)) : Read(type, index);
            index++;
            if (p.ParameterType.IsByRef)
            {
                var local = Expression.Variable(type, p.Name);
                locals.Add(local);
                byRef.Add(local);
                body.Add(Expression.Assign(local, read));
                args.Add(local);
            }
            else
            {
                args.Add(read);
            }
        }

        Expression call = method switch
        {
            ConstructorInfo ctor => Expression.New(ctor, args),
            MethodInfo m => Expression.Call(instance, m, args),
            _ => throw new NotSupportedException(method.ToString()),
        };
        var resultType = method is MethodInfo mi ? mi.ReturnType : method.DeclaringType!;
        var count = byRef.Count;
        if (resultType == typeof(void))
        {
            body.Add(call);
        }
        else
        {
            body.Add(Push(resultType, call));
            count++;
        }
        foreach (var local in byRef) body.Add(Push(local.Type, local));
        body.Add(Expression.Constant(count));
        return Lambda(Expression.Block(typeof(int), locals, body));
    }

    /// <summary>A property or field read, called as __index(self, key).</summary>
    public static LuaInvoker CompileGetter(MemberInfo member)
    {
        var instance = IsStatic(member) ? null : Self(member.DeclaringType!);
        var value = member is PropertyInfo p ? Expression.Property(instance, p) : Expression.Field(instance, (FieldInfo)member);
        return Lambda(Expression.Block(typeof(int), Push(value.Type, value), Expression.Constant(1)));
    }

    /// <summary>A property or field write, called as __newindex(self, key, value) (self is the class table for static members).</summary>
    public static LuaInvoker CompileSetter(MemberInfo member)
    {
        var instance = IsStatic(member) ? null : Self(member.DeclaringType!);
        var target = member is PropertyInfo p ? Expression.Property(instance, p) : Expression.Field(instance, (FieldInfo)member);
        var value = Read(target.Type, 3);
        return Lambda(Expression.Block(typeof(int), Expression.Assign(target, value), Expression.Constant(0)));
    }

    private static bool IsStatic(MemberInfo member) => member switch
    {
        PropertyInfo p => (p.GetMethod ?? p.SetMethod)!.IsStatic,
        FieldInfo f => f.IsStatic,
        _ => false,
    };

    private static Expression Self(Type type) => type.IsValueType
        ? Expression.Call(Generic(typeof(LuaToClr), nameof(LuaToClr.ReadObject), type), s_state, s_L, Expression.Constant(1))
        : SelfOfClass(type);

    /// <summary>(object as T) ?? throw: a plain type test in the wrapper, where a generic helper would look its type up.</summary>
    private static Expression SelfOfClass(Type type)
    {
        var one = Expression.Constant(1);
        var read = Expression.Call(typeof(LuaToClr), nameof(LuaToClr.ReadSelfObject), null, s_state, s_L, one);
        var error = Expression.Call(typeof(LuaToClr), nameof(LuaToClr.SelfExpected), null, s_L, one, Expression.Constant(type));
        return Expression.Coalesce(Expression.TypeAs(read, type), Expression.Throw(error, type));
    }

    private static Expression Read(Type type, int index) =>
        Expression.Call(LuaConverters.Reader(type), s_state, s_L, Expression.Constant(index));

    private static Expression ReadOptional(Type type, int index, Expression fallback) =>
        Expression.Condition(
            Expression.Call(typeof(LuaMemberCompiler), nameof(IsAbsent), null, s_L, Expression.Constant(index)),
            fallback, Read(type, index));

    /// <summary>An optional argument left out (or nil) takes its default.</summary>
    public static bool IsAbsent(IntPtr L, int index) => LuaToClr.TypeOf(L, index) <= 0;

    private static Expression Push(Type type, Expression value) => Expression.Call(LuaConverters.Pusher(type), s_state, s_L, value);

    private static Expression DefaultOf(ParameterInfo p, Type type)
    {
        var value = p.DefaultValue;
        if (value == null || value == DBNull.Value || value == Missing.Value) return Expression.Default(type);
        if (type.IsEnum) return Expression.Constant(Enum.ToObject(type, value), type);
        var underlying = Nullable.GetUnderlyingType(type);
        return underlying != null
            ? Expression.Convert(Expression.Constant(Convert.ChangeType(value, underlying)), type)
            : Expression.Constant(Convert.ChangeType(value, type), type);
    }

    private static LuaInvoker Lambda(Expression body) => Expression.Lambda<LuaInvoker>(body, s_state, s_L).Compile();

    /// <summary>
    /// Compiles wrappers of a few sample members and throws them away: the first compile runs a lot of cold code in the
    /// expression compiler, which a worker can run while the main thread starts.
    /// </summary>
    public static void WarmUp()
    {
        foreach (var m in typeof(WarmUpSample).GetMethods(BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly))
            if (!m.IsSpecialName) Compile(m);
        foreach (var p in typeof(WarmUpSample).GetProperties())
        {
            CompileGetter(p);
            CompileSetter(p);
        }
        CompileGetter(typeof(WarmUpSample).GetField(nameof(WarmUpSample.Count)));
    }

    // Members of the shapes bound classes have most: numbers, strings, flags, objects, optional arguments.
    private sealed class WarmUpSample
    {
        public int Count;

        public string Name { get; set; }

        public float Scale { get; set; }

        public static WarmUpSample Make(string name) => new() { Name = name };

        public string Describe(float a, double b, string c = "") => c + a + b;

        public void Set(int n, bool flag) => Count = flag ? n : 0;

        public object Pass(object o) => o;
    }

    private static MethodInfo Generic(Type owner, string name, Type argument) =>
        owner.GetMethod(name, BindingFlags.Public | BindingFlags.Static)!.MakeGenericMethod(argument);
}
