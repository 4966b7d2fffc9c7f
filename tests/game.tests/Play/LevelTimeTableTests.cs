/*
 * Drives a headless game over a temporary resource folder and checks which star time limits
 * ReadFileData settles on. A test writes JSON with Resource, then calls Tables, which picks the
 * mode, adds the component and steps one frame. The resulting array is compared either with the
 * numbers in the document or with the levels' own limits from LevelCatalog. The memory log sink is
 * the second witness: a refused resource must leave its reason there, and a sound one must leave
 * nothing. Resources have to be written before Tables, because the reading is done by the end of
 * that first frame.
 */
using System.Text.Json;
using Skyramp.App;
using Skyramp.Game.Play;
using Skyramp.Game.State;
using Skyramp.Platform.Logging;

namespace Skyramp.Tests.Play;

/// <summary>
/// The level time tables: each mode's table from its own source and of its own size, the resources checked
/// whole, and the levels' own limits kept whenever a resource is not sound.
/// </summary>
[Collection("GlobalState")]
public sealed class LevelTimeTableTests : IDisposable
{
    /// <summary>
    /// The GUID gives each test case a folder of its own, since xUnit builds a new instance per
    /// case; a resource left by one case can't be found by another.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "skyramp-times-" + Guid.NewGuid().ToString("N"));
    readonly MemoryLogSink log = new();
    readonly HeadlessGame game = new();

    /// <summary>
    /// The level counts go into the preferences before a table is made, because a count of zero
    /// stops the read; one test below sets the career count back to 0 to show just that.
    /// </summary>
    public LevelTimeTableTests()
    {
        Directory.CreateDirectory(Path.Combine(dir, "Files"));
        Log.AddSink(log);
        var p = game.Engine.Prefs;
        p.SetInt(GameConstants.totalLevels, GameConstants.maxLevel);
        p.SetInt(GameConstants.totalImpossibleLevels, GameConstants.maxImpossibleLevel);
        p.SetInt(GameConstants.totalNightLevels, GameConstants.maxNightLevel);
    }

    /// <summary>
    /// Log is static, so a sink left registered would go on collecting lines from later tests. The
    /// game is closed before the folder it reads from is deleted.
    /// </summary>
    public void Dispose()
    {
        Log.RemoveSink(log);
        game.Dispose();
        Directory.Delete(dir, true);
    }

    /// <summary>
    /// The fallback expected whenever a resource is missing or refused.
    /// </summary>
    static int[] Own(int mode) => LevelCatalog.TimeLimits(mode);

    /// <summary>A resource with a member per level: 100 + k seconds, written as the member's value says.</summary>
    static string Document(int count, Func<int, string>? value = null) =>
        "{ " + string.Join(", ", Enumerable.Range(0, count).Select(k => $"\"{LevelTimeDocument.Key(k)}\": {(value ?? (k => (100 + k).ToString(System.Globalization.CultureInfo.InvariantCulture)))(k)}")) + ", \"Version\": \"2\" }";

    /// <summary>
    /// Writes where ReadFileData looks when its resourceRoot is dir: the Files folder, with the
    /// resource's name plus .json.
    /// </summary>
    void Resource(string name, string text) => File.WriteAllText(Path.Combine(dir, "Files", name + ".json"), text);

    /// <summary>The tables of a gameplay scene in <paramref name="mode"/>, after its first frame.</summary>
    ReadFileData Tables(int mode, string? root = null)
    {
        // The mode is set before the component exists, because it decides which resource is read
        // and which table is filled.
        game.Engine.Run.modeID = mode;
        var tables = game.Engine.CreateObject("Tables").AddComponent(new ReadFileData { resourceRoot = root ?? dir });
        game.Step();
        return tables;
    }

    /// <summary>
    /// What Document(29) holds once parsed: 100 for level key 0 up to 128 for key 28.
    /// </summary>
    static readonly int[] Hundreds = Enumerable.Range(100, GameConstants.maxLevel).ToArray();

    /// <summary>
    /// Pairs a document with the fragment its log line must contain; null marks a sound document.
    /// Keys count from 0, so Document(28) ends at Level27 and the missing member is Level28.
    /// </summary>
    public static TheoryData<string, string?> CareerDocuments => new()
    {
        { Document(29), null },
        { Document(29, k => $"\"{100 + k}\""), null },                                  // numbers as strings read the same
        { Document(28), "member Level28_MaxTime_ForStar is missing" },                   // one level short
        { Document(29, k => k == 5 ? "\"abc\"" : (100 + k).ToString(System.Globalization.CultureInfo.InvariantCulture)), "member Level5_MaxTime_ForStar is 'abc'" },
        { Document(29, k => k == 3 ? "0" : (100 + k).ToString(System.Globalization.CultureInfo.InvariantCulture)), "not a positive whole number" }, // the star bar divides by it
        { Document(29, k => k == 3 ? "12.5" : (100 + k).ToString(System.Globalization.CultureInfo.InvariantCulture)), "member Level3_MaxTime_ForStar is '12.5'" },
        { Document(29).Replace("\"Version\"", "\"Level0_MaxTime_ForStar\""), "member Level0_MaxTime_ForStar appears twice" },
        { "{ \"Level0_MaxTime_ForStar\": 40, ", "it is not JSON" },
        { "[ 40, 50 ]", "it is not a JSON object" },
    };

