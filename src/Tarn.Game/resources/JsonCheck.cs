using System.Buffers;
using System.Text;
using System.Text.Json;
using System.Text.Unicode;

namespace TarnCore;

/// <summary>
/// Walks one JSON value of UTF-8 text to its end and checks all of it against its <see cref="JsonBounds"/> before
/// anything is built from it: syntax, nesting, the number of values, strings (names included) that are UTF-8, numbers
/// that read, and members named once per object when the bounds ask. Everything wrong is an
/// <see cref="InvalidDataException"/>. One instance per reading thread: it keeps the names of the open objects.
/// </summary>
internal sealed class JsonCheck
{
    private readonly JsonBounds _bounds;
    private readonly JsonMemberSet _members;

    public JsonCheck(JsonBounds bounds)
    {
        _bounds = bounds;
        _members = bounds.UniqueMembers ? new JsonMemberSet() : null;
    }

    /// <summary>Checks <paramref name="json"/> and returns the JSON tokens it holds.</summary>
    public long Check(ReadOnlySpan<byte> json)
    {
        var reader = new Utf8JsonReader(json, _bounds.Reader);
        var walk = new Walk(_bounds, _members);
        try
        {
            if (!walk.Next(ref reader)) throw new InvalidDataException(_bounds.What + " is empty");
            walk.Value(ref reader);
            // A second value or anything else after the first is not one text.
            if (reader.Read()) throw new InvalidDataException(_bounds.What + " holds more than one JSON value");
            return walk.Tokens;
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
            walk.Return();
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

    private struct Walk
    {
        private readonly JsonBounds _bounds;
        private readonly JsonMemberSet _members;
        private byte[] _scratch;
        private long _values;

        public Walk(JsonBounds bounds, JsonMemberSet members)
        {
            _bounds = bounds;
            _members = members;
        }

        public long Tokens { get; private set; }

        /// <summary>Reads a token and charges it against the bounds.</summary>
        public bool Next(ref Utf8JsonReader reader)
        {
            if (!reader.Read()) return false;
            Tokens++;
            switch (reader.TokenType)
            {
                case JsonTokenType.PropertyName or JsonTokenType.EndObject or JsonTokenType.EndArray:
                    return true;
                case JsonTokenType.StartObject or JsonTokenType.StartArray when reader.CurrentDepth >= _bounds.MaxDepth:
                    throw new InvalidDataException(_bounds.What + " nested over the bound of " + _bounds.MaxDepth + " levels");
            }
            if (++_values > _bounds.MaxValues)
                throw new InvalidDataException(_bounds.What + " over the bound of " + _bounds.MaxValues + " JSON values");
            return true;
        }

        /// <summary>Checks the value whose first token the reader is on, leaving the reader on its last.</summary>
        public void Value(ref Utf8JsonReader reader)
        {
            switch (reader.TokenType)
            {
                case JsonTokenType.StartObject:
                    var id = _members?.Open() ?? 0;
                    while (Next(ref reader) && reader.TokenType == JsonTokenType.PropertyName)
                    {
                        var name = Text(ref reader);
                        if (_members != null && !_members.Add(id, name))
                            throw new InvalidDataException(_bounds.What + " has the member \"" + Encoding.UTF8.GetString(name) + "\" twice in one object");
                        Next(ref reader);
                        Value(ref reader);
                    }
                    return;
                case JsonTokenType.StartArray:
                    while (Next(ref reader) && reader.TokenType != JsonTokenType.EndArray) Value(ref reader);
                    return;
                case JsonTokenType.String:
                    Text(ref reader);
                    return;
                case JsonTokenType.Number:
                    if (!reader.TryGetInt64(out _)) reader.GetDouble();
                    return;
            }
        }

        private ReadOnlySpan<byte> Text(scoped ref Utf8JsonReader reader)
        {
            var text = Utf8Text(ref reader, ref _scratch);
            if (!Utf8.IsValid(text)) throw new InvalidDataException(_bounds.What + " has text that is not UTF-8");
            return text;
        }

        public void Return()
        {
            if (_scratch != null) ArrayPool<byte>.Shared.Return(_scratch);
            _scratch = null;
        }
    }
}
