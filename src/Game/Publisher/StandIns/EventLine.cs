/*
 * Turns one event into a line of JSON bytes through a chain of calls: Begin, then the field
 * methods, then End, which hands back the finished bytes. Fields appear in the order of the calls.
 * One buffer and one writer serve line after line, so an instance builds one line at a time, and
 * the span from End holds good only until the next Begin.
 */
using System.Buffers;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace SwoleSprint.Game;

/// <summary>Builds one events-file line: service, kind, the event's fields, then the unscaled time.</summary>
sealed class EventLine
{
    static readonly JsonWriterOptions Options = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    readonly ArrayBufferWriter<byte> _buffer = new(256);
    readonly Utf8JsonWriter _json;

    public EventLine() => _json = new Utf8JsonWriter(_buffer, Options);

    public EventLine Begin(string service, string kind)
    {
        _buffer.ResetWrittenCount();
        // The writer checks structure and would refuse a second root object, so it is reset
        // together with the buffer.
        _json.Reset(_buffer);
        _json.WriteStartObject();
        _json.WriteString("service", service);
        _json.WriteString("kind", kind);
        return this;
    }

    public EventLine Field(string name, object? value)
    {
        switch (value)
        {
            case null: _json.WriteNull(name); break;
            case string s: _json.WriteString(name, s); break;
            case float f: WriteNumber(name, f); break;
            case double d: WriteNumber(name, d); break;
            case int i: _json.WriteNumber(name, i); break;
            case IEnumerable<string?> list:
                _json.WriteStartArray(name);
                foreach (var item in list) _json.WriteStringValue(item);
                _json.WriteEndArray();
                break;
            // Other types, a bool or a long among them, are written as their text in quotes.
            default: _json.WriteString(name, value.ToString()); break;
        }
        return this;
    }

    /// <summary>An array of one string.</summary>
    public EventLine Strings(string name, string? only)
    {
        _json.WriteStartArray(name);
        _json.WriteStringValue(only);
        _json.WriteEndArray();
        return this;
    }

    /// <summary>An array of three strings.</summary>
    public EventLine Strings(string name, string? first, string? second, string? third)
    {
        _json.WriteStartArray(name);
        _json.WriteStringValue(first);
        _json.WriteStringValue(second);
        _json.WriteStringValue(third);
        _json.WriteEndArray();
        return this;
    }

    void WriteNumber(string name, double value)
    {
        // JSON has no NaN or infinity; a broken value is recorded as null rather than losing the line.
        if (double.IsFinite(value)) _json.WriteNumber(name, value);
        else _json.WriteNull(name);
    }

    void WriteNumber(string name, float value)
    {
        // Kept apart from the double version so that 0.1f is written as 0.1; widened to double it
        // would read 0.10000000149011612.
        if (float.IsFinite(value)) _json.WriteNumber(name, value);
        else _json.WriteNull(name);
    }

    public ReadOnlySpan<byte> End(double time)
    {
        _json.WriteNumber("time", Math.Round(time, 4));
        _json.WriteEndObject();
        // The writer holds bytes back until it is flushed; without this the span would miss the
        // end of the line.
        _json.Flush();
        return _buffer.WrittenSpan;
    }
}
