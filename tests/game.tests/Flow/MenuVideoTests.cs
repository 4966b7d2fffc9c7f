using Skyramp.Ads.Facade;
using Skyramp.Ads.Networks.Simulated;
using Skyramp.App;
using Skyramp.Game.Menu;
using Skyramp.Game.State;
using Skyramp.Platform.Store;

namespace Skyramp.Tests.Flow;

/// <summary>
/// The menu's videos on filling networks: a video pays the card or bike that asked for it, even when the player
/// has moved on by the time it ends.
/// </summary>
public class MenuVideoTests
{
    static HeadlessGame Menu(PrefStore prefs)
    {
        var game = new HeadlessGame(prefs, rethrowErrors: true, ads: AdSettings.Load(null).With(notifyFromWorkerThread: false));
        Assert.True(game.RunUntilScene(SceneNames.MainMenu, 1200));
        game.Step(240); // the networks start and the first videos load
        return game;
    }

    /// <summary>Waits for the test video, lets <paramref name="meanwhile"/> happen, then watches it to the end and closes it.</summary>
    static void Watch(HeadlessGame game, Action meanwhile)
    {
        Assert.True(game.RunUntil(() => game.Ads.Simulator!.Screen is { IsVideo: true }, 60 * 10), "no video came up");
        meanwhile();
        var s = game.Ads.Simulator!.Screen!;
        Assert.True(game.RunUntil(() => s.RewardEarned, 60 * 60));
        var at = s.CloseButton.GameObject.GetComponent<Platform.UI.UIRect>()!.Rect.Center;
        game.Input.PointerDown(at);
        game.Step();
        game.Input.PointerUp();
        game.Step(10);
        Assert.Null(game.Ads.Simulator!.Screen);
    }

    [Fact]
    public void ABikeVideoPaysTheBikeThatAsked_NotTheOneOnShowWhenItEnds()
    {
        var prefs = PrefStore.InMemory();
        using var game = Menu(prefs);
        var m = MainMenu.In(game.Engine)!;
        m.ShowGarage();
        game.Step(2);
        m.BikeSelection(3);
        m.ShowBikeUnlockRewardVideo();
        Watch(game, () => m.BikeSelection(5));
        Assert.Equal(1, prefs.GetInt(GameConstants.BikeVideosWatchedKey(3)));
        Assert.Equal(0, prefs.GetInt(GameConstants.BikeVideosWatchedKey(5)));
    }

    [Fact]
    public void ALevelVideoOpensTheCardThatAsked_NotOneOfTheModeOnShowWhenItEnds()
    {
        var prefs = PrefStore.InMemory();
        prefs.SetInt(GameConstants._unlockedLevel, 4);
        prefs.SetInt(GameConstants._unlockedNightLevel, 2);
        using var game = Menu(prefs);
        var m = MainMenu.In(game.Engine)!;
        m.OpenLevels(GameConstants.CareerModeID);
        game.Step(2);
        m.UnlockNextLevel();
        Watch(game, () => m.OpenLevels(GameConstants.NightModeID));
        Assert.Equal(5, prefs.GetInt(GameConstants._unlockedLevel));
        Assert.Equal(2, prefs.GetInt(GameConstants._unlockedNightLevel));
    }

    [Fact]
    public void ALevelVideoThatNeverCameLeavesNothingPending_ALaterBikeVideoPaysTheBike()
    {
        var prefs = PrefStore.InMemory();
        prefs.SetInt(GameConstants._unlockedLevel, 4);
        using var game = new HeadlessGame(prefs, rethrowErrors: true); // nothing fills here
        Assert.True(game.RunUntilScene(SceneNames.MainMenu, 1200));
        game.Step(2);
        var m = MainMenu.In(game.Engine)!;
        m.OpenLevels(GameConstants.CareerModeID);
        m.UnlockNextLevel();
        game.Step(30);
        Assert.False(m.isLevelUnlockAd);
        m.onRewardedVideoCompleted(); // a bike video's completion, later
        Assert.Equal(4, prefs.GetInt(GameConstants._unlockedLevel));
        Assert.True(m.congoratDialog!.ActiveSelf); // the bike on show is owned: its video pays coins
    }
}
