using Skyramp.App;
using Skyramp.Game.Menu;
using Skyramp.Game.State;
using Skyramp.Platform.Input;
using Skyramp.Platform.Os;
using Skyramp.Platform.Store;
using Skyramp.Platform.UI;

namespace Skyramp.Tests.Menu;

[Collection("GlobalState")]
public class OtherGamesTests
{
    [Fact]
    public void MoreGamesListsTheFourOtherGames_EachOpensItsOwnPage_AndBackClosesTheList()
    {
        var seen = new List<Uri>();
        var old = Links.Launcher;
        Links.Launcher = seen.Add;
        try
        {
            using var game = new HeadlessGame(PrefStore.InMemory(), rethrowErrors: true);
            Assert.True(game.RunUntilScene(SceneNames.MainMenu, 1200));
            game.Step(2);
            var menu = MainMenu.In(game.Engine)!;
            menu.MainMenuButtons("setting");
            game.Step(2);
            game.Engine.Find("MoreGames")!.GetComponent<Button>()!.Click();
            game.Step(2);
            var panel = game.Engine.Find("OtherGamesPanel")!;
            for (int i = 0; i < OtherGamesPanel.Count; i++)
                game.Engine.Find("OtherGame" + (i + 1))!.GetComponent<Button>()!.Click();
            Assert.Equal(MenuLinks.Shipped.OtherGames, seen.Select(u => u.ToString()));
            game.Input.Tap(Key.Escape);
            game.Step(2);
            Assert.False(panel.ActiveSelf);
            Assert.True(menu.settingPanel!.ActiveSelf); // one step back only
        }
        finally { Links.Launcher = old; }
    }

    [Theory]
    // store page -> the name on its button when no promotion names it
    [InlineData("https://store.example/app/studio.air-stunts", "AIR STUNTS")]
    [InlineData("https://store.example/details?id=com.studio.hill_climb", "HILL CLIMB")]
    [InlineData("https://store.example/app/", "APP")]
    [InlineData("https://store.example/app/studio.a-name-far-too-long-for-any-button", "GAME 1")]
    public void AGameWithoutAPromotionIsNamedFromItsPage(string link, string title) =>
        Assert.Equal(title, OtherGamesPanel.Title(new MenuLinks("", "", "", [link], []), 0));
}
