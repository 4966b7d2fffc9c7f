/*
 * Builds and runs a panel of ten level cards that serves several modes and turns page by page.
 * Build creates the panel hidden, fills the card list and wires the buttons; Open then sets the
 * mode and page and shows it. Open, Turn and a granted reward end in Refresh, which redraws the
 * cards from Engine.Prefs, so progress is read afresh and not cached here. A click goes to Choose,
 * which checks the card's state again before handing the level to the menu.
 */
using System.Globalization;
using System.Numerics;
using Skyramp.Ads.Facade;
using Skyramp.Game.State;
using Skyramp.Platform.Core;
using Skyramp.Platform.Rendering;
using Skyramp.Platform.UI;

namespace Skyramp.Game.Menu;

/// <summary>
/// The level cards of career, impossible and night mode, a page of ten at a time: locked, next in line,
/// open and newest, with their stars. A card's choice stores the mode and level and starts the level; the
/// next locked card can be opened for a rewarded video.
/// </summary>
public sealed class LevelSelection : Behaviour
{
    const int PerPage = 10;
    public MainMenu menu = null!;
    public Label title = null!, pageText = null!;
    /// <summary>
    /// The index in this list is the place on the page: Refresh and the click handlers both count
    /// levels from it, so Build must add the cards in order.
    /// </summary>
    public readonly List<(Button Button, Image Face, Label Number, Label Stars, GameObject Lock, GameObject New)> cards = [];
    public Button unlockButton = null!;
    public int modeID = GameConstants.CareerModeID;
    public int page;

    int Limit => LevelCards.Keys(modeID).Limit;
    /// <summary>
    /// Rounds up, so a part-filled last page counts: a limit of 25 gives 34 / 10 = 3 pages, and 30
    /// gives 39 / 10 = 3 as well.
    /// </summary>
    int Pages => (Limit + PerPage - 1) / PerPage;

    public void Open(int mode)
    {
        modeID = mode;
        GameConstants.modeID = mode;
        var unlocked = LevelCards.Unlocked(Engine.Prefs, mode);
        // Levels count from 1 and pages from 0, hence the minus one: 10 unlocked gives page 0, 11
        // gives page 1. The mode needs a limit of at least 1, because Math.Clamp throws when its
        // upper bound is -1.
        page = Math.Clamp((unlocked - 1) / PerPage, 0, Pages - 1); // the page of the newest level
        GameObject.SetActive(true);
        Refresh();
    }

    public void Close() => GameObject.SetActive(false);

    public void Turn(int by)
    {
        // Stops at the first and last page instead of wrapping round.
        page = Math.Clamp(page + by, 0, Pages - 1);
        Refresh();
    }

    public void Refresh()
    {
        var p = Engine.Prefs;
        var unlocked = LevelCards.Unlocked(p, modeID);
        title.Content = modeID switch
        {
            GameConstants.ImpossibleModeID => "IMPOSSIBLE",
            GameConstants.NightModeID => "NIGHT",
            _ => unlocked >= 13 || page > 0 ? "CAREER" : "CAREER: DESERT",
        };
        pageText.Content = $"{page + 1} / {Pages}";
        for (int i = 0; i < cards.Count; i++)
        {
            // Page 1 with i = 2 is level 1 * 10 + 2 + 1 = 13.
            var level = page * PerPage + i + 1;
            var c = cards[i];
            // Set on every pass, so cards hidden on a short last page come back when the player
            // turns to a full one.
            c.Button.GameObject.SetActive(level <= Limit);
            if (level > Limit) continue;
            var state = LevelCards.State(level, unlocked, Limit);
            c.Number.Content = level.ToString(CultureInfo.InvariantCulture);
            c.Button.Interactable = LevelCards.Playable(state);
            c.Lock.SetActive(!LevelCards.Playable(state));
            c.New.SetActive(state == CardState.Newest);
            c.Face.Color = state switch
            {
                CardState.Newest => new Color(255, 196, 48),
                CardState.Open => new Color(90, 170, 240),
                CardState.NextToUnlock => new Color(120, 120, 140),
                _ => new Color(70, 72, 86),
            };
            // A mode without a star key counts as zero stars. The clamp also keeps 3 - stars from
            // going negative, which the string constructor would reject; 2 stars give two
            // asterisks and one dot.
            var stars = GameConstants.StarKey(modeID, level) is { } key ? Math.Clamp(p.GetInt(key), 0, 3) : 0;
            c.Stars.Content = LevelCards.Playable(state) ? new string('*', stars) + new string('.', 3 - stars) : "";
        }
        unlockButton.GameObject.SetActive(unlocked < Limit);
    }

