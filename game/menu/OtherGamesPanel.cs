/*
 * Builds the hidden MORE GAMES dialog under the canvas: one button per game slot, a link to the
 * studio's page and a close button. Build reads the links from MenuLinks.Shipped, asks Title for
 * the captions, and hands clicks to MainMenu by slot index. It ends by storing the panel in the
 * menu's otherGamesPanel and adding a back step that closes it.
 */
using Skyramp.Platform.Core;
using Skyramp.Platform.Rendering;
using Skyramp.Platform.UI;

namespace Skyramp.Game.Menu;

public sealed partial class MainMenu
{
    public GameObject? otherGamesPanel;
}

/// <summary>MORE GAMES in the settings: the studio's four other games, each to its store page, and the studio's page.</summary>
public static class OtherGamesPanel
{
    public const int Count = 4;

    public static GameObject Build(GameObject canvas, MainMenu m)
    {
        var shade = Ui.Panel(canvas, "OtherGamesPanel", new Color(6, 10, 20, 200));
        var box = Ui.Panel(shade, "Box", Ui.DialogColor, Ui.Centered(0, 0, 760, 520), cornerRadius: 24);
        Ui.Text(box, "Title", "MORE GAMES", 44, new Color(255, 196, 48), Ui.At(0.5f, 0f, 0, 40, 700, 64), bold: true);
        var games = MenuLinks.Shipped;
        for (int i = 0; i < Count; i++)
        {
            // The click handler runs long after the loop, so it needs its own copy; capturing i
            // would send Count for all the buttons. The grid takes the column from i % 2 and the
            // row from i / 2, so slot 3 lands at x +175, y 240.
            var index = i;
            var button = Ui.Button(box, "OtherGame" + (i + 1), Title(games, i), () => m.CpButtonClicked(index),
                Ui.At(0.5f, 0f, (i % 2 == 0 ? -1 : 1) * 175, 140 + i / 2 * 100, 330, 80), fontSize: 26);
            if (i == 0) button.FocusFirst = true;
            button.Interactable = i < games.OtherGames.Length;
        }
        Ui.Button(box, "AllGames", "ALL OUR GAMES", m.moreBtnClicked, Ui.At(0f, 1f, 40, -36, 330, 70), new Color(210, 214, 224), 26);
        Ui.Button(box, "Close", "CLOSE", () => shade.SetActive(false), Ui.At(1f, 1f, -40, -36, 260, 70), new Color(210, 214, 224), 26);
        shade.SetActive(false);
        m.otherGamesPanel = shade;
        // Returns true only when it closed the panel, false when there was nothing to close.
        m.BackSteps.Add(() => { if (!shade.ActiveSelf) return false; shade.SetActive(false); return true; });
        return shade;
    }

    /// <summary>A game's name from the promotion list when it shares the link, else from its store page's last word.</summary>
    public static string Title(MenuLinks links, int i)
    {
        if (i >= links.OtherGames.Length) return "COMING SOON";
        var link = links.OtherGames[i];
        if (links.Promos.FirstOrDefault(p => p.Link == link) is { } promo) return promo.Title;
        var name = link.TrimEnd('/');
        // A link ending in "sky-racer" becomes "SKY RACER". With no separator LastIndexOfAny gives
        // -1, so the slice starts at 0 and keeps the whole link; an empty or overlong result falls
        // back to the slot number.
        name = name[(name.LastIndexOfAny(['/', '.', '=']) + 1)..].Replace('-', ' ').Replace('_', ' ').Trim();
        return name.Length is > 0 and <= 24 ? name.ToUpperInvariant() : "GAME " + (i + 1);
    }
}
