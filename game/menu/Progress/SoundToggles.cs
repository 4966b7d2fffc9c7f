/*
 * Adds the effects and background switches to the settings panel, if there is one. A tap toggles
 * and saves the setting in MyAudioSettings, then Show reads both settings back, so the captions
 * follow the stored state.
 */
using Skyramp.Game.State;
using Skyramp.Platform.Core;
using Skyramp.Platform.Rendering;
using Skyramp.Platform.UI;

namespace Skyramp.Game.Menu.Progress;

/// <summary>The two sound switches on the settings panel: effects and background sound.</summary>
public static class SoundToggles
{
    public static void Build(MainMenu m)
    {
        if (m.settingPanel is not { } panel) return;
        var box = Ui.Panel(panel, "SoundSwitches", new Color(10, 14, 26, 200), Ui.At(1f, 0.5f, -24, 20, 270, 250), cornerRadius: 18);
        Ui.Text(box, "Title", "SOUND", 26, new Color(255, 196, 48), Ui.At(0.5f, 0f, 0, 16, 250, 40), bold: true);
        Label Switch(string name, float y, Action toggle, out Button button)
        {
            button = Ui.Button(box, name, "", toggle, Ui.At(0.5f, 0f, 0, y, 230, 70), fontSize: 22);
            // The caption is looked up by the child name "Label", so this depends on the name
            // Ui.Button gives it.
            return button.GameObject.FindChild("Label")!.GetComponent<Label>()!;
        }
        // Declared ahead of Show, which captures them. Show must not run until both switches are
        // assigned, hence the single call at the end.
        Label? effects = null, background = null;
        void Show()
        {
            var s = MyAudioSettings.Of(m.Engine);
            effects!.Content = s.EffectsOn ? "EFFECTS ON" : "EFFECTS OFF";
            background!.Content = s.BackgroundOn ? "BACKGROUND ON" : "BACKGROUND OFF";
        }
        effects = Switch("EffectsSwitch", 70, () => { MyAudioSettings.Of(m.Engine).ToggleSaveSoundEffectsSettings(m.Engine); Show(); }, out _);
        background = Switch("BackgroundSwitch", 156, () => { MyAudioSettings.Of(m.Engine).ToggleSaveBackgroundSoundSettings(m.Engine); Show(); }, out _);
        Show();
    }
}