    /// <summary>A card's choice: stores the mode and level (a replay counts a try) and starts it.</summary>
    public void Choose(int level)
    {
        var p = Engine.Prefs;
        // Tested against stored progress and not the button's look, so a call for a locked level
        // changes nothing.
        if (!LevelCards.Playable(LevelCards.State(level, LevelCards.Unlocked(p, modeID), Limit))) return;
        switch (modeID)
        {
            case GameConstants.ImpossibleModeID: GameConstants.ImpossibleModePlayed = true; break;
            case GameConstants.NightModeID: GameConstants.NightModePlayed = true; break;
            default: GameConstants.levelmodePlayed = true; break;
        }
        GameConstants.CountTry(p, modeID, level);
        menu.PlayMode(modeID, level);
    }

    /// <summary>The next locked card for a rewarded video; the reward is bound to that card when it is asked for.</summary>
    public void UnlockNextLevel()
    {
        var mode = modeID;
        var card = LevelCards.Unlocked(Engine.Prefs, mode) + 1;
        var ads = Ravenquill.Instance;
        if (ads == null) { Engine.UI.ShowToast(Ravenquill.NoVideoToast); return; }
        ads.showRewardedVideoAds(Ravenquill.Placeholders.Reward, "UnLockLevel", () => LevelUnlockAdComplete(mode, card), null);
    }

    public void LevelUnlockAdComplete(int mode, int card)
    {
        // UnlockFor runs first, so the reward is tried even if the panel was closed or switched to
        // another mode meanwhile; just the redraw depends on what is on show.
        if (LevelCards.UnlockFor(Engine.Prefs, mode, card) && mode == modeID && GameObject.ActiveSelf) Refresh();
    }

    public static LevelSelection Build(GameObject canvas, MainMenu menu)
    {
        var panel = Ui.Panel(canvas, "LevelSelctionPanel", new Color(14, 20, 40, 240));
        var sel = panel.AddComponent(new LevelSelection { menu = menu });
        sel.title = Ui.Text(panel, "Title", "CAREER", 52, new Color(255, 196, 48), Ui.At(0.5f, 0f, 0, 30, 900, 70), bold: true);
        var grid = Ui.Element(panel, "Cards", Ui.Centered(0, 10, 1000, 360));
        for (int i = 0; i < PerPage; i++)
        {
            // Five to a row: i = 7 lands in column 2, row 1, at x 410 and y 195.
            var col = i % 5;
            var row = i / 5;
            // A for loop shares one i among its lambdas, so without this copy each card would see
            // i = 10 when clicked. The page is read at click time instead, which lets the same ten
            // buttons serve any page.
            int slot = i;
            var face = Ui.Panel(grid, "Card" + (i + 1), new Color(90, 170, 240), Ui.At(0f, 0f, col * 200 + 10, row * 190 + 5, 170, 165), cornerRadius: 22);
            var button = face.AddComponent<Button>();
            button.OnClick += () => sel.Choose(sel.page * PerPage + slot + 1);
            var number = Ui.Text(face, "Number", "1", 64, Color.White, Ui.Centered(0, -12, 160, 80), bold: true);
            number.Shadow = new Color(0, 0, 0, 120);
            var stars = Ui.Text(face, "Stars", "", 30, new Color(255, 240, 160), Ui.At(0.5f, 1f, 0, -10, 160, 36), bold: true);
            var lockGo = Ui.Panel(face, "Lock", new Color(20, 20, 30, 170), cornerRadius: 22);
            Ui.Text(lockGo, "Text", "LOCKED", 26, new Color(220, 220, 230), bold: true);
            var badge = Ui.Panel(face, "New", new Color(230, 60, 60), Ui.At(1f, 0f, 8, -8, 70, 34), cornerRadius: 12);
            Ui.Text(badge, "Text", "NEW", 20, Color.White, bold: true);
            sel.cards.Add((button, face.GetComponent<Image>()!, number, stars, lockGo, badge));
        }
        Ui.Button(panel, "PrevPage", "<", () => sel.Turn(-1), Ui.At(0f, 0.5f, 30, 10, 80, 120), fontSize: 48);
        Ui.Button(panel, "NextPage", ">", () => sel.Turn(1), Ui.At(1f, 0.5f, -30, 10, 80, 120), fontSize: 48);
        sel.pageText = Ui.Text(panel, "Page", "1 / 3", 26, Color.White, Ui.At(0.5f, 1f, 0, -120, 200, 40));
        Ui.Button(panel, "BackButton", "BACK", menu.BackToMain, Ui.At(0f, 1f, 40, -30, 220, 76), new Color(210, 214, 224), 30);
        sel.unlockButton = Ui.Button(panel, "UnlockLevelButton", "UNLOCK NEXT (VIDEO)", sel.UnlockNextLevel, Ui.At(1f, 1f, -40, -30, 380, 76), fontSize: 26);
        panel.SetActive(false);
        return sel;
    }
}
