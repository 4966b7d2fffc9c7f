using Skyramp.Game.State;
using Skyramp.Platform.Core;
using Skyramp.Platform.Rendering;
using Skyramp.Platform.UI;

namespace Skyramp.Game.Menu;

// The races against computer riders open once the fifth career level is open.
public sealed partial class MainMenu
{
    public const int MultiPlayerAfterLevel = 4;
    public Button? multiPlayerButton;
    public GameObject? multiplayerlockCard;

    /// <summary>
    /// Locked up to career level 4; the visit that first finds level 5 open plays the lock's opening, and the
    /// card is usable once it has played (and at every later visit straight away).
    /// </summary>
    public void UnlockMultiPlayer()
    {
        if (multiPlayerButton == null || multiplayerlockCard == null) return;
        var p = Engine.Prefs;
        if (p.GetInt(GameConstants._unlockedLevel, 0) <= MultiPlayerAfterLevel)
        {
            multiPlayerButton.Interactable = false;
            multiplayerlockCard.SetActive(true);
            return;
        }
        if (p.GetInt(GameConstants._unlockedMultiPlayer) == 1)
        {
            multiPlayerButton.Interactable = true;
            multiplayerlockCard.SetActive(false);
            return;
        }
        p.SetInt(GameConstants._unlockedMultiPlayer, 1);
        multiPlayerButton.Interactable = false;
        multiplayerlockCard.SetActive(true);
        var group = multiplayerlockCard.GetComponent<CanvasGroup>();
        Tween.To(this, "multiplayerLock", 1f, 0f, MultiPlayerOpeningSeconds, a =>
        {
            if (group != null) group.Alpha = a;
            if (a > 0) return;
            multiplayerlockCard.SetActive(false);
            if (group != null) group.Alpha = 1;
            multiPlayerButton.Interactable = true;
        }, unscaled: true);
    }

    public const float MultiPlayerOpeningSeconds = 1.2f;
}

/// <summary>Runs the races card's unlock rule whenever the mode chooser shows it.</summary>
public sealed class MultiplayerCard : Behaviour
{
    public MainMenu menu = null!;

    protected override void OnEnable() => menu.UnlockMultiPlayer();

    /// <summary>A lock over the card's right half, beside its name: a padlock and the level it opens at.</summary>
    public static void Add(Button card, MainMenu menu)
    {
        card.GameObject.FindChild("Label")!.GetComponent<UIRect>()!.At(new(0f, 0.5f), new(30, 0), new(140, 50));
        var lockGo = Ui.Panel(card.GameObject, "MultiplayerLock", new Color(24, 28, 44, 235), Ui.At(1f, 0.5f, 0, 0, 210, 64), cornerRadius: 14);
        lockGo.AddComponent<CanvasGroup>();
        Ui.Element(lockGo, "Padlock", Ui.At(0f, 0.5f, 16, 0, 26, 26)).AddComponent(new Icon { Shape = IconShape.Padlock, Color = Color.White });
        Ui.Text(lockGo, "Text", "FROM LEVEL " + (MainMenu.MultiPlayerAfterLevel + 1), 20, Color.White, Ui.At(1f, 0.5f, -10, 0, 160, 40), TextAlign.Right, bold: true);
        menu.multiPlayerButton = card;
        menu.multiplayerlockCard = lockGo;
        card.GameObject.AddComponent(new MultiplayerCard { menu = menu });
    }
}
