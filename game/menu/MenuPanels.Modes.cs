/*
 * Adds the endless and race buttons above the mode cards, and shows the best endless distance on
 * the first. ModeStrip is called while the mode chooser is being built and stores the endless card
 * and the race panel in the menu; BestDistanceText then refreshes its label from the saved score
 * on its own.
 */
using Skyramp.Game.Play;
using Skyramp.Game.State;
using Skyramp.Platform.Core;
using Skyramp.Platform.Rendering;
using Skyramp.Platform.UI;

namespace Skyramp.Game.Menu;

// The endless track's and the races' entries under the mode cards.
public static partial class MenuPanels
{
    static void ModeStrip(GameObject panel, MainMenu m)
    {
        var endless = Ui.Button(panel, "UnlimitedModeButton", "ENDLESS", m.LoadUnlimitedLevel, Ui.At(0.5f, 0.5f, -200, 215, 380, 64), new Color(250, 150, 90), 30);
        // The label moves to the left edge so the best distance fits at the right.
        endless.GameObject.FindChild("Label")!.GetComponent<UIRect>()!.At(new(0f, 0.5f), new(30, 0), new(200, 50));
        var best = Ui.Text(endless.GameObject, "Best", "", 22, Ui.ButtonText, Ui.At(1f, 0.5f, -24, 0, 190, 40), TextAlign.Right, bold: true);
        endless.GameObject.AddComponent(new BestDistanceText { label = best });
        m.unlimitedModeCard = endless;
        var races = Ui.Button(panel, "RaceModeButton", "RACE", m.ShowRaces, Ui.At(0.5f, 0.5f, 200, 215, 380, 64), new Color(120, 200, 250), 30);
        MultiplayerCard.Add(races, m);
        // Made beside the mode chooser, under the same parent, so hiding the chooser doesn't hide
        // the races; HideAllPanels closes the two separately.
        m.RaceSelectionPanel = RaceCards.Build(panel.Transform.Parent!.GameObject, m);
    }
}

/// <summary>Keeps the endless card's best distance current each time the mode chooser opens.</summary>
public sealed class BestDistanceText : Behaviour
{
    public Label label = null!;

    protected override void OnEnable() =>
        label.Content = "BEST " + LevelGenerator.ShowDistance(Engine.Prefs.GetFloat(GameConstants.HighScore, 0f));
}
