using Skyramp.Ads.Facade;
using Skyramp.Ads.Networks.Simulated;
using Skyramp.Ads.Services;
using Skyramp.App;
using Skyramp.Game.Menu;
using Skyramp.Game.State;
using Skyramp.Platform.Input;
using Skyramp.Platform.Store;
using Skyramp.Platform.UI;

namespace Skyramp.Tests.Menu;

public class PrivacyChoicesTests
{
    [Theory]
    [InlineData(Key.Left, false)] // the focus opens on NO, THANKS; Left stays there
    [InlineData(Key.Right, true)]
    public void TheSettingsRowAsksAgainByKeyboard_TheAnswerIsStoredAndPassedOn_AndTheFocusComesBack(Key move, bool agreed)
    {
        var prefs = PrefStore.InMemory();
        using var game = new HeadlessGame(prefs, rethrowErrors: true);
        Assert.True(game.RunUntilScene(SceneNames.MainMenu, 1200));
        var menu = MainMenu.In(game.Engine)!;
        menu.MainMenuButtons("setting");
        game.Step(2);
        var row = menu.settingPanel!.FindChild("Rows/PrivacyChoices")!.GetComponent<Button>()!;
        game.Engine.UI.Focus(row);
        game.Input.PressAndRelease(Key.Enter);
        game.Step(3);

        var dialog = ConsentDialog.Find(game.Engine);
        Assert.NotNull(dialog);
        Assert.Same(dialog.DeclineButton, game.Engine.UI.Focused); // over the menu, the focus is on the question, never on yes
        game.Input.PressAndRelease(move);
        game.Step(2);
        game.Input.PressAndRelease(Key.Enter);
        game.Step(3);

        Assert.Null(ConsentDialog.Find(game.Engine));
        Assert.Equal(agreed ? 1 : 0, prefs.GetInt(StoredConsent.Key, -1));
        var ads = Ravenquill.In(game.Engine)!;
        Assert.Equal(agreed, ads.consentValue);
        Assert.Equal((true, agreed), (ads.AppsFlyer.Consent!.SubjectToGdpr, ads.AppsFlyer.Consent.ConsentForDataUsage));
        Assert.Equal(agreed, ((SimulatedMaxNetwork)ads.MaxNetwork).HasUserConsent);
        Assert.Same(row, game.Engine.UI.Focused);
        Assert.True(menu.settingPanel.ActiveSelf);
    }
}
