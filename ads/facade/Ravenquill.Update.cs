using System.Globalization;
using System.Reflection;
using Skyramp.Ads.Services;
using Skyramp.Platform.Os;

namespace Skyramp.Ads.Facade;

/// <summary>The app update: checked once per run; an available update is offered in the menu.</summary>
public sealed partial class Ravenquill
{
    /// <summary>The version being run; unset, the game's own (what <c>skyramp --version</c> prints).</summary>
    public Version? AppVersion { get; init; }
    public Version CurrentVersion => AppVersion ?? Assembly.GetEntryAssembly()?.GetName().Version ?? new Version(0, 0, 0);

    /// <summary>The last check's outcome, once it is in.</summary>
    public UpdateResult? UpdateCheckResult { get; private set; }
    /// <summary>An update the player is being offered; cleared when they answer.</summary>
    public UpdateInfo? UpdateOffer { get; private set; }
    bool updateChecked;

    /// <summary>Starts the check (at most once per run) when forced updates are on and the device is not held back.</summary>
    public void startCheckingForAnUpdate()
    {
        if (updateChecked || !EnableForceUpdate || Firebase.isQualityPoor()) return;
        var check = new UpdateCheck(Settings.Services.UpdateCheckUrl, SettingBounds.Seconds("Services.UpdateCheckTimeoutSeconds", Settings.Services.UpdateCheckTimeoutSeconds),
            CurrentVersion, RunOnMainThread);
        if (!check.HasAddress) return;
        updateChecked = true;
        check.Check(OnUpdateChecked);
    }

    void OnUpdateChecked(UpdateResult r)
    {
        UpdateCheckResult = r;
        if (r.Decision == UpdateDecision.CheckFailed)
        {
            log("App Update Check Failed with Error: " + r.Error);
            return;
        }
        var info = r.Info!;
        log("App Update Check is Successful.Starting Update Logic with Staneless Days: "
            + (info.StalenessDays?.ToString(CultureInfo.InvariantCulture) ?? "") + " and Priroty: " + info.Priority.ToString(CultureInfo.InvariantCulture));
        if (r.Decision != UpdateDecision.Start)
        {
            log(r.Decision == UpdateDecision.UpToDate ? "No update available." : "An update is available but the flexible kind is not allowed.");
            return;
        }
        UpdateOffer = info;
        log("App Update Started.");
        pauseOpenAdsTemporarily(); // the player may leave for the download page
    }

    /// <summary>The player's answer to the offer: open the download page, or later. Either way the offer goes.</summary>
    public bool CompleteUpdate(bool download)
    {
        var offer = UpdateOffer;
        if (offer == null) return false;
        UpdateOffer = null;
        log("App Update Finished.");
        enableOpenAdsWhichWereTemporarilyPaused();
        if (!download) return false;
        if (offer.DownloadPage == null || !Links.Open(offer.DownloadPage.AbsoluteUri))
        {
            log("Update Failed with Error: no download page");
            return false;
        }
        return true;
    }
}
