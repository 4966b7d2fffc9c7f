/*
 * Covers race mode from the start to the podium, the reward and the next race. The long tests
 * drive a whole race through RideFixture, with the autopilot or with a throttled version of it,
 * and step frames until the player finishes, crashes or the run ends. RacingGameplay.In gives the
 * race of the current scene, so after a restart or a move to the next race it has to be fetched
 * again. The shorter tests set up a single state, such as a pause or a backward roll, and the last
 * ones check the reward, unlock and live place rules without riding.
 */
using System.Numerics;
using Skyramp.Game.Play;
using Skyramp.Game.Ride;
using Skyramp.Game.State;
using Skyramp.Platform.Input;
using Skyramp.Tests.Ride;

namespace Skyramp.Tests.Play;

public class RaceTests
{
    /// <summary>The autopilot with its throttle shut above a speed: a player who never opens up.</summary>
    sealed class HeldBack(Platform.Core.Engine engine, float topSpeed) : IInputDevice
    {
        readonly Autopilot pilot = new(engine);
        public void Poll() => pilot.Poll();
        /// <summary>
        /// Other keys pass straight through. Up is let go once the forward speed reaches topSpeed
        /// and comes back when it drops below; while there is no player bike yet, the autopilot's
        /// answer stands.
        /// </summary>
        public bool IsKeyHeld(Key key) => pilot.IsKeyHeld(key)
            && (key != Key.Up || GamePlayDesign.In(engine)?.Player is not { } b || b.body.Velocity.X < topSpeed);
        public bool IsMouseHeld(MouseButton button) => false;
        public Vector2 MousePosition => new(-1, -1);
        public float MouseWheel => 0;
        public bool GamepadAvailable => false;
        public bool IsGamepadHeld(GamepadButton button) => false;
        public float GamepadAxisValue(GamepadAxis axis) => 0;
        public IReadOnlyList<char> TypedCharacters => [];
    }

