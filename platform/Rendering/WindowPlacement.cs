using System.Text.Json;
using Skyramp.Platform.Logging;
using Skyramp.Platform.Os;

namespace Skyramp.Platform.Rendering;

/// <summary>
/// Where the window was and how big, and whether it was full screen, kept in a small JSON file of the data
/// folder between runs. Size and position are those of the window itself, also while it is full screen, so
/// leaving full screen after a restart lands where the player left it.
/// </summary>
public sealed record WindowPlacement(int Width, int Height, int? X = null, int? Y = null, bool Fullscreen = false)
{
    public const string FileName = "window.json";
    public const int MinWidth = 320, MinHeight = 180, MaxSide = 16384;
    const int MaxFileBytes = 4096;

    /// <summary>The stored placement, or <paramref name="fallback"/> when there is none or it cannot be read.</summary>
    public static WindowPlacement Load(string path, WindowPlacement fallback)
    {
        if (!File.Exists(path) && !Directory.Exists(path)) return fallback;
        try
        {
            using var doc = JsonDocument.Parse(SafeFile.ReadText(path, MaxFileBytes));
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new JsonException("not an object");
            int? Int(string name) => root.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) ? i : null;
            var fullscreen = root.TryGetProperty("fullscreen", out var f) && f.ValueKind == JsonValueKind.True;
            var w = Int("width") is { } wi and >= MinWidth and <= MaxSide ? wi : fallback.Width;
            var h = Int("height") is { } hi and >= MinHeight and <= MaxSide ? hi : fallback.Height;
            int? x = Int("x"), y = Int("y");
            if (x is null || y is null || Math.Abs(x.Value) > MaxSide || Math.Abs(y.Value) > MaxSide) x = y = null;
            return new WindowPlacement(w, h, x, y, fullscreen);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Warn($"Window placement {path} unreadable ({e.Message}); using the default window.");
            return fallback;
        }
    }

    /// <summary>Writes the placement through a temporary file, so a crash mid-write leaves the old one.</summary>
    public void Save(string path)
    {
        try
        {
            SafeFile.WriteAtomic(path, ToJson());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"Window placement not saved to {path}: {e.Message}");
        }
    }

    byte[] ToJson()
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteNumber("width", Width);
            json.WriteNumber("height", Height);
            if (X is { } x) json.WriteNumber("x", x); else json.WriteNull("x");
            if (Y is { } y) json.WriteNumber("y", y); else json.WriteNull("y");
            json.WriteBoolean("fullscreen", Fullscreen);
            json.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }
}
