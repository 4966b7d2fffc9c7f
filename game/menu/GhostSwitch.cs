/*
 * Flips the stored ghost setting and writes its state on the button, reading the label's text back
 * through GhostRide whenever the object is enabled or toggled, so no second copy of the setting
 * can drift.
 */
using Skyramp.Game.Replays;
using Skyramp.Platform.Core;
using Skyramp.Platform.Rendering;
using Skyramp.Platform.UI;

namespace Skyramp.Game.Menu;

/// <summary>The settings' ghost button: whether the level's best run rides beside the player, shown on the button itself.</summary>
public sealed class GhostSwitch : Behaviour
{
    public const string On = "GHOST: ON", Off = "GHOST: OFF";

    public Label? Text { get; set; }

    protected override void OnEnable() => Show();

    public void Toggle()
    {
        Engine.Prefs.SetInt(GhostRide.PrefKey, GhostRide.SwitchedOn(Engine) ? 0 : 1);
        Show();
    }

    void Show()
    {
        if (Text != null) Text.Content = GhostRide.SwitchedOn(Engine) ? On : Off;
    }

    public static Button Build(GameObject parent, Action<UIRect> place, Color color)
    {
        // Declared ahead of the button because the click handler captures it, and filled
        // afterwards because the component needs the button's object.
        GhostSwitch? ghost = null;
        var button = Ui.Button(parent, "Ghost", On, () => ghost?.Toggle(), place, color, 26);
        ghost = button.GameObject.AddComponent(new GhostSwitch { Text = button.GameObject.GetComponentInChildren<Label>() });
        return button;
    }
}
