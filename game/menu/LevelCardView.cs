/*
 * Shows one page of a mode's levels, reusing the same twelve card objects for other pages,
 * chapters and modes. Build creates them once, Open picks mode, chapter and page, and Refresh
 * repaints the cards from the stored progress and the rules in LevelCards. The fields modeID,
 * chapter and page are shared with the card clicks, which work out their level when clicked, so a
 * change to them needs a Refresh to keep the numbers shown and the levels opened in step.
 * PlayUnlockAnimation acts on the page on show and so comes after Open.
 */
using System.Globalization;
using Skyramp.Game.State;
using Skyramp.Platform.Core;
using Skyramp.Platform.Rendering;
using Skyramp.Platform.UI;

namespace Skyramp.Game.Menu;

/// <summary>
/// The level cards of career, impossible and night mode, twelve to a page: locked, next in line, open and
/// newest, with their stars. Career has two chapters, the desert and, from level 13, the island.
/// </summary>
public sealed class LevelCardView : Behaviour
{
    public const int PerPage = 12;
    public const int IslandFirstLevel = 13;
    public MainMenu menu = null!;
    public Label title = null!, pageText = null!;
    /// <summary>
    /// In slot order: the card at index i shows level Range.First + page * PerPage + i.
    /// </summary>
    public readonly List<(Button Button, Image Face, Label Number, Icon[] Stars, GameObject Lock, GameObject New)> cards = [];
    public readonly List<Image> pageDots = [];
    public Button unlockButton = null!, desertTab = null!, islandTab = null!;
    public GameObject islandLock = null!, tabs = null!;
    public int modeID = GameConstants.CareerModeID;
    public int chapter, page;
    /// <summary>The unlock animation of each mode has played in this menu visit.</summary>
    readonly HashSet<int> once = [];

    int Limit => LevelCards.Keys(modeID).Limit;
    bool Career => modeID == GameConstants.CareerModeID;
    (int First, int Last) Range => !Career ? (1, Limit) : chapter == 0 ? (1, IslandFirstLevel - 1) : (IslandFirstLevel, Limit);
    /// <summary>
    /// Rounds up: levels 1 to 12 give (11 + 12) / 12 = 1 page, and a thirteenth gives (12 + 12) /
    /// 12 = 2.
    /// </summary>
    int Pages => (Range.Last - Range.First + PerPage) / PerPage;
    /// <summary>
    /// Reads the career count whatever mode is on show; a count that was never stored reads as 0
    /// and leaves the island closed.
    /// </summary>
    bool IslandOpen => Engine.Prefs.GetInt(GameConstants._unlockedLevel, 0) >= IslandFirstLevel;

    public void Open(int mode)
    {
        modeID = mode;
        var unlocked = LevelCards.Unlocked(Engine.Prefs, mode);
        // The order matters: Career depends on modeID, and Range on both modeID and chapter, so
        // the page comes last. With 26 career levels open, the chapter is 1 and the page (26 - 13)
        // / 12 = 1, the second one.
        chapter = Career && unlocked >= IslandFirstLevel ? 1 : 0;
        GameObject.SetActive(true);
        tabs.SetActive(Career);
        islandTab.Interactable = IslandOpen;
        islandLock.SetActive(!IslandOpen);
        page = Math.Clamp((unlocked - Range.First) / PerPage, 0, Pages - 1); // the page of the newest level
        Refresh();
    }

    public void Close() => GameObject.SetActive(false);

    public void ShowChapter(int c)
    {
        // A refused chapter leaves the view and its page as they were.
        if (!Career || (c == 1 && !IslandOpen)) return;
        chapter = Math.Clamp(c, 0, 1);
        page = 0;
        Refresh();
    }

    /// <summary>
    /// Changes only the tab's look and whether it can be clicked. ShowChapter still checks the
    /// stored count, so that must have reached the island's first level too.
    /// </summary>
    public void OpenIslandTab()
    {
        islandTab.Interactable = true;
        islandLock.SetActive(false);
    }

