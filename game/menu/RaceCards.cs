/*
 * Shows the race cards and carries a tap on one through to the garage or straight into the race.
 * Build makes the cards once, and OnEnable sets their locks from the stored progress at each
 * showing. A tap calls MainMenu.RacingLevelSelection, which may stop to ask for a rating and
 * otherwise goes on to StartRace. Both of those check the lock again before they store the choice.
 */
using Skyramp.Ads.Facade;
using Skyramp.Game.State;
using Skyramp.Platform.Core;
using Skyramp.Platform.Rendering;
using Skyramp.Platform.UI;

namespace Skyramp.Game.Menu;

/// <summary>The five race cards: the races open so far can be ridden, the rest show a lock.</summary>
public sealed class RaceCards : Behaviour
{
    /// <summary>
    /// Build reads one name per race, so this needs at least GameConstants.maxRacingLevel entries.
    /// </summary>
    public static readonly string[] TrackNames = ["DUNE DASH", "HARBOUR RUN", "SUNSET SPRINT", "MIDNIGHT LINE", "STADIUM FINAL"];

    /// <summary>
    /// Runs in step with locks: index i in both lists is race i + 1, and OnEnable relies on equal
    /// lengths.
    /// </summary>
    public readonly List<Button> cards = [];
    public readonly List<GameObject> locks = [];

    /// <summary>
    /// With nothing stored the default of 1 leaves the first race open.
    /// </summary>
    public static int Unlocked(Platform.Store.PrefStore p) => GameConstants.ClampRacingLevel(p.GetInt(GameConstants._unlockedRacingLevel, 1));

    protected override void OnEnable()
    {
        // With 3 races open, indexes 0 to 2 can be tapped, 3 and 4 show a lock, and index 2 takes
        // the focus.
        var open = Unlocked(Engine.Prefs);
        for (int i = 0; i < cards.Count; i++)
        {
            cards[i].Interactable = i < open;
            locks[i].SetActive(i >= open);
            // The newest open race takes the first focus.
            cards[i].FocusFirst = i == open - 1;
        }
    }

    public static GameObject Build(GameObject canvas, MainMenu m)
    {
        var panel = Ui.Panel(canvas, "RaceSelectionPanel", new Color(14, 20, 40, 235));
        Ui.Text(panel, "Title", "RACES", 50, new Color(255, 196, 48), Ui.At(0.5f, 0f, 0, 52, 700, 70), bold: true);
        var view = panel.AddComponent<RaceCards>();
        for (int i = 0; i < GameConstants.maxRacingLevel; i++)
        {
            // Declared inside the loop, so each card's handler keeps its own race number.
            var n = i + 1;
            var card = Ui.Button(panel, "Race" + n, "RACE " + n, () => m.RacingLevelSelection(n), Ui.At(0.5f, 0.5f, -480 + i * 240, 0, 220, 280), new Color(250, 150, 90), 32);
            // Moves the button's own label towards the top, leaving room for the track name and
            // the lock below it.
            card.GameObject.FindChild("Label")!.GetComponent<UIRect>()!.At(new(0.5f, 0f), new(0, 60), new(210, 50));
            Ui.Text(card.GameObject, "Track", TrackNames[i], 20, Ui.ButtonText, Ui.At(0.5f, 0f, 0, 120, 210, 60), bold: true);
            var l = Ui.Panel(card.GameObject, "Lock", new Color(24, 28, 44), Ui.At(0.5f, 1f, 0, 0, 220, 110), cornerRadius: 14);
            Ui.Element(l, "Padlock", Ui.At(0.5f, 0f, 0, 14, 34, 34)).AddComponent(new Icon { Shape = IconShape.Padlock, Color = Color.White });
            Ui.Text(l, "Text", "LOCKED", 24, Color.White, Ui.At(0.5f, 0f, 0, 56, 200, 36), bold: true);
            view.cards.Add(card);
            view.locks.Add(l);
        }
        Ui.Text(panel, "Hint", "FINISH A RACE TO OPEN THE NEXT", 24, Color.White, Ui.At(0.5f, 1f, 0, -130, 800, 40), bold: true);
        Ui.Button(panel, "BackButton", "BACK", () => m.MainMenuButtons("back"), Ui.At(0f, 1f, 40, -30, 220, 76), new Color(210, 214, 224), 30);
        panel.SetActive(false);
        return panel;
    }
}

public sealed partial class MainMenu
{
    public GameObject? RaceSelectionPanel;

    public void ShowRaces()
    {
        HideAllPanels();
        RaceSelectionPanel?.SetActive(true);
    }

    /// <summary>
    /// A race card's choice: an interstitial may show first; then the garage, except on every third race
    /// until the player has rated, where the first tap asks for a rating and the next starts the race.
    /// </summary>
    public void RacingLevelSelection(int n)
    {
        if (n < 1 || n > RaceCards.Unlocked(Engine.Prefs)) return;
        var p = Engine.Prefs;
        LevelChoice.Store(Engine, GameConstants.RaceModeID, n);
        Ads?.ShowInterestitial(Ravenquill.Placeholders.Menu, "RaceLevelSelection");
        // Among races 1 to 5 only 3 leaves no remainder. RateUsPanel stores rateUsClicked for four
        // or five stars, and from then on race 3 goes to the garage too.
        if (n % 3 != 0 || p.GetInt(GameConstants.rateUsClicked) != 0)
        {
            StartRace(n);
            return;
        }
        // A stored 1 means the question was already put, so this tap loads the race directly,
        // without StartRace and its garage.
        if (p.GetInt(GameConstants.showRateUs) == 1)
        {
            Ads?.logEvent("LevelStarted" + n);
            StartLoading(SceneNames.GamePlay);
            return;
        }
        p.SetInt(GameConstants.showRateUs, 1);
        RateUsPanel_?.SetActive(true);
    }

    /// <summary>A race, through the garage; a locked one is never started.</summary>
    public void StartRace(int n)
    {
        // Callers can come here without RacingLevelSelection, so the range check and the stored
        // choice are repeated.
        if (n < 1 || n > RaceCards.Unlocked(Engine.Prefs)) return;
        LevelChoice.Store(Engine, GameConstants.RaceModeID, n);
        Ads?.logEvent("RaceLevel_Starting");
        RaceSelectionPanel?.SetActive(false);
        OpenGarageFor(GameConstants.RaceModeID, n);
    }
}
