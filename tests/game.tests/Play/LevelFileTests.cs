/*
 * Checks the shipped level files against rules that hold across a mode or a chapter, then gives
 * LevelData.Parse damaged text and checks what its error says. Modes ties each mode to its folder
 * and themes, and Shipped reads a file from there. The damaged texts are mostly built by With
 * around one piece of ground. The last test goes through LevelCatalog instead, where a level that
 * cannot be read is logged and replaced.
 */
using Skyramp.Game.Play;
using Skyramp.Game.State;
using Skyramp.Platform.Logging;

namespace Skyramp.Tests.Play;

/// <summary>The shipped level set, and what a broken level file tells whoever edits it.</summary>
public class LevelFileTests
{
    /// <summary>
    /// The order of the themes counts: career lists its two chapters in the order they are played,
    /// and the other modes use their first entry.
    /// </summary>
    static readonly (int Mode, string Folder, string[] Themes)[] Modes =
    [
        (GameConstants.CareerModeID, "career", ["desert", "island"]), (GameConstants.ImpossibleModeID, "impossible", ["sunset"]),
        (GameConstants.NightModeID, "night", ["night"]), (GameConstants.ChallengeModeID, "challenge", ["stadium"]),
    ];

    /// <summary>
    /// Reads through LevelData.Load and not LevelCatalog.Load, which would put the first career
    /// level in place of a broken file and let these checks pass on the wrong level.
    /// </summary>
    static LevelData Shipped(string folder, int level) => LevelData.Load(Path.Combine(LevelCatalog.Root, folder, level + ".json"));

    [Fact]
    public void EveryModeShipsItsLevels_EachWithThreeStarsAFinishAndItsModesLook()
    {
        foreach (var (mode, folder, themes) in Modes)
        {
            var levels = Enumerable.Range(1, GameConstants.LevelCount(mode)).Select(n => (n, Shipped(folder, n))).ToList();
            // Names need only differ within a mode; the same name in two modes is not checked.
            Assert.Equal(levels.Count, levels.Select(l => l.Item2.Name).Distinct().Count());
            foreach (var (n, level) in levels)
            {
                var where = $"{folder}/{n}";
                // Sorting and comparing the whole list refuses a missing star as well as a spare
                // one: 1, 2, 2 and 1, 2, 3, 3 both fail.
                Assert.True(level.Pieces.Where(p => p.Type == "star").Select(p => p.N).Order().SequenceEqual([1, 2, 3]), $"{where}: stars 1, 2 and 3");
                // The island chapter starts at career level 13, as the level selection shows it.
                var theme = mode == GameConstants.CareerModeID ? themes[n >= 13 ? 1 : 0] : themes[0];
                Assert.True(theme == level.Theme, $"{where}: theme {level.Theme}, not {theme}");
                // Measured from the start, not from zero. Single also fails the test when a level
                // has no finish or more than one.
                var length = level.Pieces.Single(p => p.Type == "finish").X - level.StartX;
                if (length > 330) Assert.True(level.Pieces.Any(p => p.Type == "checkpoint"), $"{where}: {length:0} m and no checkpoint");
                if (mode == GameConstants.NightModeID) Assert.True(level.Pieces.Any(p => p.Type == "signal"), $"{where}: no start signal");
            }
        }
    }

    [Theory]
    [InlineData(12)] // the desert's last level
    [InlineData(29)] // the island's
    public void EachChapterEndsAboardAHelicopter_WithTheFlagOnItsDeck(int n)
    {
        var level = Shipped("career", n);
        var heli = level.Pieces.Single(p => p.Type == "heliending");
        var finish = level.Pieces.Single(p => p.Type == "finish");
        // The hold sits at the deck's start, so the rider is aboard before the flag ends the run.
        Assert.InRange(finish.X, heli.X + 3, heli.End - 6);
        // With a deck from 100 to 120, the check above lets the flag stand from 103 to 114. This
        // one keeps it at the deck's own height.
        Assert.Equal(heli.Y, finish.Y);
    }

    [Fact]
    public void TheCareerGetsHarderAsItGoes()
    {
        // Mines are a regular hazard from the middle levels on, and the last levels ask for the longest rides.
        bool Mined(int n) => Shipped("career", n).Pieces.Any(p => p.Type == "mine");
        float Length(int n) { var l = Shipped("career", n); return l.Pieces.Single(p => p.Type == "finish").X - l.StartX; }
        // Range takes a start and a count, so Range(10, 20) is levels 10 to 29: at least half of
        // those twenty must have a mine. Below, levels 20 to 29 are compared with levels 1 to 10.
        Assert.True(Enumerable.Range(10, 20).Count(Mined) >= 10);
        Assert.True(Enumerable.Range(20, 10).Average(Length) > 1.2f * Enumerable.Range(1, 10).Average(Length));
    }

    /// <summary>
    /// The finish at 30 stands on ground that runs from -10 to 40, as a level must have it to be
    /// read.
    /// </summary>
    const string Valid = """
        { "name": "T", "pieces": [ { "type": "ground", "x": -10, "length": 50 }, { "type": "finish", "x": 30 } ] }
        """;

