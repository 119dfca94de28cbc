using System.Buffers;
using System.Text;
using System.Text.Json;
using System.Text.Unicode;

namespace TarnCore;

/// <summary>
/// Walks one JSON value of UTF-8 text to its end and checks all of it against its <see cref="JsonBounds"/> before
/// anything is built from it: syntax, nesting, the number of values, strings (names included) that are UTF-8, numbers
/// that read, and members named once per object when the bounds ask. Everything wrong is an
/// <see cref="InvalidDataException"/>. On the way it notes where the root value and the root object's members of the
/// given names lie, and how many members or elements each object and array has, so what is built from the text
/// needs no pass of its own to find them. One instance per reading thread.
/// </summary>
internal sealed class JsonCheck
{
    // A size table grown past this by one large text is dropped when the next text comes.
    private const int KeptContainers = 4096;

    private readonly JsonMemberSet _members;
    private readonly byte[][] _noted;
    private readonly JsonValueSpan[] _found;
    private int[] _sizes = new int[64];
    private int _containers;
    private byte[] _scratch;
    private long _values;
    private long _tokens;

    /// <param name="noted">Names of root object members whose values <see cref="Noted"/> gives after a check.</param>
    public JsonCheck(JsonBounds bounds, params byte[][] noted)
    {
        Bounds = bounds;
        _members = bounds.UniqueMembers ? new JsonMemberSet() : null;
        _noted = noted;
        _found = new JsonValueSpan[noted.Length];
    }

    public JsonBounds Bounds { get; }

    /// <summary>The root value of the text last checked.</summary>
    public JsonValueSpan Root { get; private set; }

    /// <summary>The value of the root object's member named by <c>noted[i]</c>; the last one when it is there twice.</summary>
    public JsonValueSpan Noted(int i) => _found[i];

    /// <summary>The member counts of the objects and the element counts of the arrays in <paramref name="value"/>, in document order.</summary>
    public ReadOnlySpan<int> Sizes(in JsonValueSpan value) => _sizes.AsSpan(value.FirstContainer, value.Containers);

    /// <summary>Checks <paramref name="json"/> and returns the JSON tokens it holds.</summary>
    public long Check(ReadOnlySpan<byte> json)
    {
        var reader = new Utf8JsonReader(json, Bounds.Reader);
        Array.Clear(_found);
        Root = default;
        if (_sizes.Length > KeptContainers) _sizes = new int[64];
        _containers = 0;
        _values = 0;
        _tokens = 0;
        try
        {
            if (!Next(ref reader)) throw new InvalidDataException(Bounds.What + " is empty");
            var start = (int)reader.TokenStartIndex;
            var type = reader.TokenType;
            Value(ref reader, root: true);
            // A second value or anything else after the first is not one text.
            if (reader.Read()) throw new InvalidDataException(Bounds.What + " holds more than one JSON value");
            Root = new JsonValueSpan(start, (int)reader.BytesConsumed - start, type, 0, _containers);
            return _tokens;
        }
        catch (JsonException e)
        {
            throw new InvalidDataException(e.Message, e);
        }
        catch (InvalidOperationException e)
        {
            // A string whose escapes or bytes are not text.
            throw new InvalidDataException(e.Message, e);
        }
        finally
        {
            if (_scratch != null) ArrayPool<byte>.Shared.Return(_scratch);
            _scratch = null;
            _members?.Clear();
        }
    }

    /// <summary>The unescaped UTF-8 of the string or name the reader is on; escaped text goes through <paramref name="scratch"/>.</summary>
    public static ReadOnlySpan<byte> Utf8Text(scoped ref Utf8JsonReader reader, scoped ref byte[] scratch)
    {
        if (!reader.ValueIsEscaped) return reader.ValueSpan;
        var length = reader.ValueSpan.Length;
        if (scratch == null || scratch.Length < length)
        {
            if (scratch != null) ArrayPool<byte>.Shared.Return(scratch);
            scratch = ArrayPool<byte>.Shared.Rent(Math.Max(length, 256));
        }
        return scratch.AsSpan(0, reader.CopyString(scratch));
    }

    /// <summary>Reads a token and charges it against the bounds.</summary>
    private bool Next(ref Utf8JsonReader reader)
    {
        if (!reader.Read()) return false;
        _tokens++;
        switch (reader.TokenType)
        {
            case JsonTokenType.PropertyName or JsonTokenType.EndObject or JsonTokenType.EndArray:
                return true;
            case JsonTokenType.StartObject or JsonTokenType.StartArray when reader.CurrentDepth >= Bounds.MaxDepth:
                throw new InvalidDataException(Bounds.What + " nested over the bound of " + Bounds.MaxDepth + " levels");
        }
        if (++_values > Bounds.MaxValues)
            throw new InvalidDataException(Bounds.What + " over the bound of " + Bounds.MaxValues + " JSON values");
        return true;
    }

    /// <summary>Checks the value whose first token the reader is on, leaving the reader on its last.</summary>
    private void Value(ref Utf8JsonReader reader, bool root = false)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.StartObject:
                Members(ref reader, root && _noted.Length > 0);
                return;
            case JsonTokenType.StartArray:
                var slot = OpenContainer();
                var elements = 0;
                while (Next(ref reader) && reader.TokenType != JsonTokenType.EndArray)
                {
                    elements++;
                    Value(ref reader);
                }
                _sizes[slot] = elements;
                return;
            case JsonTokenType.String:
                Text(ref reader);
                return;
            case JsonTokenType.Number:
                if (!reader.TryGetInt64(out _)) reader.GetDouble();
                return;
        }
    }

    private void Members(ref Utf8JsonReader reader, bool noting)
    {
        var slot = OpenContainer();
        var mark = _members?.Open() ?? 0;
        var members = 0;
        while (Next(ref reader) && reader.TokenType == JsonTokenType.PropertyName)
        {
            members++;
            var name = Text(ref reader);
            if (_members != null && !_members.Add(mark, name))
                throw new InvalidDataException(Bounds.What + " has the member \"" + Encoding.UTF8.GetString(name) + "\" twice in one object");
            var noted = noting ? NotedIndex(name) : -1;
            Next(ref reader);
            if (noted < 0)
            {
                Value(ref reader);
                continue;
            }
            var start = (int)reader.TokenStartIndex;
            var type = reader.TokenType;
            var first = _containers;
            Value(ref reader);
            _found[noted] = new JsonValueSpan(start, (int)reader.BytesConsumed - start, type, first, _containers - first);
        }
        _members?.Close(mark);
        _sizes[slot] = members;
    }

    private int NotedIndex(ReadOnlySpan<byte> name)
    {
        for (var i = 0; i < _noted.Length; i++)
            if (name.SequenceEqual(_noted[i])) return i;
        return -1;
    }

    private int OpenContainer()
    {
        if (_containers == _sizes.Length) Array.Resize(ref _sizes, _containers * 2);
        return _containers++;
    }

    private ReadOnlySpan<byte> Text(scoped ref Utf8JsonReader reader)
    {
        var text = Utf8Text(ref reader, ref _scratch);
        if (!Utf8.IsValid(text)) throw new InvalidDataException(Bounds.What + " has text that is not UTF-8");
        return text;
    }
}
