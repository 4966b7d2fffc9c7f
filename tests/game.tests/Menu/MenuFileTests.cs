using System.Text.RegularExpressions;
using Skyramp.Game.Menu;
using Skyramp.Game.Ride;
using Skyramp.Platform.Logging;

namespace Skyramp.Tests.Menu;

/// <summary>
/// The bike, garage and link files beside the game: a damaged one is named in the log with its reason, and the
/// values built into the game stand in for it, so the garage and the menu never come up empty.
/// </summary>
[Collection("GlobalState")]
public sealed class MenuFileTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("skyramp-menufiles-").FullName;
    readonly MemoryLogSink log = new();

    /// <summary>
    /// The sink goes into the static Log, so it has to be taken out again in Dispose. xUnit builds
    /// a new instance for each theory row, which gives each row its own folder and an empty list of
    /// lines.
    /// </summary>
    public MenuFileTests() => Log.AddSink(log);

    public void Dispose()
    {
        Log.RemoveSink(log);
        Directory.Delete(dir, true);
    }

    static string Asset(string file) => Path.Combine(AppContext.BaseDirectory, "assets", file);
    static readonly string BikesFile = Asset("bikes/bikes.json"), GarageFile = Asset("menu/garage.json");

    /// <summary>The shipped file with its first <paramref name="what"/> (text, or a pattern after "re:") replaced; a bad file's kind is placed as it is.</summary>
    string Damaged(string shipped, string what, string by)
    {
        var path = Path.Combine(dir, Path.GetFileName(shipped));
        // The special kinds are tested first because they are names for a sort of file, not text
        // to look for; the replacement is ignored for them.
        if (BadFiles.Special.Contains(what)) BadFiles.Place(what, path);
        else if (what.StartsWith("re:", StringComparison.Ordinal)) File.WriteAllText(path, new Regex(what[3..]).Replace(File.ReadAllText(shipped), by, 1));
        else
        {
            var text = File.ReadAllText(shipped);
            // A text that no longer occurs gives -1, and the slice below then throws, so an
            // outdated row fails here. The pattern branch above does not throw in that case: it
            // writes the file unchanged.
            var at = text.IndexOf(what, StringComparison.Ordinal);
            File.WriteAllText(path, text[..at] + by + text[(at + what.Length)..]);
        }
        return path;
    }

    /// <summary>
    /// The count is reported ahead of a null entry: a null put before the first bike makes eight
    /// entries and logs "found 8". To reach the "is null" message the pattern row swaps the whole
    /// first bike for null, which keeps the count at seven.
    /// </summary>
    public static TheoryData<string, string, string> BadBikes => new()
    {
        // what is replaced in bikes.json, by what, what the log says
        { "\"speed\": 54,", "\"speed\": 54, \"speed\": 99,", "Duplicate" },
        { "{ \"name\": \"Rookie\"", "null, { \"name\": \"Rookie\"", "expected 7 bikes, found 8" },
        { "re:\\{ \"name\": \"Rookie\"[^}]*\\}", "null", "bike 0 is null" },
        { "\"name\": \"Rookie\"", "\"name\": null", "bike 0 has no name" },
        { "\"speed\": 54", "\"speed\": \"fast\"", "not a bike file" },
        { "\"bikes\": [", "\"bikes\": null, \"old\": [", "expected 7 bikes, found 0" },
        { "\"wheelRadius\": 0.36", "\"wheelRadius\": 0", "bike 0 (Rookie): speed, lean" },
        { BadFiles.Fifo, "", "cannot be read: not a regular file" },
        { BadFiles.ZeroLink, "", "cannot be read: not a regular file" },
        { BadFiles.Oversized, "", "cannot be read: larger than" },
    };

    [Theory]
    [MemberData(nameof(BadBikes))]
    public void ABrokenBikeFileIsNamed_AndTheBuiltInBikesRide(string what, string by, string reason)
    {
        var path = Damaged(BikesFile, what, by);
        var bikes = BadFiles.Within(path, () => BikeCatalog.LoadOrBuiltIn(path));
        Assert.Equal(BikeCatalog.Load(BikesFile), bikes);
        Assert.Contains(log.Lines, l => l.StartsWith(path + ": ", StringComparison.Ordinal) && l.Contains(reason) && l.EndsWith("the built-in bikes are used", System.StringComparison.Ordinal));
    }

    /// <summary>
    /// Bikes are numbered from 0 in the messages, so the rows that alter the price 4000 expect
    /// "bike 1", the second entry.
    /// </summary>
    public static TheoryData<string, string, string> BadGarage => new()
    {
        { "\"price\": 0,", "\"price\": 0, \"price\": 5,", "Duplicate" },
        { "[\n    { \"price\": 0,", "[ null,\n    { \"price\": 0,", "expected 7 bikes" },
        { "{ \"price\": 0,", "null, { \"price\": 0,", "expected 7 bikes" },
        { "re:\\{ \"price\": 4000[^}]*\\}", "null", "bike 1 is null" },
        { "\"price\": 4000", "\"price\": \"4000\"", "not a garage file" },
        { "\"price\": 4000", "\"price\": -1", "bike 1: price and videos" },
        { "\"bikes\": [", "\"bikes\": null, \"old\": [", "expected 7 bikes" },
        { BadFiles.Fifo, "", "cannot be read: not a regular file" },
        { BadFiles.ZeroLink, "", "cannot be read: not a regular file" },
        { BadFiles.Folder, "", "cannot be read: not a regular file" },
    };

    [Theory]
    [MemberData(nameof(BadGarage))]
    public void ABrokenGarageFileIsNamed_AndTheBuiltInPricesStand(string what, string by, string reason)
    {
        var path = Damaged(GarageFile, what, by);
        var offer = BadFiles.Within(path, () => GarageOffer.LoadOrBuiltIn(path));
        var shipped = GarageOffer.Load(GarageFile);
        Assert.Equal(shipped.bikePrices, offer.bikePrices);
        Assert.Equal(shipped.VideosToWatch, offer.VideosToWatch);
        Assert.Equal(shipped.bikeStats, offer.bikeStats);
        Assert.Contains(log.Lines, l => l.StartsWith(path + ": ", StringComparison.Ordinal) && l.Contains(reason) && l.EndsWith("the built-in garage prices are used", System.StringComparison.Ordinal));
    }

    [Theory]
    [MemberData(nameof(BadFiles.SpecialData), MemberType = typeof(BadFiles))]
    public void ASpecialFileInPlaceOfTheLinksLeavesNoLink(string kind)
    {
        var path = Damaged(Asset("menu/links.json"), kind, "");
        var links = BadFiles.Within(path, () => MenuLinks.Load(path));
        Assert.Equal(("", 0), (links.StorePage, links.Promos.Length));
        Assert.Contains(log.Lines, l => l.StartsWith(path + ": menu links not read", StringComparison.Ordinal));
    }
}
