using Skyramp.Ads.Facade;
using Skyramp.App;
using Skyramp.Game.Menu;
using Skyramp.Game.State;
using Skyramp.Platform.Input;
using Skyramp.Platform.Store;

namespace Skyramp.Tests.Menu;

/// <summary>Where the keys' focus lands after the menu's steps that change what a screen offers.</summary>
public class MenuFocusTests
{
    /// <summary>A trial bought with a video, keyboard alone: the focus comes back on RIDE, never on BACK.</summary>
    [Fact]
    public void AfterTryOnce_TheFocusIsOnRide()
    {
        var prefs = PrefStore.InMemory();
        FirstLevel.Finished(prefs);
        using var game = new HeadlessGame(prefs, rethrowErrors: true, ads: AdSettings.Load(null).With(notifyFromWorkerThread: false));
        Assert.True(game.RunUntilScene(SceneNames.MainMenu, 1200));
        game.Step(240); // the networks start and the first videos load
        var m = MainMenu.In(game.Engine)!;
        m.ShowGarage();
        game.Step(2);
        m.BikeSelection(3);
        game.Step(2);
        m.TryBikeWithButton();
        var ads = game.Ads;
        Assert.True(game.RunUntil(() => ads.Simulator!.Screen is { RewardEarned: true }, 60 * 30), "no video came up or it never ended");
        game.Step(2);
        game.Input.Tap(Key.Enter);
        Assert.True(game.RunUntil(() => ads.Simulator!.Screen == null, 60));
        game.Step(10);
        Assert.True(m.SelectBtn!.ActiveSelf, "the trial did not offer RIDE");
        Assert.Equal("SelectButton", game.Engine.UI.Focused?.GameObject.Name);
        Assert.True(game.Engine.UI.FocusShown);
    }
}
