using Skyramp.Ads.Facade;
using Skyramp.Platform.UI;

namespace Skyramp.Game.Menu;

public sealed partial class MainMenu
{
    /// <summary>The settings' PRIVACY CHOICES: the consent question again, over the menu; the focus comes back to the button after.</summary>
    public void privacyChoices()
    {
        var button = settingPanel?.FindChild("Rows/PrivacyChoices")?.GetComponent<Button>();
        Ads?.ChangeConsent(_ =>
        {
            if (button is { IsActiveAndEnabled: true }) Engine.UI.Focus(button);
        });
    }
}
