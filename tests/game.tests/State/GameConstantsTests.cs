/*
 * Pins the values that stored data and reports depend on: preference keys built by GameConstants,
 * enum numbers, level counts and clamp limits, and the start values of a RunState. The constants
 * tests call static methods and compare the results with literals, so changing a key or a limit
 * means changing a row here too. Key tests switch the current culture first and put it back in a
 * finally block. The run tests start from new in-memory stores and check both a RunState built
 * directly and the ones owned by two running games.
 */
using System.Globalization;
using Skyramp.Ads.Analytics;
using Skyramp.App;
using Skyramp.Game.State;
using Skyramp.Platform.Store;

namespace Skyramp.Tests.State;

public class GameConstantsTests
{
    /// <summary>
    /// Any name that is not an exact match falls through to Challenge, the empty string included.
    /// The last row differs from the night mode by one trailing space, so trimming or ignoring case
    /// inside GetMode would fail here.
    /// </summary>
    [Theory]
    [InlineData("levelmode", FirebaseManager.LevelType.Classic, 0)]
    [InlineData("impossiblemode", FirebaseManager.LevelType.Puzzle, 5)]
    [InlineData("nightmode", FirebaseManager.LevelType.MetaGame, 4)]
    [InlineData("ChallangeMode", FirebaseManager.LevelType.Challenge, 3)]
    [InlineData("UnlimitedMode", FirebaseManager.LevelType.Challenge, 3)]
    [InlineData("", FirebaseManager.LevelType.Challenge, 3)]
    // Exact, case-sensitive comparison: near misses are not the career or night mode.
    [InlineData("LevelMode", FirebaseManager.LevelType.Challenge, 3)]
    [InlineData("nightmode ", FirebaseManager.LevelType.Challenge, 3)]
    public void GetMode_maps_mode_names_to_level_types(string modeName, FirebaseManager.LevelType expected, int expectedValue)
    {
        var type = GameConstants.GetMode(modeName);

        Assert.Equal(expected, type);
        // The number is checked beside the name because the enum comparison alone would still pass
        // after members were reordered. Puzzle, for example, must stay 5.
        Assert.Equal(expectedValue, (int)type);
    }

    // Reports carry these names as text and the numbers are fixed: names in order, numbered from 0 up.
    public static TheoryData<Type, string[]> AnalyticsEnums => new()
    {
        { typeof(FirebaseManager.LevelType), ["Classic", "Boss", "Multiplayer", "Challenge", "MetaGame", "Puzzle", "Mode1", "Mode2", "Mode3"] },
        { typeof(FirebaseManager.LevelStatus), ["LevelStart", "LevelFailed", "LevelComplete", "LevelSkip"] },
        { typeof(FirebaseManager.LevelFailReason), ["NotApplicable", "OutOfTime", "OutOfMoves", "Collided", "OutOfHealth"] },
        { typeof(FirebaseManager.PowerUpNames), Enumerable.Range(1, 10).Select(n => "PowerUp" + n).ToArray() },
    };

    [Theory]
    [MemberData(nameof(AnalyticsEnums))]
    public void Analytics_enums_have_fixed_names_and_values(Type enumType, string[] names)
    {
        Assert.Equal(typeof(int), Enum.GetUnderlyingType(enumType));
        // The loop below looks up only the listed names, so a member added to the enum would slip
        // past it. The count catches that, and an alias with a repeated value as well, since
        // GetValues returns one entry per name.
        Assert.Equal(names.Length, Enum.GetValues(enumType).Length);
        // The lookup goes from name to number: a renamed member makes Enum.Parse throw, and two
        // swapped members give the wrong value. With LevelStatus, "LevelFailed" at index 1 must
        // convert to 1.
        for (var value = 0; value < names.Length; value++)
            Assert.Equal(value, Convert.ToInt32(Enum.Parse(enumType, names[value]), System.Globalization.CultureInfo.InvariantCulture));
    }