    public void Turn(int by)
    {
        // Stops at both ends instead of wrapping round: turning back from page 0 stays on 0.
        page = Math.Clamp(page + by, 0, Pages - 1);
        Refresh();
    }

    /// <summary>
    /// Reads the progress afresh on each call and keeps none of it, so code that changes the stored
    /// progress while the view is open has to call this for the cards to follow.
    /// </summary>
    public void Refresh()
    {
        var p = Engine.Prefs;
        var unlocked = LevelCards.Unlocked(p, modeID);
        title.Content = modeID switch
        {
            GameConstants.ImpossibleModeID => "IMPOSSIBLE",
            GameConstants.NightModeID => "NIGHT",
            _ => chapter == 0 ? "CAREER: DESERT" : "CAREER: ISLAND",
        };
        desertTab.GetComponent<Image>()!.Color = chapter == 0 ? Ui.ButtonColor : new Color(150, 150, 160);
        islandTab.GetComponent<Image>()!.Color = chapter == 1 ? Ui.ButtonColor : new Color(150, 150, 160);
        pageText.Content = Pages > 1 ? $"{page + 1} / {Pages}" : "";
        for (int d = 0; d < pageDots.Count; d++)
        {
            // With a single page no dot shows, and pages beyond the dots that were built are
            // counted only by the page text.
            pageDots[d].GameObject.SetActive(Pages > 1 && d < Pages);
            pageDots[d].Color = d == page ? Color.White : new Color(255, 255, 255, 70);
        }
        var island = Career && chapter == 1;
        for (int i = 0; i < cards.Count; i++)
        {
            // The click handler in Build uses the same sum, and the two must agree. On the
            // island's second page, slot 2 is 13 + 12 + 2 = level 27.
            var level = Range.First + page * PerPage + i;
            var c = cards[i];
            c.Button.GameObject.SetActive(level <= Range.Last);
            // Slots past the last level are hidden and keep their old contents until a page fills
            // them again.
            if (level > Range.Last) continue;
            var state = LevelCards.State(level, unlocked, Limit);
            c.Number.Content = level.ToString(CultureInfo.InvariantCulture);
            c.Button.Interactable = LevelCards.Playable(state);
            c.Lock.SetActive(!LevelCards.Playable(state));
            // The unlock animation leaves the lock's alpha at 0; without this reset, a locked
            // level shown later on the same card would have an invisible padlock.
            if (c.Lock.GetComponent<CanvasGroup>() is { } g) g.Alpha = 1;
            c.Face.Outline = null;
            c.New.SetActive(state == CardState.Newest);
            c.Button.FocusFirst = state == CardState.Newest;
            c.Face.Color = state switch
            {
                CardState.Newest => new Color(255, 196, 48),
                CardState.Open => island ? new Color(60, 190, 170) : modeID == GameConstants.NightModeID ? new Color(110, 100, 220) : new Color(90, 170, 240),
                CardState.NextToUnlock => new Color(120, 120, 140),
                _ => new Color(70, 72, 86),
            };
            // A level without a star key counts as having no stars, and stored values are held to
            // the three icons.
            var stars = GameConstants.StarKey(modeID, level) is { } key ? Math.Clamp(p.GetInt(key), 0, 3) : 0;
            for (int s = 0; s < c.Stars.Length; s++)
            {
                // A locked card's padlock takes the stars' place.
                c.Stars[s].GameObject.SetActive(LevelCards.Playable(state));
                c.Stars[s].Color = s < stars ? StarLit : StarDark;
            }
            // Writes an empty text when there is no best run, since the card may still hold the
            // time of another level.
            if (c.Face.GameObject.FindChild("Best")?.GetComponent<Label>() is { } bestLabel)
                bestLabel.Content = Replays.ReplayShelf.Best(p, modeID, level) is { Any: true } best
                    ? string.Create(CultureInfo.InvariantCulture, $"best {best.Time:0.00}s") : "";
        }
        // Hidden once the whole mode is open, as UnlockFor has nothing left to unlock then.
        unlockButton.GameObject.SetActive(unlocked < Limit);
    }

