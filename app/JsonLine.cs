/*
 * Turns name and value pairs into one JSON object in the order given, so `("fps", 60), ("note",
 * null)` becomes `{"fps":60,"note":null}`.
 */
using System.Buffers;
using System.Text;
using System.Text.Json;

namespace Skyramp.App;

/// <summary>One flat JSON object of named figures, written directly: what the benchmarks print a line of.</summary>
static class JsonLine
{
    public static string Of(params (string Name, object? Value)[] fields)
    {
        var buffer = new ArrayBufferWriter<byte>();
        // Leaving this block flushes the writer into the buffer; the text must be read only after
        // it, or the end could be missing.
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            foreach (var (name, value) in fields)
            {
                switch (value)
                {
                    case null: json.WriteNull(name); break;
                    case string s: json.WriteString(name, s); break;
                    case bool b: json.WriteBoolean(name, b); break;
                    case int i: json.WriteNumber(name, i); break;
                    case long l: json.WriteNumber(name, l); break;
                    case float f: json.WriteNumber(name, f); break;
                    case double d: json.WriteNumber(name, d); break;
                    // Null is matched first, so `value` has a type to name here. A new kind of
                    // figure, decimal for one, needs its own case above.
                    default: throw new ArgumentException($"{name}: a figure cannot be a {value.GetType().Name}");
                }
            }
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }
}