    /// <summary>
    /// One bad member discards the whole document: with only Level5 wrong, the other 28 good
    /// numbers must not show up in the table either.
    /// </summary>
    [Theory]
    [MemberData(nameof(CareerDocuments))]
    public void TheCareerTableIsTheResource_OnlyWhenAllOfItIsSound(string document, string? problem)
    {
        Resource("local_level_time", document);
        var tables = Tables(GameConstants.CareerModeID);

        Assert.Equal(problem == null ? Hundreds : Own(GameConstants.CareerModeID), tables.levelTimer);
        Assert.Equal(GameConstants.maxLevel, tables.levelTimer.Length);
        if (problem == null) Assert.DoesNotContain(log.Lines, l => l.Contains("Level times"));
        else Assert.Contains(log.Lines, l => l.StartsWith("Level times Files/local_level_time: ", System.StringComparison.Ordinal) && l.Contains(problem));
    }

    /// <summary>
    /// Unlike a document that reads but fails its checks, a path that can't be read is logged
    /// without the "Level times" prefix, yet the fallback is the same.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadFiles.SpecialData), MemberType = typeof(BadFiles))]
    public void ASpecialFileInPlaceOfAResourceKeepsTheLevelsLimits(string kind)
    {
        var path = Path.Combine(dir, "Files", "local_level_time.json");
        BadFiles.Place(kind, path);
        var tables = BadFiles.Within(path, () => Tables(GameConstants.CareerModeID));
        Assert.Equal(Own(GameConstants.CareerModeID), tables.levelTimer);
        Assert.Contains(log.Lines, l => l.StartsWith("Files/local_level_time: cannot be read: ", StringComparison.Ordinal));
    }

    /// <summary>
    /// One component is switched between modes by changing modeID and calling ReadAllValues again.
    /// No night resource is written, so that table must come from the levels, at its own length
    /// rather than the career one.
    /// </summary>
    [Fact]
    public void EachModeReadsItsOwnSource_IntoATableOfItsOwnSize()
    {
        Resource("local_level_time", Document(29));
        Resource("local_Impossible_level_time", Document(10, k => (200 + k).ToString(System.Globalization.CultureInfo.InvariantCulture)));
        var tables = Tables(GameConstants.ImpossibleModeID);
        Assert.Equal(Enumerable.Range(200, 10), tables.ImpossiblelevelTimer);

        // Career read last: night mode must still get the night levels' own limits, five of them.
        tables.Configure();
        game.Engine.Run.modeID = GameConstants.NightModeID;
        tables.ReadAllValues();
        Assert.Equal(Own(GameConstants.NightModeID), tables.NightlevelTimer);
        Assert.Equal(GameConstants.maxNightLevel, tables.NightlevelTimer.Length);
        Assert.All(tables.NightlevelTimer, t => Assert.True(t > 0));

        // And the impossible mode rereads its own resource after the career one was loaded.
        game.Engine.Run.modeID = GameConstants.ImpossibleModeID;
        tables.ReadAllValues();
        Assert.Equal(Enumerable.Range(200, 10), tables.ImpossiblelevelTimer);
        Assert.Equal(GameConstants.maxLevel, tables.levelTimer.Length);
        Assert.Same(tables, ReadFileData.In(game.Engine));
    }

    /// <summary>
    /// The career resource here is sound and present, so only the zero count can explain why its
    /// numbers are not used. The impossible count is still stored, so that mode does try to read
    /// and logs the missing file.
    /// </summary>
    [Fact]
    public void WithNoLevelCountStoredNothingIsRead_AndAMissingResourceKeepsTheLevelsLimits()
    {
        Resource("local_level_time", Document(29));
        game.Engine.Prefs.SetInt(GameConstants.totalLevels, 0);
        Assert.Equal(Own(GameConstants.CareerModeID), Tables(GameConstants.CareerModeID).levelTimer);

        var none = Tables(GameConstants.ImpossibleModeID); // no impossible resource in the folder
        Assert.Equal(Own(GameConstants.ImpossibleModeID), none.ImpossiblelevelTimer);
        Assert.Contains(log.Lines, l => l.StartsWith("Level times Files/local_Impossible_level_time: the resource is missing", System.StringComparison.Ordinal));
    }

    /// <summary>
    /// Ties three things together: the limit in the level file, the number in the shipped resource,
    /// and the table the game builds from it.
    /// </summary>
    [Fact]
    public void TheShippedResourcesHoldEachLevelsOwnTimeLimit()
    {
        foreach (var (mode, name, count) in new[] { (GameConstants.CareerModeID, ReadFileData.CareerResource, 29), (GameConstants.ImpossibleModeID, ReadFileData.ImpossibleResource, 10) })
        {
            var text = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", name + ".json"));
            // Reading into int values makes this throw if a member is written as a string or a
            // fraction, stricter than the game's own reader, which accepts numbers in quotes.
            var members = JsonSerializer.Deserialize<Dictionary<string, int>>(text)!;
            var folder = LevelCatalog.Folder(mode);
            for (int k = 0; k < count; k++)
            {
                // Level files are numbered from 1 and resource keys from 0, so key 0 is checked
                // against 1.json.
                var level = LevelData.Load(Path.Combine(LevelCatalog.Root, folder, k + 1 + ".json"));
                Assert.True(level.TimeLimit == members[LevelTimeDocument.Key(k)], $"{folder}/{k + 1}: {level.TimeLimit} s in the level, {members[LevelTimeDocument.Key(k)]} s in {name}");
            }
            var tables = Tables(mode, Path.Combine(AppContext.BaseDirectory, "assets"));
            Assert.Equal(Own(mode), mode == GameConstants.CareerModeID ? tables.levelTimer : tables.ImpossiblelevelTimer);
        }
        // The fallback equals the expected tables, so the comparison above would also pass for a
        // refused resource; the silent log shows that the resources were accepted.
        Assert.DoesNotContain(log.Lines, l => l.Contains("Level times"));
    }
}
