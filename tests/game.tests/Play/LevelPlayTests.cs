/*
 * Follows a level from its start to what comes after it: countdown or revive, pay, failure, the
 * next level, reports, intros and lent bikes. Tests enter a level through Start, which launches it
 * by option and waits for the player, or through RideFixture. What outlasts a level is kept in the
 * PrefStore and what belongs to the session in Engine.Run, so tests set these up first and read
 * them afterwards. A level change brings a new GamePlayDesign, so code that crosses one must fetch
 * it again.
 */
using System.Numerics;
using Skyramp.App;
using Skyramp.Game.Play;
using Skyramp.Game.Ride;
using Skyramp.Game.State;
using Skyramp.Platform.Logging;
using Skyramp.Platform.Store;
using Skyramp.Tests.Ride;

namespace Skyramp.Tests.Play;

public class LevelPlayTests
{
    /// <summary>
    /// Returns once the level has its player and two more frames have run, so tests may use Player
    /// without waiting. A null bike leaves the choice to the game. The caller disposes the game.
    /// </summary>
    static HeadlessGame Start(PrefStore prefs, int mode = 1, int level = 1, int? bike = null)
    {
        var game = new HeadlessGame(prefs, rethrowErrors: true, options: new Options { Play = (mode, level), Bike = bike });
        Assert.True(game.RunUntil(() => GamePlayDesign.In(game.Engine)?.Player != null, 10));
        game.Step(2);
        return game;
    }

    [Theory]
    // checkpoint stored, "Restart" stored, banner flag -> countdown runs, bike at the checkpoint, banner shown
    [InlineData(false, false, false, true, false, false)]
    [InlineData(false, false, true, true, false, true)]
    [InlineData(true, false, false, false, true, false)]   // a revive starts at the post, at once
    [InlineData(true, true, false, true, true, false)]     // a restart always counts down, and forgets the post for next time
    public void StartPaths(bool checkpoint, bool restart, bool banner, bool countdown, bool atPost, bool bannerShown)
    {
        var prefs = PrefStore.InMemory();
        // The first level's intro is marked as seen, so it does not play in front of the start
        // being tested.
        prefs.SetInt(GameConstants.CutsceneShowedKey(1), 1);
        prefs.SetInt(GameConstants.RestartKey, restart ? 1 : 0);
        using var game = new HeadlessGame(prefs, rethrowErrors: true);
        game.Engine.Run.isCheckPointCollected = checkpoint;
        game.Engine.Run.checkPointsPosition_x = 60; // clear of the post at 84, which would store itself again
        game.Engine.Run.ThreeTwoOneCheck = banner;
        game.Engine.Scenes.LoadScene(LevelChoice.Store(game.Engine, 1, 1));
        // Written again after the level is stored and its scene asked for, so the level starts
        // with the row's value whatever those steps did to the key.
        prefs.SetInt(GameConstants.RestartKey, restart ? 1 : 0);
        game.Step(4);
        var level = GamePlayDesign.In(game.Engine)!;
        Assert.Equal(countdown, level.StartTimer > 0);
        // Control and countdown exclude each other: the rider is held while the count runs, and a
        // revive hands over control at once.
        Assert.Equal(!countdown, game.Engine.Run.isControllable);
        // A small margin, because the bike has been under physics for some frames.
        Assert.Equal(atPost, MathF.Abs(level.Player!.body.Position.X - 60) < 1.5f);
        Assert.Equal(bannerShown, level.StartingCutscene!.ActiveSelf);
        // -1 stands for no stored checkpoint. The restart still began at the post, but the next
        // start will not.
        if (restart) Assert.Equal(-1, game.Engine.Run.checkPointsPosition_x);
        if (countdown)
        {
            Assert.True(game.RunUntil(() => level.TimerText!.Content == "GO!", 240));
            Assert.True(game.Engine.Run.isControllable);
        }
    }

    /// <summary>
    /// The rows fit 40 a level, 10 a flip, a flat 50, another 50 up to 20 s, 1 a star, 20 a second
    /// in the air cut to a whole number, and the coins. The first row is 200 + 30 + 50 + 50 + 2 +
    /// 25 + 10 = 367, where 1.26 s in the air gives 25.
    /// </summary>
    [Theory]
    // level, seconds, flips, stars, best air time, coins picked up -> reward
    [InlineData(5, 18f, 3, 2, 1.26f, 10, 367)]
    [InlineData(1, 20f, 0, 0, 0f, 0, 140)]     // exactly 20 s still earns the fast bonus
    [InlineData(1, 20.5f, 0, 0, 0f, 0, 90)]
    [InlineData(29, 95f, 12, 3, 3.99f, 40, 1160 + 120 + 50 + 3 + 79 + 40)]
    public void TheRewardFormula(int level, float time, int flips, int stars, float air, int coins, int expected) =>
        Assert.Equal(expected, BodyTrigger.RunReward(level, flips, time, stars, air, coins));

