using Skyramp.Ads.Facade;
using Skyramp.Ads.Networks.Simulated;
using Skyramp.Ads.Services;
using Skyramp.App;
using Skyramp.Game.Menu;
using Skyramp.Game.Play;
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
        var ads = game.Ads;
        Assert.Equal(agreed, ads.consentValue);
        Assert.Equal((true, agreed), (ads.AppsFlyer.Consent!.SubjectToGdpr, ads.AppsFlyer.Consent.ConsentForDataUsage));
        Assert.Equal(agreed, ((SimulatedMaxNetwork)ads.MaxNetwork).HasUserConsent);
        Assert.Same(row, game.Engine.UI.Focused);
        Assert.True(menu.settingPanel.ActiveSelf);
    }

    /// <summary>Escape on the question asked again leaves the answer as it was and only closes the question.</summary>
    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    public void EscapeClosesPrivacyChoices_KeepingTheAnswer(int stored)
    {
        var prefs = PrefStore.InMemory();
        prefs.SetInt(StoredConsent.Key, stored);
        using var game = new HeadlessGame(prefs, rethrowErrors: true);
        Assert.True(game.RunUntilScene(SceneNames.MainMenu, 1200));
        var menu = MainMenu.In(game.Engine)!;
        menu.MainMenuButtons("setting");
        game.Step(2);
        var row = menu.settingPanel!.FindChild("Rows/PrivacyChoices")!.GetComponent<Button>()!;
        game.Engine.UI.Focus(row);
        game.Input.PressAndRelease(Key.Enter);
        game.Step(3);
        Assert.NotNull(ConsentDialog.Find(game.Engine));
        game.Input.PressAndRelease(Key.Escape);
        game.Step(3);
        Assert.Null(ConsentDialog.Find(game.Engine));
        Assert.Equal(stored, prefs.GetInt(StoredConsent.Key, -1));
        Assert.Equal(stored == 1, game.Ads.consentValue);
        Assert.True(menu.settingPanel.ActiveSelf); // the key was the question's, not the settings'
        Assert.Same(row, game.Engine.UI.Focused);
    }

    [Fact]
    public void TheQuestionHoldsARideStartedStraightFromTheCommandLine_UntilItIsAnswered()
    {
        using var game = new HeadlessGame(PrefStore.InMemory(), rethrowErrors: true, options: new Options { Play = (GameConstants.CareerModeID, 1) });
        Assert.True(game.RunUntil(() => GamePlayDesign.In(game.Engine)?.Player is { isControllable: true }, 1200));
        var level = GamePlayDesign.In(game.Engine)!;
        game.Input.Hold(Key.Up);
        game.Step(30);
        game.Ads.ChangeConsent();
        game.Step(2);
        Assert.NotNull(ConsentDialog.Find(game.Engine));
        var (clock, bike) = (level.GameStartTimer, level.Player!.body.Position);
        game.Step(120);
        Assert.Equal((clock, bike), (level.GameStartTimer, level.Player.body.Position)); // gas held, and nothing moves behind the question

        game.Input.Release(Key.Up);
        game.Input.PressAndRelease(Key.Enter);
        game.Step(3);
        Assert.Null(ConsentDialog.Find(game.Engine));
        Assert.False(game.Engine.Hold.IsHeld);
        game.Input.Hold(Key.Up);
        Assert.True(game.RunUntil(() => level.GameStartTimer > clock && level.Player.body.Position.X > bike.X + 1, 600)); // and the ride goes on
    }
}