    /// <summary>The newest card's lock opens with a flourish, once per mode and visit.</summary>
    public void PlayUnlockAnimation()
    {
        // Add returns false when the mode is already in the set. The mode is marked before the
        // checks below, so a call that finds nothing to animate counts as well.
        if (!once.Add(modeID)) return;
        var unlocked = LevelCards.Unlocked(Engine.Prefs, modeID);
        // With 15 levels open on the island's first page this is 15 - 13 - 0 = 2, the third card.
        // An index outside the cards means the newest level is on another page or chapter, and
        // level 1 is open from the start, so it has no unlocking to show.
        var index = unlocked - Range.First - page * PerPage;
        if (unlocked <= 1 || index < 0 || index >= cards.Count) return;
        var c = cards[index];
        // The lock shows once more and fades away while the card glows.
        c.Lock.SetActive(true);
        var group = c.Lock.GetComponent<CanvasGroup>()!;
        // Ends with the lock inactive, the state Refresh gives a playable card.
        Tween.To(this, "unlock", 1f, 0f, 0.8f, a =>
        {
            group.Alpha = a;
            if (a <= 0) c.Lock.SetActive(false);
        }, unscaled: true);
        c.Face.Outline = new Color(255, 240, 160);
        Tween.To(this, "pulse", 0f, 1f, 1.2f, t =>
        {
            // Half a sine wave: the outline grows from 0 to 10 at the middle of the tween and
            // shrinks back, and is then removed.
            c.Face.OutlineThickness = 10 * MathF.Sin(t * MathF.PI);
            if (t >= 1) c.Face.Outline = null;
        }, unscaled: true);
    }

    public static readonly Color StarLit = new(255, 214, 40), StarDark = new(40, 44, 60, 150);

