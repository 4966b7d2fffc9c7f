/*
 * Each time the component is enabled, Refresh reads the stored progress of the career, impossible
 * and night modes through LevelCards; each mode's text changes at once, while its bar is tweened
 * from its present fill to the unlocked share.
 */
using Skyramp.Game.State;
using Skyramp.Platform.Core;
using Skyramp.Platform.UI;

namespace Skyramp.Game.Menu;

/// <summary>Each mode's share of open levels on the mode chooser, as text and a bar that fills when the chooser opens.</summary>
public sealed class ProgessionManger : Behaviour
{
    public Label? careerProgessionText, impossibleProgessionText, nightProgessionText;
    public Image? careerProgessionBar, impossibleProgessionBar, nightProgessionBar;

    protected override void OnEnable() => Refresh();

    public void Refresh()
    {
        var p = Engine.Prefs;
        void Show(int mode, Label? text, Image? bar, float seconds, string key)
        {
            if (text != null) text.Content = LevelCards.Progress(p, mode);
            if (bar == null) return;
            var to = LevelCards.Unlocked(p, mode) / (float)LevelCards.Keys(mode).Limit;
            // Each mode passes its own key, so the three tweens can run side by side under one
            // owner. With 5 of 20 levels open, the bar heads for 0.25.
            Tween.To(this, key, bar.FillAmount, to, seconds, v => bar.FillAmount = v, unscaled: true);
        }
        Show(GameConstants.CareerModeID, careerProgessionText, careerProgessionBar, 1.5f, "career");
        Show(GameConstants.ImpossibleModeID, impossibleProgessionText, impossibleProgessionBar, 2f, "impossible");
        Show(GameConstants.NightModeID, nightProgessionText, nightProgessionBar, 2f, "night");
    }
}
