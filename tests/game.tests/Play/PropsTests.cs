/*
 * Plays the track props and two timers in a running headless game and checks their effect on the
 * run, the stored preferences and the bike. The prop tests build a RideFixture, move the bike onto
 * a trigger with PlaceBike and let frames pass before looking at the result. Where the order of
 * events matters, the run is first brought into a state such as finished, crashed or waiting on a
 * revive offer. The mode lock and countdown tests use a HeadlessGame without a ride and move the
 * time themselves.
 */
using System.Numerics;
using Skyramp.App;
using Skyramp.Game.Play;
using Skyramp.Game.Ride;
using Skyramp.Game.State;
using Skyramp.Platform.Core;
using Skyramp.Platform.Physics;
using Skyramp.Platform.Store;
using Skyramp.Tests.Ride;
using Timer = Skyramp.Game.Play.Timer;

namespace Skyramp.Tests.Play;

public class PropsTests
{
    /// <summary>Puts the bike, at rest, where its frame overlaps a prop's trigger, and lets a few steps run.</summary>
    static void RideInto(RideFixture f, Behaviour prop)
    {
        // Only X comes from the prop; the bike goes to riding height on the track's centre plane,
        // so this suits props whose trigger reaches down to there.
        f.PlaceBike(new Vector3(prop.Transform.Position.X, 0.45f, 0));
        f.Game.Step(3);
    }

    /// <summary>Lifts the bike clear above a prop, touching nothing.</summary>
    static void Away(RideFixture f, Behaviour prop)
    {
        // Ending the overlap matters: the next placement then counts as a new touch instead of a
        // continued one.
        f.PlaceBike(new Vector3(prop.Transform.Position.X, 12f, 0));
        f.Game.Step(3);
    }

