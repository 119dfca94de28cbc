namespace Tarn.Scripting;

/// <summary>What a bound member is to scripts.</summary>
public enum LuaMemberKind
{
    Method,
    Constructor,
    Property,
    Constant,
}
