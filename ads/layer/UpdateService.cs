using System.Globalization;
using Skyramp.Ads.Formats;
using Skyramp.Ads.Services;
using Skyramp.Platform.Os;

namespace Skyramp.Ads.Layer;

/// <summary>The app update: checked once per run; an available update is offered in the menu.</summary>
public sealed class UpdateService(ServiceSettings settings, Version currentVersion, MainThreadQueue mainThread, AdShowState shared, Func<bool> qualityPoor, Action<string> log)
{
    bool checkedOnce;

    /// <summary>Forced updates are on (the configuration document's switch).</summary>
    public bool Enabled { get; set; } = true;
    public Version CurrentVersion => currentVersion;

    /// <summary>The last check's outcome, once it is in.</summary>
    public UpdateResult? CheckResult { get; private set; }
    /// <summary>An update the player is being offered; cleared when they answer.</summary>
    public UpdateInfo? Offer { get; private set; }

    /// <summary>Starts the check (at most once per run) when forced updates are on and the device is not held back.</summary>
    public void StartCheck()
    {
        if (checkedOnce || !Enabled || qualityPoor()) return;
        var check = new UpdateCheck(settings.UpdateCheckUrl, Facade.SettingBounds.Seconds("Services.UpdateCheckTimeoutSeconds", settings.UpdateCheckTimeoutSeconds),
            currentVersion, mainThread.Post);
        if (!check.HasAddress) return;
        checkedOnce = true;
        check.Check(OnChecked);
    }

    /// <summary>A finished check, on the main thread.</summary>
    public void OnChecked(UpdateResult r)
    {
        CheckResult = r;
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
        Offer = info;
        log("App Update Started.");
        shared.pauseOpenAdsTemporarily(); // the player may leave for the download page
    }

    /// <summary>The player's answer to the offer: open the download page, or later. Either way the offer goes.</summary>
    public bool Complete(bool download)
    {
        var offer = Offer;
        if (offer == null) return false;
        Offer = null;
        log("App Update Finished.");
        shared.enableOpenAdsWhichWereTemporarilyPaused();
        if (!download) return false;
        if (offer.DownloadPage == null || !Links.Open(offer.DownloadPage.AbsoluteUri))
        {
            log("Update Failed with Error: no download page");
            return false;
        }
        return true;
    }
}