    // Cultures whose own minus sign is not ASCII (a direction mark, U+2212, or both).
    [Theory]
    [InlineData("ar-SA")]
    [InlineData("fa-IR")]
    [InlineData("sv-SE")]
    public void Composite_keys_use_invariant_numbers_under_any_culture(string cultureName)
    {
        var savedCulture = CultureInfo.CurrentCulture;
        var savedUiCulture = CultureInfo.CurrentUICulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.CurrentUICulture = new CultureInfo(cultureName);
            // Guard: the culture must really differ, or this test proves nothing.
            Assert.NotEqual("x-1", "x" + (-1));

            // The array must be built after the culture is switched, because each key is formatted
            // at the moment of its call. The rows with negative numbers are the ones a culture's
            // minus sign would spoil. Cutscene keys subtract one from the level, so level 1 gives
            // Level0 and level 0 gives Level-1; the career mode adds no prefix, while night level
            // 3 becomes Mode5Level2.
            var cases = new (string Actual, string Expected)[]
            {
                (GameConstants.Key("ReTryingCount", "Level", 7), "ReTryingCountLevel7"),
                (GameConstants.Key("star", 0), "star0"),
                (GameConstants.Key("star", -1), "star-1"),
                (GameConstants.Key("x", int.MinValue), "x-2147483648"),
                (GameConstants.Key("x", 1234567), "x1234567"),
                (GameConstants.Key("a", -2, "b"), "a-2b"),
                (GameConstants.Key("a", -3, "b", -4), "a-3b-4"),
                (GameConstants.LevelPlayedKey(29), "LevelPlayed29"),
                (GameConstants.ChallangeLevelPlayedKey(3), "challangeLevelPlayed3"),
                (GameConstants.ImpossibleLevelPlayedKey(10), "impossibleLevelPlayed10"),
                (GameConstants.NightLevelPlayedKey(5), "nightLevelPlayed5"),
                (GameConstants.RetryCountKey(GameConstants.level, 7), "ReTryingCountLevel7"),
                (GameConstants.RetryCountKey(GameConstants.impossibleLevel, 2), "ReTryingCountimpossibleLevel2"),
                (GameConstants.RetryCountKey(GameConstants.nightLevel, 4), "ReTryingCountnightLevel4"),
                (GameConstants.RetryCountKey(GameConstants.challangelevel, 1), "ReTryingCountchallangelevel1"),
                (GameConstants.EndlessRetryCountKey, "ReTryingCountUnlimitedMode"),
                (GameConstants.ModeLevelUnlockedKey(1, 5), "Mode1_Level_5"),
                (GameConstants.ModeLevelUnlockedKey(5, -1), "Mode5_Level_-1"),
                (GameConstants.CutsceneShowedKey(1), "Level0CutsceneShowed"),
                (GameConstants.CutsceneShowedKey(0), "Level-1CutsceneShowed"),
                (GameConstants.CutsceneShowedKey(GameConstants.CareerModeID, 3), "Level2CutsceneShowed"),
                (GameConstants.CutsceneShowedKey(GameConstants.NightModeID, 3), "Mode5Level2CutsceneShowed"),
                (GameConstants.BikeOwnedKey(0), "bike0"),
                (GameConstants.BikeVideosWatchedKey(6), "bike6VideosWatched"),
                (GameConstants.BikeUpgradeKey(3), "CurrentBike3Upgrade"),
                (GameConstants.BikeBrakeUpgradeKey(3), "CurrentBike3UpgradeBreak"),
                (GameConstants.BikeTyreUpgradeKey(3), "CurrentBike3UpgradeTyre"),
                (GameConstants.AccStatKey(2), "AccStatValue2"),
                (GameConstants.TopSpeedStatKey(2), "TopStatValue2"),
                (GameConstants.HandlingStatKey(2), "HandlingStatValue2"),
                (GameConstants.GripStatKey(2), "GripStatValue2"),
                (GameConstants.DailyTaskKey("EarnCoins", 3), "EarnCoins3"),
                (GameConstants.DailyTaskCollectedKey("EarnCoins", 3), "EarnCoins3CollectedReward"),
            };
            foreach (var (actual, expected) in cases)
                Assert.Equal(expected, actual);
        }
        finally
        {
            // Runs even when an assertion throws, so a failed case cannot leave its culture set
            // for whatever runs next on this thread.
            CultureInfo.CurrentCulture = savedCulture;
            CultureInfo.CurrentUICulture = savedUiCulture;
        }
    }

    /// <summary>
    /// Each row pairs a mode's name with its ID, because StarKey has an overload for either and
    /// both must give the same key. Modes without stars give null, not a key, so callers have to
    /// handle that.
    /// </summary>
    [Theory]
    // The key holds the 0-based number: career level 1 lives under star0.
    [InlineData("levelmode", 1, 1, "star0")]
    [InlineData("levelmode", 1, 29, "star28")]
    [InlineData("impossiblemode", 2, 10, "Impossiblestar9")]
    [InlineData("nightmode", 5, 5, "Nightstar4")]
    // A level 0 read from a bad store still gives a well-formed key, not a culture-dependent one.
    [InlineData("levelmode", 1, 0, "star-1")]
    [InlineData("ChallangeMode", 3, 1, null)]
    [InlineData("UnlimitedMode", 4, 1, null)]
    [InlineData("", 0, 1, null)]
    public void StarKey_uses_zero_based_number_and_only_starred_modes(string modeName, int modeID, int levelNumber, string? expected)
    {
        var savedCulture = CultureInfo.CurrentCulture;
        try
        {
            // This culture's minus sign is not ASCII, which gives the level 0 row its meaning: 0 -
            // 1 must still be written as "star-1".
            CultureInfo.CurrentCulture = new CultureInfo("fa-IR");
            Assert.Equal(expected, GameConstants.StarKey(modeName, levelNumber));
            Assert.Equal(expected, GameConstants.StarKey(modeID, levelNumber));
        }
        finally
        {
            CultureInfo.CurrentCulture = savedCulture;
        }
    }

    /// <summary>
    /// IDs such as 0, 4, 7 and -1 count one level, not zero. That keeps the range from 1 to the
    /// count non-empty for ClampLevel, whatever ID it is given.
    /// </summary>
    [Theory]
    [InlineData(1, 29)]
    [InlineData(2, 10)]
    [InlineData(3, 3)]
    [InlineData(5, 5)]
    [InlineData(0, 1)]
    [InlineData(4, 1)]
    [InlineData(6, 5)]
    [InlineData(7, 1)]
    [InlineData(-1, 1)]
    [InlineData(int.MaxValue, 1)]
    public void LevelCount_per_mode(int modeID, int expected)
    {
        Assert.Equal(expected, GameConstants.LevelCount(modeID));
    }

    /// <summary>
    /// Both ends are held: level 30 of mode 1 comes down to 29, and -5 in mode 2 comes up to 1. The
    /// int.MinValue and int.MaxValue rows would expose a clamp that overflows while computing.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 1)]
    [InlineData(1, 1, 1)]
    [InlineData(1, 29, 29)]
    [InlineData(1, 30, 29)]
    [InlineData(2, 11, 10)]
    [InlineData(2, -5, 1)]
    [InlineData(5, 6, 5)]
    [InlineData(3, 4, 3)]
    [InlineData(4, 7, 1)]
    [InlineData(0, 0, 1)]
    [InlineData(1, int.MinValue, 1)]
    [InlineData(1, int.MaxValue, 29)]
    public void ClampLevel_keeps_level_within_its_mode(int modeID, int n, int expected)
    {
        Assert.Equal(expected, GameConstants.ClampLevel(modeID, n));
    }

    /// <summary>
    /// Ties ClampLevel to LevelCount without literals, so it follows a changed count. The sweep up
    /// to 35 goes past the largest count, 29; a mode with 35 levels or more would need a wider
    /// sweep to test its upper end.
    /// </summary>
    [Fact]
    public void ClampLevel_is_identity_inside_the_range_and_never_leaves_it()
    {
        for (var modeID = -1; modeID <= 6; modeID++)
        {
            var count = GameConstants.LevelCount(modeID);
            for (var n = -3; n <= 35; n++)
            {
                var clamped = GameConstants.ClampLevel(modeID, n);
                Assert.InRange(clamped, 1, count);
                // Without this check a clamp that returned 1 for everything would pass the range
                // assertion above.
                if (n >= 1 && n <= count) Assert.Equal(n, clamped);
            }
        }
    }

    /// <summary>
    /// Bike indexes count from 0, so the seven bikes end at 6 and a negative index becomes the
    /// first bike.
    /// </summary>
    [Theory]
    [InlineData(-1, 0)]
    [InlineData(0, 0)]
    [InlineData(6, 6)]
    [InlineData(7, 6)]
    [InlineData(int.MinValue, 0)]
    [InlineData(int.MaxValue, 6)]
    public void ClampBike_keeps_index_within_garage(int i, int expected)
    {
        Assert.Equal(expected, GameConstants.ClampBike(i));
    }

    /// <summary>
    /// Races count from 1, unlike bikes: 0 moves up to 1, and 6 comes down to the last race, 5.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(5, 5)]
    [InlineData(6, 5)]
    [InlineData(int.MinValue, 1)]
    public void ClampRacingLevel_keeps_race_within_races(int n, int expected)
    {
        Assert.Equal(expected, GameConstants.ClampRacingLevel(n));
    }

    /// <summary>
    /// Only the lower end is bounded; int.MaxValue comes back unchanged.
    /// </summary>
    [Theory]
    [InlineData(-1, 0)]
    [InlineData(int.MinValue, 0)]
    [InlineData(0, 0)]
    [InlineData(3, 3)]
    [InlineData(int.MaxValue, int.MaxValue)]
    public void ClampCount_never_goes_negative(int n, int expected)
    {
        Assert.Equal(expected, GameConstants.ClampCount(n));
    }
}