    public static LevelCardView Build(GameObject canvas, MainMenu menu)
    {
        var panel = Ui.Panel(canvas, "LevelSelctionPanel", new Color(14, 20, 40, 240));
        var sel = panel.AddComponent(new LevelCardView { menu = menu });
        sel.title = Ui.Text(panel, "Title", "CAREER", 52, new Color(255, 196, 48), Ui.At(0.5f, 0f, 0, 30, 900, 70), bold: true);
        sel.tabs = Ui.Element(panel, "Chapters", Ui.At(0.5f, 0f, 0, 100, 560, 56));
        sel.desertTab = Ui.Button(sel.tabs, "DesertChapter", "DESERT", () => menu.LoadDesertLevel(), Ui.At(0f, 0.5f, 0, 0, 260, 52), fontSize: 26);
        sel.islandTab = Ui.Button(sel.tabs, "IslandChapter", "ISLAND", () => menu.LoadIslandLevel(), Ui.At(1f, 0.5f, 0, 0, 260, 52), fontSize: 26);
        // The closed tab keeps its name readable; what opens it is written under the tab.
        sel.islandLock = Ui.Panel(sel.islandTab.GameObject, "Lock", new Color(20, 20, 30, 120), cornerRadius: 14);
        Ui.Element(sel.islandLock, "Padlock", Ui.At(1f, 0.5f, -14, 0, 26, 26)).AddComponent(new Icon { Shape = IconShape.Padlock, Color = Color.White });
        // Repeats IslandFirstLevel as plain text, so the two have to change together.
        Ui.Text(sel.islandLock, "Text", "LEVEL 13", 20, new Color(220, 220, 230), Ui.At(0.5f, 1f, 0, 30, 260, 26), bold: true);
        var grid = Ui.Element(panel, "Cards", Ui.Centered(0, 30, 1020, 340));
        for (int i = 0; i < PerPage; i++)
        {
            // Six columns and two rows: the last card ends at 5 * 170 + 8 + 150 = 1008 across and
            // 172 + 4 + 155 = 331 down, inside the 1020 by 340 grid. A larger PerPage needs a new
            // layout.
            var col = i % 6;
            var row = i / 6;
            // Copied for the click handler, which would otherwise see the loop's final value.
            // Mode, chapter and page are read through sel at the click, so the handler stays right
            // when the card is reused.
            int slot = i;
            var face = Ui.Panel(grid, "Card" + (i + 1), new Color(90, 170, 240), Ui.At(0f, 0f, col * 170 + 8, row * 172 + 4, 150, 155), cornerRadius: 22);
            var button = face.AddComponent<Button>();
            button.OnClick += () => menu.ChooseLevel(sel.modeID, sel.Range.First + sel.page * PerPage + slot);
            var number = Ui.Text(face, "Number", "1", 60, Color.White, Ui.Centered(0, -12, 140, 80), bold: true);
            number.Shadow = new Color(0, 0, 0, 120);
            var starRow = Ui.Element(face, "Stars", Ui.At(0.5f, 1f, 0, -10, 120, 36));
            var stars = new Icon[3];
            for (int s = 0; s < 3; s++)
                stars[s] = Ui.Element(starRow, "Star" + (s + 1), Ui.At(0.5f, 0.5f, (s - 1) * 38, 0, 34, 34)).AddComponent(new Icon { Shape = IconShape.Star, Color = StarDark });
            // Refresh finds this label by its name and skips the best time without it.
            Ui.Text(face, "Best", "", 18, new Color(255, 255, 255, 220), Ui.At(0.5f, 0f, 0, 6, 140, 24));
            // A locked card dims its number and shows a padlock where the stars go.
            var lockGo = Ui.Panel(face, "Lock", new Color(20, 20, 30, 150), cornerRadius: 22);
            // Needed by PlayUnlockAnimation, which fades the lock through this group without
            // checking for null.
            lockGo.AddComponent<CanvasGroup>();
            Ui.Element(lockGo, "Padlock", Ui.At(0.5f, 1f, 0, -12, 32, 32)).AddComponent(new Icon { Shape = IconShape.Padlock, Color = new Color(220, 220, 230) });
            var badge = Ui.Panel(face, "New", new Color(230, 60, 60), Ui.At(1f, 0f, 8, -8, 70, 34), cornerRadius: 12);
            Ui.Text(badge, "Text", "NEW", 20, Color.White, bold: true);
            sel.cards.Add((button, face.GetComponent<Image>()!, number, stars, lockGo, badge));
        }
        Ui.Button(panel, "PrevPage", "<", () => sel.Turn(-1), Ui.At(0f, 0.5f, 30, 30, 70, 120), fontSize: 48);
        Ui.Button(panel, "NextPage", ">", () => sel.Turn(1), Ui.At(1f, 0.5f, -30, 30, 70, 120), fontSize: 48);
        var dots = Ui.Element(panel, "PageDots", Ui.At(0.5f, 1f, 0, -125, 120, 20));
        for (int d = 0; d < 3; d++)
            sel.pageDots.Add(Ui.Panel(dots, "Dot" + (d + 1), Color.White, Ui.At(0f, 0.5f, 20 + d * 40, 0, 16, 16), cornerRadius: 8).GetComponent<Image>()!);
        sel.pageText = Ui.Text(panel, "Page", "", 22, new Color(200, 205, 220), Ui.At(0.5f, 1f, 0, -95, 200, 30));
        Ui.Button(panel, "BackButton", "BACK", () => menu.MainMenuButtons("back"), Ui.At(0f, 1f, 40, -30, 220, 76), new Color(210, 214, 224), 30);
        sel.unlockButton = Ui.Button(panel, "UnlockLevelButton", "UNLOCK NEXT (VIDEO)", menu.UnlockNextLevel, Ui.At(1f, 1f, -40, -30, 380, 76), fontSize: 26);
        sel.unlockButton.Spends = true;
        panel.SetActive(false);
        return sel;
    }
}
