using System.Globalization;
using Skyramp.Ads.Formats;
using Skyramp.Ads.Services;
using Skyramp.Platform.Store;

namespace Skyramp.Ads.Layer;

/// <summary>The review prompt after the configured level: the game's own rating panel, or the store's review.</summary>
public sealed class ReviewService(PrefStore prefs, Func<IStoreReview> makeStoreReview, AdShowState shared, Func<bool> qualityPoor, Action<string> log, Action<string> logEvent)
{
    public const string UserReviewKey = "userhasreviewed";

    enum Flow { NotPrepared, Prepared, Gone }
    Flow flow;
    IStoreReview? storeReview;
    bool storeReviewAsked;

    // Switches from the configuration document.
    public bool Enabled { get; set; }
    public int LevelNo { get; set; } = 3;
    public bool BypassCustomDialog { get; set; }
    /// <summary>Which of the game's two rating dialogs to show (1 or 2).</summary>
    public int DialogType { get; set; } = 2;

    /// <summary>The game's own rating panel: opens it and answers whether it came up.</summary>
    public Func<bool>? RateUsDialog { get; set; }

    public void SetUserReviewValue(int value) => prefs.SetInt(UserReviewKey, value);
    public int UserReviewValue => prefs.GetInt(UserReviewKey, 0);

    /// <summary>Asks for a review after <paramref name="currentGameLevel"/>; answers whether a prompt really opened.</summary>
    public bool ShowRateUsDialog(int currentGameLevel)
    {
        if (qualityPoor()) return false;
        if (!Enabled)
        {
            log("Review System is Disabled.");
            return false;
        }
        log("Review System is Enabled. Starting Review Logic.");
        if (UserReviewValue != 0)
        {
            log("Cannot Show Review, Already done by User.");
            return false;
        }
        if (currentGameLevel != LevelNo)
        {
            log("Level Not Matched.Rating Dialog will not be shown." + currentGameLevel.ToString(CultureInfo.InvariantCulture)
                + "/" + LevelNo.ToString(CultureInfo.InvariantCulture));
            return false;
        }
        log("Level Matched.Trying to Show Rating Dialog");
        if (BypassCustomDialog) return ShowStoreReview();
        var shown = false;
        try { shown = RateUsDialog?.Invoke() == true; }
        catch (Exception e) { log("Rate us dialog failed: " + e.Message); }
        if (!shown) log("Rate us dialog could not be shown.");
        return shown;
    }

    /// <summary>Asks the frame step to launch the store's review.</summary>
    public void AskForStoreReview() => storeReviewAsked = true;

    public void Step()
    {
        if (!storeReviewAsked) return;
        storeReviewAsked = false;
        ShowStoreReview();
    }

    /// <summary>Prepares the store's review flow, once per run.</summary>
    public void Prepare()
    {
        if (!Enabled)
        {
            log("Cannot Show inApp Review its Disabled.");
            return;
        }
        if (flow != Flow.NotPrepared) return;
        storeReview ??= makeStoreReview();
        string? error;
        try { error = storeReview.Prepare(); }
        catch (Exception e) { error = e.GetType().Name; }
        if (error != null)
        {
            log("inAppReviewDialog Error While Loading.: " + error);
            flow = Flow.Gone;
            return;
        }
        flow = Flow.Prepared;
    }

    /// <summary>
    /// Launches the prepared flow, at most once per run. The app-open pause is taken only for a review that
    /// really opened (the player comes back from it); a failed one neither pauses nor claims success.
    /// </summary>
    public bool ShowStoreReview()
    {
        if (!Enabled)
        {
            log("Cannot Show inApp Review its Disabled.");
            return false;
        }
        Prepare();
        if (flow != Flow.Prepared || storeReview == null)
        {
            log("inAppReviewDialog: Review Manager is Null or _playReviewInfo is Null because it has Failed or Shown once.");
            return false;
        }
        log("inAppReviewDialog: Tyring to launch Review Dialog.");
        flow = Flow.Gone;
        string? error;
        try { error = storeReview.Launch(); }
        catch (Exception e) { error = e.GetType().Name; }
        if (error != null)
        {
            log("inAppReviewDialog Error While Showing..: " + error);
            logEvent("inAppReviewDialogFailed");
            return false;
        }
        log("inAppReviewDialog Showing");
        shared.pauseOpenAdsTemporarily();
        shared.enableOpenAdsWhichWereTemporarilyPaused();
        logEvent("inAppReviewDialogShown");
        return true;
    }
}