    [Theory]
    [InlineData(GameConstants.CareerModeID)]
    [InlineData(GameConstants.ChallengeModeID)] // picked-up coins are paid at the finish here
    public void WhatTheResultShowsIsWhatIsPaid_AndTheDoubleAddsItOnce(int mode)
    {
        var prefs = PrefStore.InMemory();
        prefs.SetInt(GameConstants.coins, 1000);
        using var f = new RideFixture(mode: mode, prefs: prefs);
        f.Level.collectedCoins = 6;
        if (mode != GameConstants.ChallengeModeID) f.Level.SetGpCoinCounter(6); // paid on pickup outside challenge
        // The balance without the pickups. In career the 6 coins are already in it and are taken
        // off; in challenge they are not paid yet. Both give 1000, and the reward shown, which
        // counts the pickups, must account for the rest.
        var before = prefs.GetInt(GameConstants.coins) - (mode != GameConstants.ChallengeModeID ? 6 : 0);
        BodyTrigger.In(f.Engine)!.MissionComplete();
        var shown = f.Level.ShownReward;
        Assert.Equal(before + shown, prefs.GetInt(GameConstants.coins));
        // If 150 was shown and paid, the double pays 150 more and shows 300. Paying the doubled
        // figure on top would give 450.
        f.Level.RewardedVideoCompleted(RewardKind.DoubleCoins);
        Assert.Equal(2 * shown, f.Level.ShownReward);
        Assert.Equal(before + 2 * shown, prefs.GetInt(GameConstants.coins));
    }

    /// <summary>The HUD's coin figure counts the run's pickups, not the balance, in challenge mode too (paid only at the finish).</summary>
    [Theory]
    [InlineData(GameConstants.CareerModeID)]
    [InlineData(GameConstants.ChallengeModeID)]
    public void TheHudCoinFigure_CountsTheRunsPickups(int mode)
    {
        var prefs = PrefStore.InMemory();
        // A balance far from the pickups' total makes a HUD that reads the balance show up at
        // once.
        prefs.SetInt(GameConstants.coins, 4000);
        using var f = new RideFixture(mode: mode, prefs: prefs);
        Assert.Equal("0", f.Level.Hud!.coins.Content);
        for (int i = 0; i < 3; i++)
        {
            // What a coin's pickup does (the challenge levels carry none).
            f.Level.collectedCoins += 5;
            f.Level.SetGpCoinCounter(5);
            f.Game.Step(2);
        }
        Assert.Equal("15", f.Level.Hud.coins.Content);
    }

    [Fact]
    public void ARunEndsOnce_AndNeverFailsAfterTheFinish()
    {
        var prefs = PrefStore.InMemory();
        using var f = new RideFixture(prefs: prefs);
        BodyTrigger.In(f.Engine)!.Crash();   // first level: a free respawn, not a failure
        f.Level.LevelFail(0.1f);         // then a mine
        f.Level.LevelFail(1f);           // and a fall zone, several colliders deep
        f.Seconds(2);
        var reports = (Skyramp.Ads.Analytics.MemoryEventSink)f.Game.Ads.EventSink;
        // Three endings within one run must leave one report. A second would count the same
        // failure twice.
        Assert.Single(reports.Names, n => n == "LevelFailed");

        // A fresh ride, because the first one has already failed and this half needs a finish that
        // comes first.
        using var g = new RideFixture(prefs: PrefStore.InMemory());
        BodyTrigger.In(g.Engine)!.MissionComplete();
        g.Level.LevelFail(0);            // a mine after the finish
        g.Seconds(1);
        Assert.Equal(GameConstants.gameComplete, g.Prefs.GetString(GameConstants.gameState));
        Assert.False(g.Level.levelFailed);
    }

    [Fact]
    public void TheReviveOfferRunsOutIntoOneFailure()
    {
        using var f = new RideFixture();
        f.Level.TryAgainPanel(0);
        f.Seconds(0.2f);
        Assert.True(f.Level.Panels!.RetryOpen);
        // Nobody answers the offer, and 11 s outlast its count. It must then close itself and fail
        // the level without a further call.
        f.Seconds(11);
        Assert.False(f.Level.Panels.RetryOpen);
        Assert.True(f.Level.levelFailed);
        Assert.True(f.Level.Panels.failPanel.ActiveSelf);
    }

