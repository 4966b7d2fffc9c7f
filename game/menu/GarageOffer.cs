using System.Text.Json;
using System.Text.Json.Serialization;
using Skyramp.Platform.Logging;
using Skyramp.Platform.Os;
using Skyramp.Platform.Text;

namespace Skyramp.Game.Menu;

/// <summary>The four stat bars of a bike in the garage, each 0..1.</summary>
public sealed record BikeStats(float accerlation, float topSpeed, float handling, float grip);

/// <summary>What the garage asks for each bike: its coin price, the videos that unlock it, and its stat bars.</summary>
public sealed partial record GarageOffer(int[] bikePrices, int[] VideosToWatch, BikeStats[] bikeStats)
{
    public const int Bikes = 7;
    static GarageOffer? shipped;

    sealed record Entry(int Price, int VideosToWatch, float Accerlation, float TopSpeed, float Handling, float Grip);
    sealed record FileShape(Entry[] Bikes);

    [JsonSerializable(typeof(FileShape))]
    sealed partial class GarageJson : JsonSerializerContext;

    public const string BuiltInResource = "Skyramp.Game.BuiltInGarage.json";

    public static GarageOffer Shipped => shipped ??= LoadOrBuiltIn(Path.Combine(AppContext.BaseDirectory, "assets", "menu", "garage.json"));

    /// <summary>The offer of the file, or, when it cannot be used, the one built into the game: the file and the reason are logged.</summary>
    public static GarageOffer LoadOrBuiltIn(string path)
    {
        try
        {
            return Load(path);
        }
        catch (InvalidDataException e)
        {
            Log.Error($"{e.Message}; the built-in garage prices are used");
            return BuiltIn.Value;
        }
    }

    /// <summary>The shipped file as it was when the game was built, so a damaged install keeps its garage.</summary>
    static readonly Lazy<GarageOffer> BuiltIn = new(() =>
    {
        using var stream = typeof(GarageOffer).Assembly.GetManifestResourceStream(BuiltInResource)
            ?? throw new InvalidOperationException($"{BuiltInResource} is not built into the game");
        using var reader = new StreamReader(stream);
        return Parse(reader.ReadToEnd(), "garage.json (built in)");
    });

    /// <summary>Reads and checks a garage file; every problem is an <see cref="InvalidDataException"/> naming the file.</summary>
    public static GarageOffer Load(string path)
    {
        try
        {
            return Parse(SafeFile.ReadText(path), path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"{path}: cannot be read: {e.Message}", e);
        }
    }

    static readonly JsonSerializerOptions Options = new() { PropertyNameCaseInsensitive = true, ReadCommentHandling = JsonCommentHandling.Skip, AllowDuplicateProperties = false, TypeInfoResolver = GarageJson.Default };

    static GarageOffer Parse(string json, string path)
    {
        FileShape? shape;
        try { shape = JsonShapes.Read<FileShape>(json, Options); }
        catch (JsonException x) { throw new InvalidDataException($"{path}: not a garage file: {x.Message}", x); }
        if (shape?.Bikes is not { Length: Bikes } e) throw new InvalidDataException($"{path}: expected {Bikes} bikes");
        for (int i = 0; i < Bikes; i++)
        {
            if (e[i] == null) throw new InvalidDataException($"{path}: bike {i} is null");
            if (e[i].Price < 0 || e[i].VideosToWatch < 0) throw new InvalidDataException($"{path}: bike {i}: price and videos must not be negative");
            if (i > 0 && e[i].VideosToWatch < 1) throw new InvalidDataException($"{path}: bike {i}: a locked bike needs at least one video");
        }
        return new GarageOffer(
            e.Select(b => b.Price).ToArray(),
            e.Select(b => b.VideosToWatch).ToArray(),
            e.Select(b => new BikeStats(Clamp01(b.Accerlation), Clamp01(b.TopSpeed), Clamp01(b.Handling), Clamp01(b.Grip))).ToArray());
    }

    static float Clamp01(float v) => float.IsFinite(v) ? Math.Clamp(v, 0, 1) : 0;
}
