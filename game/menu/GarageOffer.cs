using System.Text.Json;

namespace Skyramp.Game.Menu;

/// <summary>The four stat bars of a bike in the garage, each 0..1.</summary>
public sealed record BikeStats(float accerlation, float topSpeed, float handling, float grip);

/// <summary>What the garage asks for each bike: its coin price, the videos that unlock it, and its stat bars.</summary>
public sealed record GarageOffer(int[] bikePrices, int[] VideosToWatch, BikeStats[] bikeStats)
{
    public const int Bikes = 7;
    static GarageOffer? shipped;

    sealed record Entry(int Price, int VideosToWatch, float Accerlation, float TopSpeed, float Handling, float Grip);
    sealed record FileShape(Entry[] Bikes);

    public static GarageOffer Shipped => shipped ??= Load(Path.Combine(AppContext.BaseDirectory, "assets", "menu", "garage.json"));

    public static GarageOffer Load(string path)
    {
        var options = new JsonSerializerOptions { PropertyNameCaseInsensitive = true, ReadCommentHandling = JsonCommentHandling.Skip };
        var shape = JsonSerializer.Deserialize<FileShape>(File.ReadAllText(path), options);
        if (shape?.Bikes is not { Length: Bikes } e) throw new InvalidDataException($"{path}: expected {Bikes} bikes");
        for (int i = 0; i < Bikes; i++)
        {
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