    /// <summary>
    /// The next level is stored even when the game goes to the menu: finishing career 3 stores 4
    /// and shows the menu, while finishing 1 stores 2 and rides on. At a mode's last level the
    /// stored number stays as it is.
    /// </summary>
    [Theory]
    // mode, level played -> level stored next, whether it starts at once (else the menu), garage opens on return
    [InlineData(1, 1, 2, true, 0)]
    [InlineData(1, 3, 4, false, 0)]    // every third level: the menu, showing what opened
    [InlineData(1, 8, 9, true, 0)]
    [InlineData(1, 9, 10, false, 0)]
    [InlineData(1, 28, 29, true, 0)]
    [InlineData(1, 29, 29, false, 0)]  // never past the last level
    [InlineData(2, 10, 10, false, 0)]
    [InlineData(5, 4, 5, true, 0)]
    [InlineData(3, 1, 2, false, 1)]
    [InlineData(3, 2, 3, false, 1)]    // the last challenge can be reached
    public void NextLevel(int mode, int played, int next, bool straightOn, int garage)
    {
        var prefs = PrefStore.InMemory();
        using var game = Start(prefs, mode, played);
        var before = GamePlayDesign.In(game.Engine)!;
        before.NextButtonFunction();
        var key = mode switch { 2 => GameConstants._selectedimpossibleLevel, 5 => GameConstants._selectednightLevel, 3 => GameConstants._selectedChallangeLevel, _ => GameConstants._selectedLevel };
        Assert.Equal(next, prefs.GetInt(key));
        Assert.Equal(garage, prefs.GetInt(GameConstants.ReturnFromGameplayKey));
        if (!straightOn)
        {
            Assert.True(game.RunUntilScene(SceneNames.MainMenu, 5));
            return;
        }
        // The finished level also has a player, so without the comparison to it the wait could end
        // before the new level is there.
        Assert.True(game.RunUntil(() => GamePlayDesign.In(game.Engine) is { Player: not null } l && l != before, 10));
        game.Step(2);
        Assert.Equal(next, GamePlayDesign.In(game.Engine)!.CurrentLevelNumber());
        Assert.Equal(mode, game.Engine.Run.modeID);
    }

    [Fact]
    public void AfterTheLastChallengeAnyChallengeCanComeNext()
    {
        // The fixed seed makes the draws repeat. Passing the last level reaches the random choice,
        // and comparing whole sets shows both that each level can come up and that no number
        // outside 1 to the maximum does.
        var random = new Random(3);
        var seen = Enumerable.Range(0, 200).Select(_ => GamePlayDesign.NextChallengeLevel(GameConstants.maxChallangeLevel, random)).ToHashSet();
        Assert.Equal(Enumerable.Range(1, GameConstants.maxChallangeLevel).ToHashSet(), seen);
    }

    /// <summary>
    /// Skipping moves the selected level on by one, but raises the unlocked level only when the new
    /// one lies beyond it: with 9 open, skipping 5 selects 6 and leaves 9.
    /// </summary>
    [Theory]
    // mode, level, unlocked before -> selected after, unlocked after
    [InlineData(1, 5, 5, 6, 6)]
    [InlineData(1, 5, 9, 6, 9)]    // the next level is already open: it is played, nothing is raised
    [InlineData(5, 5, 5, 5, 5)]    // no level after the last
    public void SkipLevelGoesOnWheneverANextLevelExists(int mode, int level, int unlocked, int selected, int unlockedAfter)
    {
        var prefs = PrefStore.InMemory();
        var unlockedKey = mode == 5 ? GameConstants._unlockedNightLevel : GameConstants._unlockedLevel;
        prefs.SetInt(unlockedKey, unlocked);
        using var game = Start(prefs, mode, level);
        GamePlayDesign.In(game.Engine)!.SkipLevel();
        var selectedKey = mode == 5 ? GameConstants._selectednightLevel : GameConstants._selectedLevel;
        Assert.Equal(selected, prefs.GetInt(selectedKey));
        Assert.Equal(unlockedAfter, prefs.GetInt(unlockedKey));
    }

