/*
 * Builds indented JSON in a StringBuilder from calls made in document order. Names, values and
 * opening brackets first pass through Separate, which writes the comma, line break and indent they
 * need. Two pieces of state steer it: a stack with one entry per open container and a flag set
 * between a name and its value. Callers must pair each Begin with its End and follow each Name
 * with one value or container.
 */
using System.Collections.Generic;
using System.Globalization;
using System.Text;

namespace Tarn.Generators;

/// <summary>A small indented JSON writer: the generator runs inside the compiler, where no serializer is at hand.</summary>
internal sealed class JsonText
{
    private readonly StringBuilder _text = new();
    /// <summary>
    /// The top entry is true until the innermost open container gets its first item; the depth also
    /// sets the indent.
    /// </summary>
    private readonly Stack<bool> _first = new();
    private bool _afterName;

    public void BeginObject() => Open('{');

    public void EndObject() => Close('}');

    public void BeginArray() => Open('[');

    public void EndArray() => Close(']');

    public void Name(string name)
    {
        Separate();
        String(name);
        _text.Append(": ");
        _afterName = true;
    }

    public void Value(string value)
    {
        Separate();
        if (value == null) _text.Append("null");
        else String(value);
    }

    public void Value(bool value)
    {
        Separate();
        _text.Append(value ? "true" : "false");
    }

    /// <summary>A constant or default: a number, a string, a boolean or null.</summary>
    public void Scalar(object value)
    {
        switch (value)
        {
            case null: Value((string)null); return;
            case string s: Value(s); return;
            case char c: Value(c.ToString()); return;
            case bool b: Value(b); return;
            // JSON has no literal for NaN or infinity, so both become null.
            case double d when double.IsNaN(d) || double.IsInfinity(d): Value((string)null); return;
            case float f when float.IsNaN(f) || float.IsInfinity(f): Value((string)null); return;
        }
        Separate();
        // The invariant culture keeps 1.5 from becoming 1,5 under another locale, which would
        // break the JSON.
        _text.Append(System.Convert.ToString(value, CultureInfo.InvariantCulture));
    }

    public void Property(string name, string value)
    {
        Name(name);
        Value(value);
    }

    public void Property(string name, bool value)
    {
        Name(name);
        Value(value);
    }

    public override string ToString() => _text.ToString();

    private void Open(char bracket)
    {
        Separate();
        _text.Append(bracket);
        _first.Push(true);
    }

    private void Close(char bracket)
    {
        // Popping before NewLine puts the bracket at the outer indent; an empty container closes
        // on the same line, as {}.
        var empty = _first.Pop();
        if (!empty) NewLine();
        _text.Append(bracket);
    }

    private void Separate()
    {
        // A value after its name stays on that line, and the name has already written the comma.
        if (_afterName)
        {
            _afterName = false;
            return;
        }
        if (_first.Count == 0) return;
        if (!_first.Pop()) _text.Append(',');
        _first.Push(false);
        NewLine();
    }

    private void NewLine() => _text.Append('\n').Append(' ', _first.Count * 2);

    private void String(string s)
    {
        _text.Append('"');
        foreach (var c in s)
        {
            switch (c)
            {
                case '"': _text.Append("\\\""); break;
                case '\\': _text.Append("\\\\"); break;
                case '\n': _text.Append("\\n"); break;
                case '\r': _text.Append("\\r"); break;
                case '\t': _text.Append("\\t"); break;
                default:
                    if (c < ' ') _text.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    else _text.Append(c);
                    break;
            }
        }
        _text.Append('"');
    }
}
