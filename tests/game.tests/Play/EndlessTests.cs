/*
 * Checks the endless mode from its arithmetic up to a whole ride. The trim, the score text and the
 * pool choice are tested as plain static calls on LevelGenerator, and the shipped piece files are
 * read from disk. The ride tests start a RideFixture in endless mode and watch the generator's
 * list of laid pieces while the bike moves, by autopilot where distance is needed. Two smaller
 * classes follow the way from the menu card to the track, and the camera values a level brings
 * with it.
 */
using System.Numerics;
using Skyramp.Game.Play;
using Skyramp.Game.Ride;
using Skyramp.Game.State;
using Skyramp.Tests.Ride;

namespace Skyramp.Tests.Play;

public class EndlessTests
{
    // (piece extents along x, bike x, pieces removed): the margin, the piece under the bike and the open end.
    public static TheoryData<float[], float, int> TrimCases() => new()
    {
        { [-20, 60, 60, 110, 110, 160, 160, 200], 5, 0 },    // the opening: the bike stands on the start piece
        { [-20, 60, 60, 110, 110, 160, 160, 200], 119, 0 },  // the start ends 59 m behind: inside the margin
        { [-20, 60, 60, 110, 110, 160, 160, 200], 121, 1 },  // now it is 61 m behind
        { [-20, 60, 60, 110, 110, 160, 160, 200], 175, 2 },  // two wholly behind; the one at 110..160 is 15 m behind
        { [-20, 60, 60, 110], 500, 1 },                     // a bike past the open end keeps the newest piece
        { [0, 300], 900, 0 },                                // a single piece is never removed
        { [0, 40, 40, 41, 41, 200], 101.5f, 2 },             // a very short piece goes with its neighbour
    };

    /// <summary>
    /// The margin lies between the 59 m and 61 m of the cases. In the last case the bike at 101.5
    /// has the ends at 40 and 41 lying 61.5 m and 60.5 m behind, so both pieces go in one call.
    /// </summary>
    [Theory]
    [MemberData(nameof(TrimCases))]
    public void TheTrim_RemovesOnlyPiecesAMarginBehindTheBike(float[] extents, float bikeX, int removed)
    {
        // Pairs up the flat list: [-20, 60, 60, 110] becomes (-20, 60) and (60, 110). The pieces
        // must be given in track order, since the result is a count taken from the front of the
        // list.
        var parts = Enumerable.Range(0, extents.Length / 2).Select(i => (extents[2 * i], extents[2 * i + 1])).ToList();
        var n = LevelGenerator.Behind(parts, bikeX, LevelGenerator.TrimMargin);
        Assert.Equal(removed, n);
        // Whatever the case, the piece under the bike is never among the removed.
        for (int i = 0; i < n; i++) Assert.False(parts[i].Item1 <= bikeX && bikeX <= parts[i].Item2);
    }

    /// <summary>
    /// Both borders belong to the medium pool: exactly 1000 has left small, and exactly 5000 has
    /// not yet reached large. Choosing by the rounded text would put 999.6 into medium too early.
    /// </summary>
    [Theory]
    [InlineData(999.6f, "1000 m", "small")] // the display rounds, the pool does not
    [InlineData(1000f, "1000 m", "medium")]
    [InlineData(5000f, "5000 m", "medium")]
    [InlineData(5000.2f, "5000 m", "large")]
    public void TheScore_ShowsWholeMetres_AndPicksThePoolByTheRawValue(float score, string shown, string pool)
    {
        Assert.Equal(shown, LevelGenerator.ShowDistance(score));
        Assert.Equal(pool, LevelGenerator.PoolFor(score));
    }

    [Fact]
    public void EveryShippedPiece_IsReadIntoItsPool()
    {
        var folder = Path.Combine(LevelCatalog.Root, "endless");
        // Each file is loaded by itself first, so a broken piece fails here with its own message
        // and not as a wrong count below.
        foreach (var pool in EndlessPieces.PoolNames)
            foreach (var file in Directory.GetFiles(Path.Combine(folder, pool), "*.json"))
                Assert.True(LevelData.Load(file).Open, file); // throws with the problem of a broken piece
        var pieces = EndlessPieces.Shipped;
        // The count takes every file in the folder, not only *.json, so a stray file of another
        // kind fails the test as well.
        Assert.Equal(Directory.GetFiles(Path.Combine(folder, "small")).Length, pieces.Small.Count);
        Assert.Equal(Directory.GetFiles(Path.Combine(folder, "medium")).Length, pieces.Medium.Count);
        Assert.Equal(Directory.GetFiles(Path.Combine(folder, "large")).Length, pieces.Large.Count);
    }

    [Fact]
    public void TheOpening_KeepsTheRoadUnderTheBike()
    {
        using var f = new RideFixture(mode: GameConstants.EndlessModeID, level: 1);
        var gen = f.Engine.FindObjectOfType<LevelGenerator>()!;
        Assert.Equal(6, gen.spawnedPart.Count); // the start and the five laid at the opening
        Assert.Equal("Unlimited Track", gen.spawnedPart[0].Data.Name);
        Assert.False(gen.spawnedPart[0].Root.IsDestroyed);
        // The bike may still be dropping onto its wheels, so road within 5 m below it is accepted
        // too. The mask leaves out the motorcycle and ragdoll layers, or the ray could hit the
        // bike or its rider and pass with no road there.
        Assert.True(f.Bike.onGround || f.Engine.Physics.Raycast(f.Bike.body.Position, -Vector3.UnitY, out _, 5f, ~(1 << RideLayers.Motorcycle | 1 << RideLayers.Ragdoll)));
        Assert.False(f.Engine.Run.crash);
    }