public sealed class RunStateTests
{
    [Fact]
    public void ANewRunStartsFromTheStartValues_AndReadsOnlyTheHighScore()
    {
        var prefs = PrefStore.InMemory();
        prefs.SetFloat("highscore", 1234.5f);
        // Same letters, other case: must not be the one read.
        prefs.SetFloat("HighScore", 9f);
        // Taken after the two scores are stored and before the RunState exists, so any difference
        // later comes from its constructor.
        var before = prefs.Snapshot();

        var run = new RunState(prefs);

        // Several of these differ from the type's default, such as 2 coins per pick-up, -1 for the
        // previous level and 1 AI bike, so a dropped initialiser shows up here.
        Assert.Equal((0, 2, -1, 1, 0, 0, 0), (run.modeID, run.coinsPickUpAmount, run.previousLevelPlayed, run.aiBikes, run.givingChanceCount, run.LevelFailCounter, run.bikeIndex));
        Assert.Equal((1234.5f, 0f), (run.highScore, run.currentScore));
        Assert.True(run.EnableRemote_LevelModes && run.isControllable && run.is_showad);
        Assert.False(run.MultiPlayerMode || run.userSessionChecked || run.levelmodePlayed || run.ImpossibleModePlayed || run.NightModePlayed || run.ThreeTwoOneCheck);
        Assert.Equal(before, prefs.Snapshot()); // only reads
        // With nothing stored, the high score starts at 0.
        Assert.Equal(0f, new RunState(PrefStore.InMemory()).highScore);
    }

    /// <summary>
    /// Both games are built before either run is changed. Otherwise the second start could reset
    /// shared state and hide the leak this test looks for.
    /// </summary>
    [Fact]
    public void TwoGamesInOneProcessKeepTheirOwnRuns()
    {
        using var a = new HeadlessGame(PrefStore.InMemory());
        using var b = new HeadlessGame(PrefStore.InMemory());
        a.Engine.Run.modeID = GameConstants.NightModeID;
        a.Engine.Run.crash = true;
        Assert.Equal(GameConstants.NoModeID, b.Engine.Run.modeID);
        Assert.False(b.Engine.Run.crash);
        // The two value checks cover only the fields written above; comparing references rules out
        // one shared object for the rest.
        Assert.NotSame(a.Engine.Run, b.Engine.Run);
    }
}
