using Skyramp.Platform.Core;

namespace Skyramp.Game.Menu;

/// <summary>The menu's hooks for the progression panels: the back button's extra steps and timed messages.</summary>
public sealed partial class MainMenu
{
    /// <summary>Panels over the menu close first on the back button: each step says whether it closed something.</summary>
    public readonly List<Func<bool>> BackSteps = [];

    /// <summary>Chooses the rating dialog the settings' RATE US opens.</summary>
    public Progress.RateUsOrientationManager? RatingDialogs;

    /// <summary>The message dialog with a text, hidden by itself after <paramref name="seconds"/> unless closed first.</summary>
    public void ShowMessage(string text, float seconds)
    {
        if (congoratText != null) congoratText.Content = text;
        congoratDialog?.SetActive(true);
        CancelInvoke(HideMessage);
        if (seconds > 0) Invoke(HideMessage, seconds);
    }

    public void HideMessage() => congoratDialog?.SetActive(false);
}