    [Fact]
    public void TheAutopilot_RidesTheEndlessTrack_PastTheMediumPool_OnATrimmedTrack()
    {
        using var f = new RideFixture(mode: GameConstants.EndlessModeID, level: 1, autopilot: true);
        var gen = f.Engine.FindObjectOfType<LevelGenerator>()!;
        var most = 0;
        // The condition also records the longest list seen, which the end state alone would not
        // show. It stops on a crash as well, so that the assert below can report where it
        // happened. The goal of 1500 lies inside the medium pool, which starts at 1000.
        var rode = f.Game.RunUntil(() =>
        {
            most = Math.Max(most, gen.spawnedPart.Count);
            return f.Engine.Run.crash || f.Engine.Run.currentScore >= 1500;
        }, 60 * 150);
        Assert.False(f.Engine.Run.crash, $"crashed at x = {f.Bike.body.Position.X:0.0}, score {f.Engine.Run.currentScore:0}");
        Assert.True(rode, $"only {f.Engine.Run.currentScore:0} m");
        Assert.Equal("medium", gen.newSpawningPartSize);
        // laidCount goes on counting after a piece is removed, so it exceeds the list's length
        // only when the trim has worked.
        Assert.True(gen.laidCount > gen.spawnedPart.Count, "no piece was ever removed");
        Assert.InRange(most, 3, 12);
        var x = f.Bike.body.Position.X;
        // A trim that went too far, or pieces laid too late, would leave no piece whose extent
        // holds the bike.
        Assert.Contains(gen.spawnedPart, p => p.StartX <= x && x <= p.EndX);
        Assert.Equal(f.Engine.Run.currentScore, gen.tempScore);
    }

    [Fact]
    public void TheGameOver_StoresTheBest_OnlyWhenTheRunBeatsIt()
    {
        using var f = new RideFixture(mode: GameConstants.EndlessModeID, level: 1, autopilot: true);
        // A best far beyond what four seconds can reach, so this first game over must leave it
        // alone.
        f.Prefs.SetFloat(GameConstants.HighScore, 100000f);
        f.Seconds(4);
        Assert.True(f.Engine.Run.currentScore > 20, $"score {f.Engine.Run.currentScore}");
        f.Level.LevelFail(0);
        // Read after the failure and compared a second later, so any score added in between shows
        // up.
        var run = f.Engine.Run.currentScore;
        f.Seconds(1);
        Assert.Equal(run, f.Engine.Run.currentScore); // the wreck sliding on scores nothing
        var panel = f.Level.EndlessPanel!;
        Assert.True(panel.GameObject.ActiveSelf);
        Assert.False(f.Level.Panels!.failPanel.ActiveSelf);
        Assert.Equal(100000f, f.Prefs.GetFloat(GameConstants.HighScore));
        Assert.Equal("100000 m", panel.best.Content);
        Assert.Equal(LevelGenerator.ShowDistance(run), panel.distance.Content);
        Assert.False(panel.newBest.GameObject.ActiveSelf);

        // The run is known to be above 20, so with the best lowered to 10 the same run now beats
        // it. Showing the panel again is enough to store the new best.
        f.Prefs.SetFloat(GameConstants.HighScore, 10f);
        panel.Show();
        Assert.Equal(run, f.Prefs.GetFloat(GameConstants.HighScore));
        Assert.True(panel.newBest.GameObject.ActiveSelf);
    }
}

public class EndlessMenuTests
{
    [Fact]
    public void TheEndlessCard_ShowsTheBest_AndLeadsThroughTheGarageToTheEndlessTrack()
    {
        using var prefs = Skyramp.Platform.Store.PrefStore.InMemory();
        // The fraction checks the rounding on the card: 1234.4 reads as 1234 m.
        prefs.SetFloat(GameConstants.HighScore, 1234.4f);
        prefs.SetInt(GameConstants._selectedLevel, 7);
        using var game = new Skyramp.App.HeadlessGame(prefs, rethrowErrors: true);
        Assert.True(game.RunUntilScene(SceneNames.MainMenu, 1200));
        game.Step(2);
        var m = Skyramp.Game.Menu.MainMenu.In(game.Engine)!;
        m.ModeSelectionPanel!.SetActive(true);
        game.Step();
        var card = m.unlimitedModeCard!;
        Assert.Equal("BEST 1234 m", card.GameObject.FindChild("Best")!.GetComponent<Skyramp.Platform.UI.Label>()!.Content);
        card.Click();
        game.Step();
        Assert.True(m.garagePanel!.ActiveSelf);
        Assert.Equal(GameConstants.unlimitedmode, prefs.GetString(GameConstants.selectedModeByUser));
        Assert.Equal(7, prefs.GetInt(GameConstants._selectedLevel)); // the career choice is left alone
        m.MainMenuButtons("select");
        Assert.True(game.RunUntil(() => GamePlayDesign.In(game.Engine)?.Level != null, 600));
        // An open level is what the endless piece files load as, so this tells the endless track
        // from the career level 7 that is still selected.
        Assert.True(GamePlayDesign.In(game.Engine)!.Level!.Data.Open);
    }
}

/// <summary>
/// Starts 1.2 seconds in, just past the second the takeover needs. The values are compared exactly,
/// so a camera still on its way to them would fail.
/// </summary>
public class LevelCameraTests
{
    [Fact]
    public void ALevelsCameraValues_TakeOverASecondAfterTheIntro()
    {
        using var f = new RideFixture(mode: GameConstants.EndlessModeID, level: 1);
        var cam = f.Level.Level!.Data.Camera!;
        f.Seconds(1.2f);
        Assert.Equal(cam.Distance, f.Level.FollowCamera!.offset.Z);
        Assert.Equal(cam.Height, f.Level.FollowCamera.offset.Y);
    }
}
