using System.Globalization;
using Skyramp.Ads.Services;

namespace Skyramp.Ads.Facade;

/// <summary>The review prompt after the configured level: the game's own rating panel, or the store's review.</summary>
public sealed partial class Ravenquill
{
    public const string UserReviewKey = "userhasreviewed";

    /// <summary>The store's review; tests hand one in, otherwise the store page of the settings.</summary>
    public IStoreReview? StoreReview { get; init; }
    IStoreReview? storeReview;

    /// <summary>The game's own rating panel: opens it and answers whether it came up.</summary>
    public Func<bool>? RateUsDialog { get; set; }

    enum ReviewFlow { NotPrepared, Prepared, Gone }
    ReviewFlow reviewFlow;
    bool flg_openGoogleReviewDialog;

    public void setUserReviewValue(int value) => Engine.Prefs.SetInt(UserReviewKey, value);
    public int getUserReviewValue() => Engine.Prefs.GetInt(UserReviewKey, 0);

    /// <summary>Asks for a review after <paramref name="currentGameLevel"/>; answers whether a prompt really opened.</summary>
    public bool ShowRateUsDialog(int currentGameLevel)
    {
        if (Firebase.isQualityPoor()) return false;
        if (!EnableInAppReview)
        {
            log("Review System is Disabled.");
            return false;
        }
        log("Review System is Enabled. Starting Review Logic.");
        if (getUserReviewValue() != 0)
        {
            log("Cannot Show Review, Already done by User.");
            return false;
        }
        if (currentGameLevel != UserReviewLevelNo)
        {
            log("Level Not Matched.Rating Dialog will not be shown." + currentGameLevel.ToString(CultureInfo.InvariantCulture)
                + "/" + UserReviewLevelNo.ToString(CultureInfo.InvariantCulture));
            return false;
        }
        log("Level Matched.Trying to Show Rating Dialog");
        if (byPassCutomRateUsDialog) return ShowStoreReview();
        var shown = false;
        try { shown = RateUsDialog?.Invoke() == true; }
        catch (Exception e) { log("Rate us dialog failed: " + e.Message); }
        if (!shown) log("Rate us dialog could not be shown.");
        return shown;
    }

    /// <summary>Asks the frame step to launch the store's review.</summary>
    public void openReviewDialogByGoogle() => flg_openGoogleReviewDialog = true;

    void ReviewStep()
    {
        if (!flg_openGoogleReviewDialog) return;
        flg_openGoogleReviewDialog = false;
        ShowStoreReview();
    }

    /// <summary>Prepares the store's review flow, once per run.</summary>
    public void loadReviewData()
    {
        if (!EnableInAppReview)
        {
            log("Cannot Show inApp Review its Disabled.");
            return;
        }
        if (reviewFlow != ReviewFlow.NotPrepared) return;
        storeReview ??= StoreReview ?? new StorePageReview(Settings.Services.StorePageUrl);
        string? error;
        try { error = storeReview.Prepare(); }
        catch (Exception e) { error = e.GetType().Name; }
        if (error != null)
        {
            log("inAppReviewDialog Error While Loading.: " + error);
            reviewFlow = ReviewFlow.Gone;
            return;
        }
        reviewFlow = ReviewFlow.Prepared;
    }

    /// <summary>
    /// Launches the prepared flow, at most once per run. The app-open pause is taken only for a review that
    /// really opened (the player comes back from it); a failed one neither pauses nor claims success.
    /// </summary>
    public bool ShowStoreReview()
    {
        if (!EnableInAppReview)
        {
            log("Cannot Show inApp Review its Disabled.");
            return false;
        }
        loadReviewData();
        if (reviewFlow != ReviewFlow.Prepared || storeReview == null)
        {
            log("inAppReviewDialog: Review Manager is Null or _playReviewInfo is Null because it has Failed or Shown once.");
            return false;
        }
        log("inAppReviewDialog: Tyring to launch Review Dialog.");
        reviewFlow = ReviewFlow.Gone;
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
        pauseOpenAdsTemporarily();
        enableOpenAdsWhichWereTemporarilyPaused();
        logEvent("inAppReviewDialogShown");
        return true;
    }
}
