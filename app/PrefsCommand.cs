/*
 * Writes a snapshot of the store as indented JSON, with ints and finite floats as numbers and the
 * rest as strings. Ordinal sorting keeps the order the same under any culture.
 */
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Skyramp.Platform.Store;

namespace Skyramp.App;

/// <summary>`skyramp prefs`: the store as one JSON object, key to value, sorted by key.</summary>
public static class PrefsCommand
{
    public static string ToJson(PrefStore prefs)
    {
        using var stream = new MemoryStream();
        // This inner using must close before the stream is read below: disposing the writer
        // flushes what it still buffers.
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            foreach (var (key, value) in prefs.Snapshot().OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                switch (value)
                {
                    case int i: w.WriteNumber(key, i); break;
                    case float f when float.IsFinite(f): w.WriteNumber(key, f); break;
                    // JSON has no number for NaN or infinity and WriteNumber would throw, so these
                    // go out as strings such as "NaN".
                    case float f: w.WriteString(key, f.ToString(System.Globalization.CultureInfo.InvariantCulture)); break;
                    default: w.WriteString(key, value.ToString()); break;
                }
            }
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }
}