    [Theory]
    // mode, level -> report type; the career level selected meanwhile is 7, with its own try count
    [InlineData(GameConstants.ImpossibleModeID, 2, "Puzzle")]
    [InlineData(GameConstants.NightModeID, 3, "MetaGame")]
    [InlineData(GameConstants.ChallengeModeID, 2, "Challenge")]
    public void AModesLevelIsReportedAndCountedUnderItsOwnNumber_NotTheCareerLevels(int mode, int level, string type)
    {
        var prefs = PrefStore.InMemory();
        // The career's level 7 and its 9 tries are decoys. Code that read the career's keys in
        // another mode would count 9 tries where 4 are stored, or report level 7.
        prefs.SetInt(GameConstants._selectedLevel, 7);
        prefs.SetInt(GameConstants.RetryKey(GameConstants.CareerModeID, 7), 9);
        prefs.SetInt(GameConstants.RetryKey(mode, level), 4);
        using var f = new RideFixture(mode: mode, level: level, prefs: prefs);
        Assert.Equal(4, f.Level.retryingCount);
        var reports = (Skyramp.Ads.Analytics.MemoryEventSink)f.Game.Ads.EventSink;
        var start = reports.Events.Single(e => e.Name == "LevelStart").Parameters;
        // The parameter's value is not typed as a number here, so it is converted, with a fixed
        // culture to keep the result the same on any machine.
        Assert.Equal(level, Convert.ToInt32(start.Single(p => p.Name == "LevelNo").Value, System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(type, start.Single(p => p.Name == "LevelType").Value.ToString());
    }

    [Fact]
    public void EachRewardedVideoPaysWhatItWasAskedFor_NotWhatAnEarlierOneAsked()
    {
        var prefs = PrefStore.InMemory();
        prefs.SetInt(GameConstants._unlockedLevel, 5);
        using var f = new RideFixture(level: 3, prefs: prefs);
        // The skip is asked for but never earned. If the level kept that request, the continue
        // video below would pay it and select level 4.
        f.Level.ShowRewarded("SkipLevel", RewardKind.SkipLevel); // no video: the toast, nothing else
        Assert.Contains(Skyramp.Ads.Facade.Ravenquill.NoVideoToast, f.Engine.UI.ActiveToasts);
        f.Engine.Run.isCheckPointCollected = true;
        f.Level.RewardedVideoCompleted(RewardKind.Continue);  // a later continue video completes
        f.Game.Step(3);
        Assert.Equal(3, prefs.GetInt(GameConstants._selectedLevel));
        Assert.True(f.Engine.Run.isCheckPointCollected);
    }

    [Theory]
    [InlineData(GameConstants.CareerModeID, 2)]
    [InlineData(GameConstants.NightModeID, 3)]
    public void TheStarBarTakesTheLevelTimeFromTheModesTable(int mode, int level)
    {
        using var game = Start(PrefStore.InMemory(), mode, level);
        // Changed once the level has loaded, to a time that can be recognised. The bar must take
        // its time from the table after this point; levels count from 1 and the table from 0.
        var tables = ReadFileData.In(game.Engine)!;
        (mode == GameConstants.CareerModeID ? tables.levelTimer : tables.NightlevelTimer)[level - 1] = 97;
        // The intro is cut short so that the ride and its star bar are running within the 300
        // frames. There may be no intro animation, hence the null check.
        GamePlayDesign.In(game.Engine)!.bikeCameraAnimation?.Skip();
        game.Step(300);
        Assert.Equal(97, GamePlayDesign.In(game.Engine)!._starTimerBarHandler!.levelTime);
    }

    [Fact]
    public void ADoubleRewardVideoThatFails_AsksForTheInterstitialInstead()
    {
        var prefs = PrefStore.InMemory();
        using var f = new RideFixture(prefs: prefs);
        BodyTrigger.In(f.Engine)!.MissionComplete();
        f.Seconds(3);
        f.Level.GameButtonDesign("double"); // no network fills here: the video fails
        f.Seconds(2);
        var reports = (Skyramp.Ads.Analytics.MemoryEventSink)f.Game.Ads.EventSink;
        // The name is looked for in each parameter's text, as the test does not depend on which
        // event carries it. It proves that the interstitial was asked for, not that one was shown.
        Assert.Contains(reports.Events, e => e.Parameters.Any(p => p.ToString()!.Contains("AvoidDoubleReward", StringComparison.Ordinal)));
    }

    [Fact]
    public void TheRidesCoinCountReadsLikeTheMenus()
    {
        var prefs = PrefStore.InMemory();
        prefs.SetInt(GameConstants.CutsceneShowedKey(1), 1);
        using var game = Start(prefs);
        // A figure above a thousand needs a group separator, which a plain number would lack.
        GamePlayDesign.In(game.Engine)!.collectedCoins = 2202;
        game.Step(2);
        Assert.Equal(Skyramp.Game.Menu.MenuFormats.Coins(2202), GamePlayDesign.In(game.Engine)!.Hud!.coins.Content);
        // The comma is checked under a fixed culture, since the separator above follows the
        // machine's own.
        Assert.Contains(",", Skyramp.Game.Menu.MenuFormats.Coins(2202, System.Globalization.CultureInfo.InvariantCulture));
    }

    [Theory]
    [InlineData(GameConstants.NightModeID, 3)]
    [InlineData(GameConstants.ImpossibleModeID, 2)]
    public void AnIntroSeenInAnotherModeLeavesTheCareerLevelsIntroUnseen(int mode, int level)
    {
        var prefs = PrefStore.InMemory();
        // The block disposes the first game before the career game opens on the same store, so
        // what the first one saved is all that passes between them.
        using (var game = Start(prefs, mode, level))
            Assert.True(GamePlayDesign.In(game.Engine)!.isPlayingCutScene, "the intro did not play");
        // The key with a mode marks this mode's intro, and the key with only a level is the
        // career's. The level number is the same, so a shared key would hide the career intro.
        Assert.Equal(1, prefs.GetInt(GameConstants.CutsceneShowedKey(mode, level)));
        Assert.Equal(0, prefs.GetInt(GameConstants.CutsceneShowedKey(level)));
        using (var career = Start(prefs, GameConstants.CareerModeID, level))
            Assert.True(GamePlayDesign.In(career.Engine)!.isPlayingCutScene, "the career intro was taken as seen");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheBikeLentAtALevelsEndRidesTheNextLevel_AndIsOwnedOnlyWhenKept(bool keep)
    {
        var prefs = PrefStore.InMemory();
        prefs.SetInt(GameConstants._unlockedLevel, 5);
        using var game = Start(prefs, 1, 4);
        var offered = GamePlayDesign.In(game.Engine)!;
        offered.RewardedVideoCompleted(RewardKind.TryBike); // the offer's video watched: on to level 5 at once
        Assert.True(game.RunUntil(() => GamePlayDesign.In(game.Engine) is { Player: not null } l && l != offered, 600));
        game.Step(2);
        var level = GamePlayDesign.In(game.Engine)!;
        // Level 5 is ridden on bike 1, which is lent: the owned flag is still 0 on the next line.
        Assert.Equal((5, 1), (level.selectedLevel, level.selectedBike));
        Assert.Equal(0, prefs.GetInt(GameConstants.BikeOwnedKey(1)));
        // Leaving the result panel during a trial first brings the offer to keep the bike.
        // NextButtonFunction below then goes on, whatever the answer was.
        level.NextButtonPressed("CompleteDialog");
        Assert.True(level.Panels!.tryBikeEnd.ActiveSelf, "the keep-it offer did not come");
        if (keep) level.RewardedVideoCompleted(RewardKind.UnlockBike);
        level.NextButtonFunction();
        Assert.Equal(keep ? 1 : 0, prefs.GetInt(GameConstants.BikeOwnedKey(1)));
        // A bike that was not kept gives way to bike 0, ridden before the trial. The trial flag is
        // cleared in both cases, or the next level would count as a trial too.
        Assert.Equal(keep ? 1 : 0, game.Engine.Run.CurrentBike);
        Assert.Equal(0, prefs.GetInt(GameConstants.TryingBikeKey));
    }

    [Fact]
    public void ALentBikeGoesBackWhicheverWayTheTrialLevelIsLeft()
    {
        var prefs = PrefStore.InMemory();
        // Stores a trial already under way, with bike 0 as the one to go back to. The option then
        // puts the rider on bike 3.
        prefs.SetInt(GameConstants.TryingBikeKey, 1);
        prefs.SetInt(GameConstants.PreviousBikeKey, 0);
        using var game = Start(prefs, 1, 4, bike: 3);
        Assert.Equal(3, GamePlayDesign.In(game.Engine)!.selectedBike);
        // Leaves without the result panel or its offer, so giving the bike back must not depend on
        // them.
        GamePlayDesign.In(game.Engine)!.NextButtonFunction();
        Assert.Equal(0, game.Engine.Run.CurrentBike);
    }
}