    /// <summary>
    /// True means only that the ride ended in one of three ways, so callers still have to check
    /// PlayerHasFinished. The limit is in frames, 60 to the second: the default 120 s is 7200
    /// frames.
    /// </summary>
    static bool RideToTheEnd(RideFixture f, int seconds = 120) =>
        f.Game.RunUntil(() => RacingGameplay.In(f.Engine)!.PlayerHasFinished || f.Engine.Run.crash || f.Level.RunEnded, 60 * seconds);

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(5)]
    public void TheAutopilot_WinsTheRace_IsPaidForFirst_AndEndsOnThePodiumThenTheResult(int n)
    {
        using var f = new RideFixture(mode: GameConstants.RaceModeID, level: n, autopilot: true);
        var race = RacingGameplay.In(f.Engine)!;
        Assert.True(race.RidersReleased);
        // Coins picked up on the way are paid as they are taken; the finish pays the place.
        long coins = 0;
        // The balance is sampled on each frame before the finish and then left alone, so coins
        // holds the last value before the prize. A single reading at the start would count the
        // coins picked up on the way as prize money.
        Assert.True(f.Game.RunUntil(() =>
        {
            if (!race.PlayerHasFinished) coins = StoredCounters.Coins(f.Prefs);
            return race.PlayerHasFinished || f.Engine.Run.crash || f.Level.RunEnded;
        }, 60 * 120));
        Assert.True(race.PlayerHasFinished, "the autopilot did not finish");
        // At the finish aiBikes holds the player's own place, 1 for the winner; the held-back
        // player below ends with the number of riders plus one.
        Assert.Equal(1, f.Engine.Run.aiBikes);
        Assert.Equal(RaceReward.For(1), race.Reward);
        // First place pays 350 in total: 250 for the place and 100 from the level and time parts.
        Assert.Equal(coins + 350, StoredCounters.Coins(f.Prefs));
        // The result time is the ride's own, not a figure made up.
        Assert.InRange(race.RaceTime, f.Level.GameStartTimer - 0.1f, f.Level.GameStartTimer + 0.1f);
        Assert.True(race.RaceTime > 20, $"a race of {race.RaceTime} s is over too soon");

        // The podium comes before the result: it stands by 2.5 s after the finish with the result
        // still hidden, and by 8 s the result is open.
        f.Seconds(2.5f);
        Assert.NotNull(race.Podium);
        Assert.Equal(RacingGameplay.PlayerName, race.finishOrder[0]);
        Assert.False(race.result.GameObject.ActiveSelf);
        f.Seconds(5.5f);
        Assert.True(race.result.GameObject.ActiveSelf);
        Assert.Equal("1st", race.result.place.Content);
        Assert.Equal("350", race.result.total.Content);
        // The focused object is the button itself, so its text is read from the label beneath it.
        var focus = f.Engine.UI.Focused?.GameObject.GetComponentInChildren<Platform.UI.Label>()?.Content;
        Assert.Equal(n < GameConstants.maxRacingLevel ? "NEXT RACE" : "MENU", focus);
    }

    [Fact]
    public void AHeldBackPlayer_LosesToEveryRider_AndARestartCountsThePlacesFromTheFrontAgain()
    {
        using var f = new RideFixture(mode: GameConstants.RaceModeID, level: 2);
        // The fixture is built without its autopilot, so this device does the steering and holds
        // the speed to about 8.
        f.Engine.Input.Attach(new HeldBack(f.Engine, 8f));
        var first = RacingGameplay.In(f.Engine)!;
        // The player counts as one of the field, so with three computer riders the last place is
        // 4.
        var last = first.riders.Count + 1;
        Assert.True(RideToTheEnd(f, 150));
        Assert.True(first.PlayerHasFinished);
        Assert.Equal((last, RaceReward.For(last)), (f.Engine.Run.aiBikes, first.Reward!.Value));

        // The restarted race is a new one: nothing finished, the place from the front, the riders passing one by one.
        f.Seconds(8);
        f.Level.GameButtonDesign("restart");
        // The old race may still be found for some frames after the button, so the wait is for a
        // different instance and not just for any race.
        Assert.True(f.Game.RunUntil(() => RacingGameplay.In(f.Engine) is { } r && r != first, 600));
        var race = RacingGameplay.In(f.Engine)!;
        Assert.False(race.PlayerHasFinished);
        Assert.False(f.Engine.Run.isLevelComplete);
        var places = new List<int>();
        var shown = new HashSet<string>();
        Assert.True(f.Game.RunUntil(() =>
        {
            // Only changes of place are kept. With a last place of 4 the list must read 1, 2, 3,
            // 4: a skipped place, or one won back and lost again, would break the match.
            if (places.Count == 0 || places[^1] != race.Place) places.Add(race.Place);
            shown.Add(race.placeText.Content);
            return race.PlayerHasFinished || f.Engine.Run.crash;
        }, 60 * 150));
        Assert.Equal(Enumerable.Range(1, last), places);
        Assert.Contains(RacingGameplay.PlaceLine(2, last), shown);
        // They rode the track itself, over its kickers and humps, not through it.
        Assert.All(race.riders, r => Assert.InRange(r.Transform.Position.Y - r.SurfaceAt(r.X), -0.05f, 4f));
        Assert.Equal((last, RaceReward.For(last)), (f.Engine.Run.aiBikes, race.Reward!.Value));
    }

    [Theory]
    [InlineData(4, 5, SceneNames.GamePlay)]   // the last race is played in the race scene too
    [InlineData(5, 5, SceneNames.MainMenu)]   // after the last, back to the menu
    public void Next_GoesOnToTheFollowingRace_AndAfterTheLastToTheMenu(int race, int stored, string scene)
    {
        using var f = new RideFixture(mode: GameConstants.RaceModeID, level: race);
        var first = RacingGameplay.In(f.Engine)!;
        first.NextRace();
        // Going from race 4 to race 5 keeps the same scene name, so the name alone would already
        // match before anything had loaded. A changed race instance shows that the move took
        // place.
        Assert.True(f.Game.RunUntil(() => f.Engine.Scenes.ActiveScene?.Name == scene && RacingGameplay.In(f.Engine) != first, 600));
        Assert.Equal(stored, f.Prefs.GetInt(GameConstants._selectedRacingLevel));
        if (scene == SceneNames.GamePlay)
        {
            // The scene can be active a little before its race exists, hence a second wait of up
            // to 60 frames.
            Assert.True(f.Game.RunUntil(() => RacingGameplay.In(f.Engine) != null, 60));
            Assert.Equal(stored, RacingGameplay.In(f.Engine)!.race);
        }
    }

    /// <summary>No computer rider rides the player's look: race 5 has one on the first bike, a new player's own.</summary>
    [Theory]
    [InlineData(5, 0)]
    [InlineData(3, 0)]
    [InlineData(1, 3)]
    public void NoComputerRider_LooksLikeThePlayersBike(int race, int bike)
    {
        using var f = new RideFixture(mode: GameConstants.RaceModeID, level: race, bike: bike);
        var riders = RacingGameplay.In(f.Engine)!.riders;
        Assert.NotEmpty(riders);
        Assert.DoesNotContain(bike, riders.Select(r => r.look));
        // The computer riders must also differ from one another, not just from the player.
        Assert.Equal(riders.Count, riders.Select(r => r.look).Distinct().Count());
    }

    [Fact]
    public void AFailedRace_IsTitledRaceFailed()
    {
        using var f = new RideFixture(mode: GameConstants.RaceModeID, level: 1);
        f.Level.Panels!.ShowFail();
        f.Game.Step(2);
        Assert.Equal("RACE FAILED", f.Level.Panels.failPanel.FindChild("Box/Title")!.GetComponent<Skyramp.Platform.UI.Label>()!.Content);
    }

    [Fact]
    public void ThePause_HoldsTheRidersWhereTheyAre()
    {
        using var f = new RideFixture(mode: GameConstants.RaceModeID, level: 1);
        var race = RacingGameplay.In(f.Engine)!;
        f.Level.LevelPause();
        // Taken after the pause begins and compared exactly: even a tiny creep during the two
        // seconds would fail.
        var at = race.riders.Select(r => r.X).ToList();
        f.Seconds(2);
        Assert.Equal(at, race.riders.Select(r => r.X));
        f.Level.LevelResume();
        f.Seconds(1);
        // Guards against riders that stay frozen after the resume: each must gain more than 3 in
        // one second.
        Assert.All(race.riders.Zip(at), p => Assert.True(p.First.X > p.Second + 3));
    }

    [Fact]
    public void RidingAwayFromTheFinish_ShowsTheWrongWayWarning_UntilTheRiderTurnsBack()
    {
        using var f = new RideFixture(mode: GameConstants.RaceModeID, level: 1);
        var race = RacingGameplay.In(f.Engine)!;
        // The speed is set again before each frame, since the simulation would otherwise change it
        // between steps. Only X is replaced, so falling and bouncing go on as usual.
        void Ride(float vx, float seconds)
        {
            for (int i = 0; i < seconds * 60; i++)
            {
                f.Bike.body.Velocity = f.Bike.body.Velocity with { X = vx };
                f.Game.Step(1);
            }
        }
        Ride(-4, 1f);
        Assert.False(race.wrongWay.ActiveSelf); // a short roll back is no warning
        // The second call continues the first: the warning is still off after one second of
        // backward riding and on after two.
        Ride(-4, 1f);
        Assert.True(race.wrongWay.ActiveSelf);
        Ride(5, 0.2f);
        Assert.False(race.wrongWay.ActiveSelf);
    }

    [Theory]
    [InlineData(1, 250, 350)]
    [InlineData(2, 150, 250)]
    [InlineData(3, 50, 150)]
    [InlineData(4, 0, 100)]
    [InlineData(7, 0, 100)]
    public void TheRewardByPlace_AddsUpToWhatIsPaid(int place, int placeCoins, int total)
    {
        var r = RaceReward.For(place);
        // In each row the total exceeds the place coins by 100, which is what the level and time
        // parts add. The next check ties the three parts to the total, so changing one part alone
        // fails here.
        Assert.Equal((placeCoins, total), (r.PlaceCoins, r.Total));
        Assert.Equal(r.Total, r.LevelCoins + r.PlaceCoins + r.TimeCoins);
    }

    [Theory]
    [InlineData(1, 1, 2)]
    [InlineData(1, 3, 3)]   // an old race again opens nothing
    [InlineData(3, 3, 4)]
    [InlineData(5, 5, 5)]   // the last race opens nothing more, however often it is won
    [InlineData(4, 5, 5)]
    public void FinishingARace_UnlocksTheNextOnly(int race, int unlocked, int after)
    {
        using var p = Platform.Store.PrefStore.InMemory();
        // The stored number is the highest open race. Finishing race 3 with 3 open gives 4, while
        // finishing race 1 with 3 open must not pull it back to 2.
        p.SetInt(GameConstants._unlockedRacingLevel, unlocked);
        new PlayerProgress(p).Completed(GameConstants.RaceModeID, race);
        Assert.Equal(after, p.GetInt(GameConstants._unlockedRacingLevel, 1));
    }

    /// <summary>
    /// The place is one plus the riders who are ahead or have finished. At 10, the riders at 12 and
    /// 20 are ahead, giving 3. At 30 nobody is ahead, but a finished rider at 5 still counts,
    /// giving 2.
    /// </summary>
    [Theory]
    [InlineData(10f, new[] { 5f, 12f, 20f }, new[] { false, false, false }, 3)]
    [InlineData(30f, new[] { 5f, 12f, 20f }, new[] { false, false, false }, 1)]
    [InlineData(30f, new[] { 5f, 12f, 20f }, new[] { true, false, false }, 2)] // across the line counts wherever it is now
    public void TheLivePlace_CountsRidersAheadAndAcrossTheLine(float player, float[] xs, bool[] finished, int place) =>
        Assert.Equal(place, RacingGameplay.LivePlace(player, xs.Zip(finished)));
}
