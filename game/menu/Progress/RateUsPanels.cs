using System.Collections;
using Skyramp.Ads.Facade;
using Skyramp.Game.State;
using Skyramp.Platform.Core;
using Skyramp.Platform.Os;
using Skyramp.Platform.Rendering;
using Skyramp.Platform.UI;

namespace Skyramp.Game.Menu.Progress;

/// <summary>A five-star rating: four or five stars send the player to the store page and count as rated.</summary>
public sealed class RateUsPanel : Behaviour
{
    /// <summary>The ad layer; null in a game made without one.</summary>
    public Ravenquill? Ads { get; init; }
    public Graphic[] stars = [];
    public GameObject? rateUsPanel;
    /// <summary>Opens an address; a test records it instead.</summary>
    public Func<string, bool> OpenLink = Links.Open;
    static readonly Color Lit = new(255, 200, 40), Unlit = new(70, 76, 96);

    protected override void OnEnable()
    {
        foreach (var s in stars) s.Color = Unlit;
    }

    public void StarClicked(int id)
    {
        for (int i = 0; i < stars.Length; i++) stars[i].Color = i <= id ? Lit : Unlit;
        if (id > 2)
        {
            Engine.Prefs.SetInt(GameConstants.rateUsClicked, 1);
            Ads?.logEvent("RateUsNowClicked");
            Invoke(openUrl, 0.2f);
        }
        Invoke(DisableRateusPanel, 0.3f);
    }

    public void openUrl() => OpenLink(MenuLinks.Shipped.StorePage);

    public void DisableRateusPanel() => (rateUsPanel ?? GameObject).SetActive(false);
}

/// <summary>Picks one of four rating dialogs: by the window's shape, and by the review dialog type the ad layer is configured with.</summary>
public sealed class RateUsOrientationManager : Behaviour
{
    /// <summary>The ad layer; null in a game made without one.</summary>
    public Ravenquill? Ads { get; init; }
    public GameObject? LandscapeDialogType1, PortraitDialogType1, LandscapeDialogType2, PortraitDialogType2;
    /// <summary>The review type when the ad layer is not there.</summary>
    public int fallbackType = 2;

    public GameObject? Choose()
    {
        var portrait = Engine.Renderer.Height > Engine.Renderer.Width;
        var type = Ads?.ReviewDialogType ?? fallbackType;
        return type == 1 ? portrait ? PortraitDialogType1 : LandscapeDialogType1
            : portrait ? PortraitDialogType2 : LandscapeDialogType2;
    }

    public GameObject? Show()
    {
        var d = Choose();
        d?.SetActive(true);
        return d;
    }
}

/// <summary>
/// A short offer over the garage: a locked bike for one ride, for a video the player taps for. The
/// count-down only closes the offer; no video ever starts by itself.
/// </summary>
public sealed class UnlockOnceHandler : Behaviour
{
    /// <summary>The ad layer; null in a game made without one.</summary>
    public Ravenquill? Ads { get; init; }
    public Image? imageToFill;
    public Label? countdownText;
    public bool isUnlockOnce;
    public int bike;
    public MainMenu? menu;

    protected override void OnEnable()
    {
        isUnlockOnce = false;
        if (imageToFill != null) imageToFill.FillAmount = 1;
        if (countdownText != null) countdownText.Content = "5";
        StartCoroutine(CountDown());
    }

    IEnumerator CountDown()
    {
        for (int i = 5; i > 0; i--)
        {
            if (countdownText != null) countdownText.Content = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (imageToFill != null) imageToFill.FillAmount = i / 5f;
            yield return new WaitForSeconds(1f);
        }
        GameObject.SetActive(false);
    }

    /// <summary>The player's tap: the video, and on its completion the ride.</summary>
    public void WatchVideo()
    {
        StopAllCoroutines();
        var ads = Ads;
        var which = bike;
        GameObject.SetActive(false);
        if (ads == null) { menu?.VideoNotAvailiable(); return; }
        ads.showRewardedVideoAds(Ravenquill.Placeholders.Selection, "UnlockOnce", () => UnlockBikeOnce(which), () => menu?.VideoNotAvailiable());
    }

    public void UnlockBikeOnce(int which)
    {
        isUnlockOnce = true;
        menu?.TryOnceVideoComplete(which);
    }

    public void Close() => GameObject.SetActive(false);
}