    /// <summary>
    /// The level's own tally rises by 2 in both modes, while the stored purse rises by 2 in career
    /// and by 0 in a challenge.
    /// </summary>
    [Theory]
    [InlineData(GameConstants.CareerModeID, 2)]
    [InlineData(GameConstants.ChallengeModeID, 0)] // challenge pays its coins at the finish
    public void ACoinPaysOnce_AndIsStoredAtOnceOutsideChallenges(int mode, int stored)
    {
        var prefs = PrefStore.InMemory();
        using var f = new RideFixture(mode: mode, prefs: prefs);
        var before = prefs.GetInt(GameConstants.coins);
        var collected = f.Level.collectedCoins;
        // A coin of our own on flat ground, whatever the level holds.
        var coinGo = f.Engine.CreateObject("Coin");
        coinGo.Tag = "Coin";
        coinGo.Transform.Position = new Vector3(40, 1.0f, 0); // clear of the level's own coins
        // Six units deep, the trigger spans Z from -3 to 3 around the bike's plane at 0.
        coinGo.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(0.8f, 0.8f, 6) });
        var coin = coinGo.AddComponent<PickUp>();
        f.Game.Input.ReleaseAll();
        RideInto(f, coin);
        Away(f, coin);
        // Onto the coin where it is now, in its fly-off: touching it again must pay nothing.
        var flying = coin.Transform.Position;
        // The 0.55 keeps the height difference of the first touch, when the coin was at 1.0 and
        // the bike at 0.45, so the bike meets the coin wherever its flight has taken it.
        f.PlaceBike(new Vector3(flying.X, flying.Y - 0.55f, 0));
        f.Game.Step(2);
        // Two touches, yet the tally is up by 2 and not 4.
        Assert.Equal(collected + 2, f.Level.collectedCoins);
        Assert.Equal(before + stored, prefs.GetInt(GameConstants.coins));
        f.Seconds(4);
        Assert.True(coin.IsDestroyed);
    }

    /// <summary>
    /// The moments at which a prop may be touched; the switch in the mine test shows how each is
    /// brought about, with Running needing no preparation.
    /// </summary>
    public enum RunState { Running, RunningWithCheckpoint, AfterFinish, ReviveOffer, AfterCrash }

    [Theory]
    [InlineData(RunState.Running, true)]
    [InlineData(RunState.RunningWithCheckpoint, true)] // a mine never offers the revive
    [InlineData(RunState.AfterFinish, false)]
    [InlineData(RunState.ReviveOffer, false)]
    [InlineData(RunState.AfterCrash, false)]
    public void AMineActsOnlyWhileTheRunIsOn(RunState state, bool fails)
    {
        var prefs = PrefStore.InMemory();
        prefs.SetInt(GameConstants._selectedLevel, 5);
        using var f = new RideFixture(level: 5, prefs: prefs);
        // For the revive offer the checkpoint flag must be set before Crash, and the two seconds
        // let the offer open. AfterCrash sets only the crash flag, without going through Crash.
        switch (state)
        {
            case RunState.RunningWithCheckpoint: f.Engine.Run.isCheckPointCollected = true; break;
            case RunState.AfterFinish: BodyTrigger.In(f.Engine)!.MissionComplete(); break;
            case RunState.ReviveOffer: f.Engine.Run.isCheckPointCollected = true; BodyTrigger.In(f.Engine)!.Crash(); f.Seconds(2); break;
            case RunState.AfterCrash: f.Engine.Run.crash = true; break;
        }
        // Taken after the state is set up, so the later comparison shows what the mine alone
        // changed.
        var stateBefore = prefs.GetString(GameConstants.gameState);
        var mine = f.Engine.FindObjectOfType<landmines>()!;
        RideInto(f, mine);
        f.Seconds(2);
        Assert.Equal(fails, f.Level.levelFailed);
        // Binds only the failing cases: a mine must fail the run outright even with a checkpoint.
        // In the ReviveOffer case the panel is open already, which is no concern here.
        Assert.False(fails && f.Level.Panels!.RetryOpen);
        if (!fails) Assert.Equal(stateBefore, prefs.GetString(GameConstants.gameState));
    }

    /// <summary>
    /// With a checkpoint and a crash behind it, the run is waiting on the revive panel, and falling
    /// into the zone must neither fail it nor close that panel. Without them the zone fails it and
    /// no panel opens.
    /// </summary>
    [Theory]
    [InlineData(RunState.Running, true)]
    [InlineData(RunState.ReviveOffer, false)] // the offer stands: its own countdown decides
    public void AFallZoneFailsALiveRun_AndLeavesARevivesOfferStanding(RunState state, bool fails)
    {
        var prefs = PrefStore.InMemory();
        prefs.SetInt(GameConstants._selectedLevel, 10);
        using var f = new RideFixture(level: 10, prefs: prefs);
        if (state == RunState.ReviveOffer)
        {
            f.Engine.Run.isCheckPointCollected = true;
            BodyTrigger.In(f.Engine)!.Crash();
        }
        var zone = f.Engine.FindObjectOfType<FailHandler>()!;
        f.PlaceBike(zone.Transform.Position);
        f.Seconds(3);
        Assert.Equal(fails, f.Level.levelFailed);
        Assert.Equal(!fails, f.Level.Panels!.RetryOpen);
    }

    [Theory]
    [InlineData(null, true)]        // the tank runs dry: frozen, then failed
    [InlineData("finish", false)]   // finished during the last wait: not failed for fuel
    [InlineData("crash", false)]
    public void TheFuelCycle(string? during, bool failsForFuel)
    {
        using var f = new RideFixture();
        var fuel = f.Engine.FindObjectOfType<FuelManager>()!;
        // Nearly full on purpose: the pickup must end at exactly 1 and not run past the end of the
        // bar.
        fuel.fuelBarFiller.FillAmount = 0.95f;
        fuel.FuelPickedUp();
        Assert.Equal(1f, fuel.fuelBarFiller.FillAmount);
        fuel.fuelBarFiller.FillAmount = 0.005f; // empty at the next check
        if (during == "finish") BodyTrigger.In(f.Engine)!.MissionComplete();
        if (during == "crash") { f.Prefs.SetString(GameConstants.gameState, GameConstants.gamefail); f.Engine.Run.finish = true; }
        // Just beyond one fuel check. An empty tank shows first as a frozen, kinematic bike; the
        // failure itself is looked for only after another 2.5 seconds.
        f.Seconds(fuel.delay + 0.2f);
        Assert.Equal(failsForFuel, f.Bike.body.IsKinematic);
        f.Seconds(2.5f);
        Assert.Equal(failsForFuel, f.Level.levelFailed);
    }

    /// <summary>
    /// While it is carried the bike is kinematic, so physics doesn't move it; it must be handed
    /// back once the deck has climbed by rise. The second touch afterwards must not take hold of it
    /// again.
    /// </summary>
    [Fact]
    public void TheLiftCarriesTheBikeUpOnce()
    {
        using var f = new RideFixture();
        var lift = f.Engine.FindObjectOfType<PipeHeliLiftTrigger>()!;
        var deckY = lift.platform.Transform.Position.Y;
        RideInto(f, lift);
        Assert.True(f.Bike.body.IsKinematic);
        f.Seconds(3);
        Assert.Equal(deckY + lift.rise, lift.platform.Transform.Position.Y, 2);
        Assert.False(f.Bike.body.IsKinematic);
        Away(f, lift);
        f.PlaceBike(new Vector3(lift.Transform.Position.X, lift.Transform.Position.Y + 0.2f, 0));
        f.Game.Step(3);
        Assert.False(f.Bike.body.IsKinematic); // once per scene load
    }

    /// <summary>
    /// Half a second into the climb the level is paused, and frames keep running for three seconds
    /// to prove that the deck stays put.
    /// </summary>
    [Fact]
    public void APauseHoldsTheLift()
    {
        using var f = new RideFixture();
        var lift = f.Engine.FindObjectOfType<PipeHeliLiftTrigger>()!;
        var deckY = lift.platform.Transform.Position.Y;
        RideInto(f, lift);
        f.Seconds(0.5f);
        f.Level.LevelPause();
        var held = lift.platform.Transform.Position.Y;
        f.Seconds(3);
        Assert.Equal(held, lift.platform.Transform.Position.Y);
        // Guards the check above: a deck that had already reached the top would stand still
        // without any pause.
        Assert.True(held < deckY + lift.rise);
        f.Level.LevelResume();
        f.Seconds(3);
        Assert.Equal(deckY + lift.rise, lift.platform.Transform.Position.Y, 2);
    }

    /// <summary>
    /// A game at the main menu with a clock the test owns. Show gives the timer a delegate that
    /// reads Now, so changing Now later moves the time for a timer already running.
    /// </summary>
    sealed class ModeLock : IDisposable
    {
        public readonly HeadlessGame Game;
        public DateTime Now = new(2026, 12, 23, 10, 0, 0, DateTimeKind.Utc);
        public ModeLock(PrefStore prefs, string? dataDir = null)
        {
            Game = new HeadlessGame(prefs, rethrowErrors: true, dataDir: dataDir);
            Game.RunUntilScene(SceneNames.MainMenu); // objects made in the splash go with it
        }

        public Timer Show(float minutes)
        {
            var go = Game.Engine.CreateObject("ModeButton");
            // The object stays inactive until the timer has its clock, since UtcNow is assigned
            // after AddComponent; activating it earlier would let it start on another time.
            go.SetActive(false);
            var label = Platform.UI.Ui.Text(Platform.UI.Ui.Canvas(Game.Engine, "c"), "t", "", 20, Platform.Rendering.Color.White);
            var lockObj = Game.Engine.CreateObject("Lock");
            var timer = go.AddComponent(new Timer { Ads = Game.Ads, startTime = minutes, modestr = "ImpossibleModeUnlockTime", timerText = label, lockobj = lockObj });
            timer.UtcNow = () => Now;
            go.SetActive(true);
            return timer;
        }

        public void Dispose() => Game.Dispose();
    }

    /// <summary>
    /// Ten minutes less one second leaves 09:59, and ninety less one leaves 1:29:59. The last case
    /// goes to 601 seconds, one past the 600 of the lock, where the lock object must be hidden and
    /// the label is not checked.
    /// </summary>
    [Theory]
    [InlineData(10, 1, "09:59", true)]
    [InlineData(90, 1, "1:29:59", true)]   // the whole time, hours included
    [InlineData(10, 601, "", false)]         // past its moment: open
    public void TheModeLock(float minutes, int secondsLater, string shows, bool locked)
    {
        using var m = new ModeLock(PrefStore.InMemory());
        var timer = m.Show(minutes);
        m.Now = m.Now.AddSeconds(secondsLater);
        m.Game.Step(70);
        Assert.Equal(locked, timer.lockobj!.ActiveSelf);
        if (locked) Assert.Equal(shows, timer.timerText!.Content);
    }

    /// <summary>
    /// Three games in turn share one folder: the first stores the moment, the second counts on from
    /// it, the third finds it overruled by the remote file.
    /// </summary>
    [Fact]
    public void TheLockMomentSurvivesARestart_InUtc_AndTheRemoteSwitchOpensIt()
    {
        var dir = Directory.CreateTempSubdirectory("skyramp-lock").FullName;
        var store = PrefStore.Open(dir);
        using (var m = new ModeLock(store, dir)) m.Show(10);
        var stored = long.Parse(store.GetString("ImpossibleModeUnlockTime"), System.Globalization.CultureInfo.InvariantCulture);
        // The clock starts at 10:00 UTC and the lock lasts ten minutes, so the stored value is the
        // tick count of 10:10, an end moment rather than a remaining time.
        Assert.Equal(new DateTime(2026, 12, 23, 10, 10, 0, DateTimeKind.Utc).Ticks, stored);
        // Closing and reopening the store makes the next game depend on what reached the disk.
        store.Dispose();

        store = PrefStore.Open(dir);
        using (var m = new ModeLock(store, dir))
        {
            m.Now = m.Now.AddMinutes(5); // the game restarted five minutes later: five remain
            // Asks for ten minutes again, but the stored 10:10 takes precedence; at 10:05 that
            // leaves 05:00, where a restarted lock would show the full time.
            var timer = m.Show(10);
            m.Game.Step(2);
            Assert.Equal("05:00", timer.timerText!.Content);
        }
        // Must be written before the next game is built, because the file is read during the
        // splash.
        File.WriteAllText(Path.Combine(dir, Skyramp.Ads.Facade.Ravenquill.LocalRemoteFile), """{ "LevelModesAvailable": true }""");
        using (var m = new ModeLock(store, dir))
        {
            m.Game.Step(2); // the facade wakes with the splash and reads the file
            var timer = m.Show(10);
            // This game's clock is back at 10:00, ten minutes short of the stored moment, so only
            // the remote switch can have opened the lock.
            Assert.False(timer.lockobj!.ActiveSelf);
        }
        store.Dispose();
    }

    [Fact]
    public void TheCountDownCompletesOnce_EvenWithLongFrames()
    {
        using var game = new HeadlessGame(PrefStore.InMemory(), rethrowErrors: true);
        game.RunUntilScene(SceneNames.MainMenu); // objects made in the splash go with it
        var go = game.Engine.CreateObject("cd");
        go.SetActive(false);
        var label = Platform.UI.Ui.Text(Platform.UI.Ui.Canvas(game.Engine, "c"), "t", "", 20, Platform.Rendering.Color.White);
        var cd = go.AddComponent(new CountDown { CountDown_Time = 3, CountDown_Text = label });
        int completed = 0;
        // Subscribed before the object is activated, so no completion can go uncounted.
        cd.Timer_Complete += () => completed++;
        go.SetActive(true);
        game.Step(1);
        // Advancing the clock and ticking by hand sets the length of the frame, which Step leaves
        // to the game.
        game.Clock.Advance(0.3);
        game.Engine.Tick();
        Assert.Equal("2", label.Content); // 2.7 s left shows 2
        // Twenty frames of 0.25 s make 5 s against the 2.7 s left, so the end is passed around the
        // eleventh and the rest would expose a second completion.
        for (int i = 0; i < 20; i++) { game.Clock.Advance(0.25); game.Engine.Tick(); } // long frames
        Assert.Equal(1, completed);
    }
}
