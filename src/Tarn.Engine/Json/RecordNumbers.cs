using System.Globalization;
using System.Text.Json;

namespace Tarn.Engine;

/// <summary>Integer and enum values of records as boxed values of their own type, and back.</summary>
internal static class RecordNumbers
{
    /// <summary>The bits of a boxed integer or enum, sign-extended.</summary>
    public static ulong Bits(object value) =>
        IsSigned(value) ? (ulong)Convert.ToInt64(value, CultureInfo.InvariantCulture) : Convert.ToUInt64(value, CultureInfo.InvariantCulture);

    /// <summary>Writes a boxed integer or enum as the number it holds.</summary>
    public static void Write(Utf8JsonWriter writer, object value)
    {
        if (IsSigned(value)) writer.WriteNumberValue((long)Bits(value));
        else writer.WriteNumberValue(Bits(value));
    }

    private static bool IsSigned(object value) =>
        Type.GetTypeCode(value.GetType()) is TypeCode.SByte or TypeCode.Int16 or TypeCode.Int32 or TypeCode.Int64;

    /// <summary>A whole number within the shape's range, boxed as the shape's type (an enum value for enums).</summary>
    public static object Box(RecordShape shape, long signed, ulong unsigned, bool negative)
    {
        if (negative ? signed < shape.Min : unsigned > shape.Max) throw new RecordJsonFault($"the number is out of range for {shape.Type.Name}");
        if (shape.Kind == RecordKind.Enum) return negative ? Enum.ToObject(shape.Type, signed) : Enum.ToObject(shape.Type, unsigned);
        return Type.GetTypeCode(shape.Type) switch
        {
            TypeCode.SByte => (sbyte)signed,
            TypeCode.Int16 => (short)signed,
            TypeCode.Int32 => (int)signed,
            TypeCode.Int64 => signed,
            TypeCode.Byte => (byte)unsigned,
            TypeCode.UInt16 => (ushort)unsigned,
            TypeCode.UInt32 => (uint)unsigned,
            _ => unsigned,
        };
    }

    /// <summary>Reads a whole number from text (a quoted number, a dictionary key) for the shape.</summary>
    public static object Parse(RecordShape shape, string text)
    {
        if (long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var signed))
            return Box(shape, signed, (ulong)signed, signed < 0);
        if (ulong.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var unsigned))
            return Box(shape, 0, unsigned, negative: false);
        throw new RecordJsonFault($"\"{text}\" is not a whole number");
    }

    /// <summary>The text of a boxed integer or enum as a number.</summary>
    public static string Text(object value) =>
        IsSigned(value) ? ((long)Bits(value)).ToString(CultureInfo.InvariantCulture) : Bits(value).ToString(CultureInfo.InvariantCulture);

    /// <summary>A floating-point number from a quoted text: a number, or NaN, Infinity, -Infinity.</summary>
    public static double ParseReal(string text) => text switch
    {
        "NaN" => double.NaN,
        "Infinity" => double.PositiveInfinity,
        "-Infinity" => double.NegativeInfinity,
        _ => double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value)
            ? value
            : throw new RecordJsonFault($"\"{text}\" is not a number"),
    };
}

/// <summary>A value that does not fit its field; the reader adds where it was and turns it into a JSON error.</summary>
internal sealed class RecordJsonFault : Exception
{
    private readonly List<string> _path = new();

    public RecordJsonFault(string reason) : base(reason)
    {
    }

    public void Within(string segment) => _path.Add(segment);

    public string Path
    {
        get
        {
            var text = new System.Text.StringBuilder("$");
            for (var i = _path.Count - 1; i >= 0; i--) text.Append(_path[i]);
            return text.ToString();
        }
    }
}
