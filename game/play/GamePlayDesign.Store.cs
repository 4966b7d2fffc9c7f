using System.Collections;
using Skyramp.Ads.Facade;
using Skyramp.Game.Menu;
using Skyramp.Platform.Core;
using Skyramp.Platform.Os;
using Skyramp.Platform.UI;

namespace Skyramp.Game.Play;

// The result panel's rating button and the loading text shown while a video's reward loads the next scene.
public sealed partial class GamePlayDesign
{
    public const int LoadingTicks = 51;
    public Label? loading_text;
    Routine? loadingRoutine;

    /// <summary>Opens the game's own store page, where the player rates it.</summary>
    public void RateUS()
    {
        Links.Open(MenuLinks.Shipped.StorePage);
        Ads?.logEvent("RateUsNowClicked");
    }

    /// <summary>Animates the loading text for about five seconds; a scene load ends it sooner.</summary>
    public void RewardedVideo()
    {
        if (loadingRoutine != null) StopCoroutine(loadingRoutine);
        loadingRoutine = StartCoroutine(LoadingText());
    }

    IEnumerator LoadingText()
    {
        if (loading_text is { GameObject.ActiveInHierarchy: true }) loading_text.Content = "Loading";
        // Only this text's own routine stops at the end: the level's other timed steps go on.
        for (int tick = 1; tick <= LoadingTicks; tick++)
        {
            yield return new WaitForSeconds(0.1f);
            if (loading_text is { GameObject.ActiveInHierarchy: true }) loading_text.Content = "Loading" + new string('.', tick % 4);
        }
        loadingRoutine = null;
    }
}