    /// <summary>
    /// The ground comes first, so the pieces passed in are numbered from 1 in the error messages.
    /// It covers -10 to 40, which is why a start at -30 or a finish at 80 is refused. The head is
    /// pasted in before the pieces and must bring its own closing comma.
    /// </summary>
    static string With(string pieces, string head = "") =>
        $$"""{ "name": "T", {{head}} "pieces": [ { "type": "ground", "x": -10, "length": 50 }, {{pieces}} ] }""";

    /// <summary>
    /// Each row holds a level text and a fragment its error must contain. Pieces within a variant
    /// set are numbered from 0 again, apart from the outer list.
    /// </summary>
    public static TheoryData<string, string> Broken => new()
    {
        { "{ \"name\": \"T\", \"pieces\": [ ", "line 1" },                                          // cut short
        { "null", "empty level file" },
        { With("""{ "type": "finish", "x": 30, "lenght": 4 }"""), "lenght" },                       // a misspelt field is never ignored
        { With("""{ "type": "rampp", "x": 5 }, { "type": "finish", "x": 30 }"""), "piece 1 (rampp): unknown type" },
        { With("""{ "type": "star", "x": 5, "n": 1 }"""), "exactly one finish" },
        { With("""{ "type": "block", "x": 5, "length": 2, "height": 1, "color": "#12" }, { "type": "finish", "x": 30 }"""), "colour '#12'" },
        { With("""{ "type": "star", "x": 35, "n": 2 }, { "type": "finish", "x": 30 }"""), "star at x = 35 lies outside" },
        { With("""{ "type": "ramp", "x": 5, "length": -3, "height": 1 }, { "type": "finish", "x": 30 }"""), "piece 1 (ramp): length, height and delay may not be negative" },
        { With("""{ "type": "variants", "sets": [[ { "type": "finish", "x": 20 } ]] }, { "type": "finish", "x": 30 }"""), "set 0, piece 0: a variant holds only" },
        { With("""{ "type": "variants", "sets": [[ { "type": "coin", "x": 20, "n": 99 } ]] }, { "type": "finish", "x": 30 }"""), "set 0, piece 0 (coin): a coin row" },
        { With("""{ "type": "finish", "x": 30 }""", "\"theme\": \"moon\","), "unknown theme 'moon'" },
        { With("""{ "type": "finish", "x": 30 }""", "\"timeLimit\": 0,"), "timeLimit" },
        { With("""{ "type": "finish", "x": 30 }""", "\"startX\": -30,"), "the start must stand on ground" },
        { With("""{ "type": "finish", "x": 30 }""", "\"startY\": -2,"), "startY must be the top of the ground" },
        { With("""{ "type": "finish", "x": 30 }""", "\"autopilot\": [ { \"from\": 10, \"to\": 5 } ],"), "autopilot hint 0" },
        { With("""{ "type": "finish", "x": 30 }""", "\"autopilot\": [ { \"from\": 5, \"to\": 10, \"speed\": -1 } ],"), "autopilot hint 0: speed" },
        { With("""{ "type": "finish", "x": 80 }"""), "the finish must stand on the track" },
        { """{ "name": "T", "pieces": null }""", "pieces must be a list" },         // a null reads as null, and would fail only while building
        { With("""{ "type": "finish", "x": 30 }""", "\"autopilot\": null,"), "autopilot must be a list" },
        { With("""null, { "type": "finish", "x": 30 }"""), "piece 1 is null" },
        { With("""{ "type": "finish", "x": 30, "x": 40 }"""), "Duplicate" },                      // which of the two was meant is unknown
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void ABrokenLevelFileNamesItselfAndItsProblem(string text, string problem)
    {
        // Throws accepts this exact exception type only, so an error from the JSON reader must
        // arrive as InvalidDataException too. The path is just the name put before the message;
        // the text comes from the row.
        var e = Assert.Throws<InvalidDataException>(() => LevelData.Parse(text, "career/99.json"));
        Assert.StartsWith("career/99.json: ", e.Message);
        Assert.Contains(problem, e.Message);
    }

    [Fact]
    public void AValidLevelReads_AndAMissingOneIsReplacedByTheFirstCareerLevel_WithItsNameLogged()
    {
        Assert.Equal("T", LevelData.Parse(Valid, "x.json").Name);
        var lines = new MemoryLogSink();
        Log.AddSink(lines);
        // The log is shared by the whole process, so the sink is taken out again even when a check
        // fails.
        try
        {
            var level = LevelCatalog.Load(GameConstants.NightModeID, 99);
            Assert.Equal(Shipped("career", 1).Name, level.Name);
            Assert.Contains(lines.Lines, l => l.StartsWith("Level night/99: night/99.json: cannot be read", System.StringComparison.Ordinal));
        }
        finally { Log.RemoveSink(lines); }
    }
}
