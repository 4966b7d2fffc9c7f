/*
 * Exercises the typed remote reads against a small local values file. Before the defaults are
 * registered, a read returns what the caller passed in; after a second of fixture time it returns
 * the value in force, or the caller's default if the key is absent or its text does not convert.
 * Each path writes its own log line, and the tests check answer and line together. The game's two
 * hooks are registered before that second passes, since they run during it.
 */
using Skyramp.Ads.Facade;

namespace Skyramp.Tests.Facade;

/// <summary>The game's remote reads: the caller's default until the defaults are registered, then the values in force, each read logged.</summary>
[Collection("Ravenquill")]
public class RemoteReadsTests
{
    /// <summary>
    /// The file is written in beforeStart so that it exists when the layer comes up. Leaving init
    /// off and stepping a single frame keeps the values unregistered, which gives a test room to
    /// read early or add hooks.
    /// </summary>
    static AdFixture Fixture() => new(Docs.Build(), frames: 1, init: false, beforeStart: e => File.WriteAllText(Path.Combine(e.DataDir, Ravenquill.LocalRemoteFile),
        """{ "LevelModesAvailable": false, "Broken": "abc", "Speed": "1.5" }"""));

    [Fact]
    public void BeforeTheDefaultsAreRegistered_AReadAnswersTheCallersDefault()
    {
        using var f = Fixture();
        Assert.True(f.Ads.getRemoteValuebool("LevelModesAvailable", true)); // the studio's file says false, but nothing is ready yet
        Assert.True(f.Logged("Firebase not ready. Returning default value for key: LevelModesAvailable"));
        // One second is enough for registration, after which the same call with the same default
        // turns from true to false.
        f.Seconds(1);
        Assert.True(f.Ads.RemoteValuesApplied);
        Assert.False(f.Ads.getRemoteValuebool("LevelModesAvailable", true));
        Assert.True(f.Logged("Retrieved remote boolean value for key: LevelModesAvailable. Value: False"));
    }

    /// <summary>
    /// The numeric reads pass 4 as their default, so an answer of 4 means the conversion failed.
    /// Speed is stored as text and still reads as the double 1.5. FromTheGame is 2.5, which the
    /// double read returns, while the long read rejects it and answers 4 instead of truncating to
    /// 2.
    /// </summary>
    [Theory]
    // read -> answer, logged
    [InlineData("long Broken", "4", "[Error] Exception while retrieving remote value for key: Broken. Returning default value. Exception: 'abc' is not a whole number")]
    [InlineData("double Speed", "1.5", "Retrieved remote double value for key: Speed. Value: 1.5")]
    [InlineData("double Broken", "4", "[Error] Exception while retrieving remote double value for key: Broken.")]
    [InlineData("string Speed", "1.5", "Retrieved remote string value for key: Speed. Value: 1.5")]
    [InlineData("bool Missing", "True", "No remote boolean value for key: Missing. Returning default value.")]
    [InlineData("double FromTheGame", "2.5", "Retrieved remote double value for key: FromTheGame. Value: 2.5")]
    [InlineData("long FromTheGame", "4", "[Error] Exception while retrieving remote value for key: FromTheGame.")]
    public void ReadsOnceReady(string read, string answer, string logged)
    {
        using var f = Fixture();
        // The hook adds its key to the defaults, so it has to be registered before the second
        // passes.
        f.Ads.setFirebaseRemoteFuntionsForGameLogic(defaults => defaults["FromTheGame"] = 2.5, null);
        f.Seconds(1);
        var (kind, key) = (read.Split(' ')[0], read.Split(' ')[1]);
        // Numbers are formatted with the invariant culture so that 1.5 matches the expected text
        // on a machine that uses a decimal comma.
        var got = kind switch
        {
            "long" => f.Ads.getRemoteLong(key, 4).ToString(System.Globalization.CultureInfo.InvariantCulture),
            "double" => f.Ads.getValueDouble(key, 4).ToString(System.Globalization.CultureInfo.InvariantCulture),
            "bool" => f.Ads.getRemoteValuebool(key, true).ToString(),
            _ => f.Ads.getValueString(key, "none"),
        };
        Assert.Equal(answer, got);
        Assert.True(f.Logged(logged), logged);
    }

    [Fact]
    public void TheGamesHooksRun_DefaultsFirst_ValuesOnceTheyAreInForce()
    {
        using var f = Fixture();
        var order = new List<string>();
        // The second hook records the flag at the moment it is called, so "values True" proves the
        // values were in force before the game heard of them.
        f.Ads.setFirebaseRemoteFuntionsForGameLogic(defaults => order.Add("defaults"), () => order.Add("values " + f.Ads.RemoteValuesApplied));
        f.Seconds(1);
        Assert.Equal(["defaults", "values True"], order);
        Assert.True(f.Logged("Custom Default Values Set."));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheSummaryLinePrintsWhetherAdRequestsAreLogged(bool logged)
    {
        using var f = Fixture();
        // Set before time moves on, because the summary line is printed once the fetch completes
        // and shows the flag as it stands then.
        f.Ads.logRequestsToAnalytics = logged;
        f.Seconds(1);
        Assert.Contains(f.LogLines, l => l.Contains("FirebaseFetchData RM :Complete:") && l.Contains(" logAdRequests:" + (logged ? "True" : "False") + " "));
    }
}
