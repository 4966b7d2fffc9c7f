/*
 * Drives the main menu headless to check the rating dialogs and the offer to ride a locked bike
 * once. Each test starts from the Menu helper, which brings a fresh game to the main menu with or
 * without ad networks, and then calls the handlers that taps would reach. Time moves only through
 * Step, at 60 steps a second, so delays such as the dialog's closing and the offer's countdown are
 * checked by counting steps.
 */
using Skyramp.App;
using Skyramp.Game.Menu;
using Skyramp.Game.Menu.Progress;
using Skyramp.Game.State;
using Skyramp.Platform.Store;

namespace Skyramp.Tests.Progress;

public class RatingAndUnlockOnceTests
{
    /// <summary>
    /// Ad settings are passed only when a test needs loaded videos; the game then gets 300 steps,
    /// five seconds, instead of 2. The caller disposes the game.
    /// </summary>
    static HeadlessGame Menu(PrefStore prefs, bool adsLoaded = false)
    {
        var game = new HeadlessGame(prefs, rethrowErrors: true, ads: adsLoaded ? Ads.Facade.AdSettings.Load(null).With(notifyFromWorkerThread: false) : null);
        Assert.True(game.RunUntilScene(SceneNames.MainMenu, 1200));
        game.Step(adsLoaded ? 300 : 2); // the networks start and the first videos load
        return game;
    }

    [Theory]
    // star tapped -> stars lit, recorded as rated and the store page opened
    [InlineData(2, 3, false)]
    [InlineData(3, 4, true)]
    [InlineData(4, 5, true)]
    [InlineData(-1, 0, false)]   // NOT NOW, or the back button
    public void StarRatings(int id, int lit, bool rated)
    {
        var prefs = PrefStore.InMemory();
        using var game = Menu(prefs);
        var menu = MainMenu.In(game.Engine)!;
        menu.RateUS();
        var dialog = menu.RatingDialogs!.LandscapeDialogType1!;
        dialog.SetActive(true); // the type-1 dialog, whatever the configuration chose
        game.Step(2);
        var panel = dialog.GetComponent<RateUsPanel>()!;
        var opened = new List<string>();
        // Replaced before the tap, so the test records the link instead of opening a store page.
        panel.OpenLink = a => { opened.Add(a); return true; };
        panel.StarClicked(id);
        // Star ids count from 0, so id 2 lights three stars and -1 lights none. A lit star is told
        // by its full red channel.
        Assert.Equal(lit, panel.stars.Count(s => s.Color.R == 255));
        game.Step(12); // 0.2 s
        // The link has been opened by 0.2 s while the dialog still shows; 12 steps later, at 0.4
        // s, the dialog must be gone.
        Assert.Equal(rated ? 1 : 0, opened.Count);
        Assert.True(dialog.ActiveSelf);
        game.Step(12);
        Assert.False(dialog.ActiveSelf);
        Assert.Equal(rated ? 1 : 0, prefs.GetInt(GameConstants.rateUsClicked));
        dialog.SetActive(true);
        game.Step(1);
        Assert.Equal(0, panel.stars.Count(s => s.Color.R == 255)); // every opening starts dark
    }

    [Theory]
    [InlineData(1, "LandscapeDialogType1")]
    [InlineData(2, "LandscapeDialogType2")]
    [InlineData(7, "LandscapeDialogType2")]
    public void TheDialogFollowsTheConfiguredReviewType_InALandscapeWindow(int type, string shown)
    {
        using var game = Menu(PrefStore.InMemory());
        var ads = game.Ads;
        // Set before RateUS, which opens the dialog this type selects. Type 7 stands for a value
        // with no dialog of its own and gets the second one.
        ads.ReviewDialogType = type;
        MainMenu.In(game.Engine)!.RateUS();
        Assert.Equal(shown, MainMenu.In(game.Engine)!.RatingDialogs!.Choose()!.Name);
        Assert.True(game.Engine.AllObjects.First(o => o.Name == shown).ActiveSelf);
    }

    [Fact]
    public void TheUnlockOnceOffer_CountsDownWithoutAVideo_AndItsVideoLendsTheBike()
    {
        using var game = Menu(PrefStore.InMemory(), adsLoaded: true);
        var menu = MainMenu.In(game.Engine)!;
        menu.ShowGarage();
        game.Step(2);
        menu.BikeSelection(3);
        game.Step(2);
        var offer = game.Engine.AllObjects.First(o => o.Name == "UnlockOncePanel").GetComponent<UnlockOnceHandler>()!;
        Assert.True(offer.GameObject.ActiveSelf);
        Assert.Equal("5", offer.countdownText!.Content);
        // Six seconds, one more than the countdown of 5. The hold is checked after every step,
        // since an ad that came and went would not show at the end.
        for (int i = 0; i < 6 * 60; i++)
        {
            game.Step();
            Assert.False(game.Engine.Hold.IsHeld); // no ad starts by itself
        }
        Assert.False(offer.GameObject.ActiveSelf);
        Assert.False(menu.TryOnce[3]);
        // Called directly on the offer that has already run out; 3 is the index of the bike
        // selected above, which the countdown alone did not lend.
        offer.UnlockBikeOnce(3); // the video the player tapped for has ended
        Assert.True(offer.isUnlockOnce);
        Assert.True(menu.TryOnce[3]);
        Assert.True(menu.SelectBtn!.ActiveSelf); // the bike can be ridden now
    }
}
