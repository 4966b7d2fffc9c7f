/*
 * Gives the game one object through which to reach connectivity, remote values, the review prompt,
 * the update check and the reminders. A call or property goes straight to the matching object in
 * `services`, which holds the state, so nothing is cached here and a value written is seen by the
 * service at once. The constants repeat those of the service classes, so a key is defined in one
 * place. Arguments and results pass through unchanged, which leaves checks and fallbacks to the
 * service.
 */
using Skyramp.Ads.Layer;
using Skyramp.Ads.Services;

namespace Skyramp.Ads.Facade;

// The services' operations as the game calls them, forwarded unchanged.
public sealed partial class Ravenquill
{
    // Connectivity and the no-internet dialog

    public const string EnableNoInternetCheckKey = ConnectionService.EnableNoInternetCheckKey;
    /// <summary>
    /// Looked up in `services` on every access, so `services` must be set before the members below
    /// are used.
    /// </summary>
    public ConnectionService Connection => services.Connection;

    /// <summary>The device reports a network.</summary>
    public bool checkForInternetOnly() => Connection.IsReachable;
    public bool checkForNoInternetDialog() => Connection.CheckForDialog();
    public bool getEnableNoInternetCheck() => Connection.NoInternetCheckEnabled;
    public void setEnableNoInternetCheck(bool value) => Connection.NoInternetCheckEnabled = value;
    public bool NoInternetDialogShown => Connection.DialogShown;
    public NoInternetDialog? NoInternetPanel => Connection.Panel;
    public void disableNoInternetDialog() => Connection.CloseDialog();
    public bool RetryNoInternet() => Connection.Retry();
    public void RefreshConnectivity(Action? done = null) => Connection.Refresh(done);
    public void QuitNoInternet() => Connection.Quit();

    // Remote values

    public const string LocalRemoteFile = RemoteValues.LocalFile;
    /// <summary>
    /// Compile-time aliases: a key changed in RemoteValues reaches other assemblies only when they
    /// are rebuilt.
    /// </summary>
    public const string AdsConfigKey = RemoteValues.AdsConfigKey, LTVKey = RemoteValues.LTVKey;
    public const string LevelModesKey = RemoteValues.LevelModesKey, LevelProgressionKey = RemoteValues.LevelProgressionKey;
    public const string DefaultLTVjson = RemoteValues.DefaultLTVjson;
    public RemoteValues Remote => services.Remote;

    public string LTVjson => Remote.LTVjson;
    public bool RemoteValuesApplied => Remote.Applied;
    public void LoadLocalRemoteValues(string dataDir) => Remote.LoadLocal(dataDir);
    /// <summary>
    /// The default travels with the key, so the service alone decides when it is the answer.
    /// </summary>
    public bool getRemoteValuebool(string key, bool DefaultValue) => Remote.GetBool(key, DefaultValue);
    public long getRemoteLong(string key, long DefaultValue) => Remote.GetLong(key, DefaultValue);
    public double getValueDouble(string key, double DefaultValue) => Remote.GetDouble(key, DefaultValue);
    public string getValueString(string key, string DefaultValue) => Remote.GetString(key, DefaultValue);

    // Review

    public const string UserReviewKey = ReviewService.UserReviewKey;
    public ReviewService Review => services.Review;

    public bool EnableInAppReview { get => Review.Enabled; set => Review.Enabled = value; }
    public int UserReviewLevelNo { get => Review.LevelNo; set => Review.LevelNo = value; }
    public bool byPassCutomRateUsDialog { get => Review.BypassCustomDialog; set => Review.BypassCustomDialog = value; }
    public int ReviewDialogType { get => Review.DialogType; set => Review.DialogType = value; }
    /// <summary>
    /// One slot: assigning replaces the panel set before. Handlers joined with += all run, but only
    /// the last one's answer is returned.
    /// </summary>
    public Func<bool>? RateUsDialog { get => Review.RateUsDialog; set => Review.RateUsDialog = value; }
    public void setUserReviewValue(int value) => Review.SetUserReviewValue(value);
    public int getUserReviewValue() => Review.UserReviewValue;
    public bool ShowRateUsDialog(int currentGameLevel) => Review.ShowRateUsDialog(currentGameLevel);
    /// <summary>
    /// Returns nothing, so the caller can't learn here whether a review opened; ShowStoreReview
    /// gives an answer.
    /// </summary>
    public void openReviewDialogByGoogle() => Review.AskForStoreReview();
    public void loadReviewData() => Review.Prepare();
    public bool ShowStoreReview() => Review.ShowStoreReview();

    // Update

    public UpdateService Updates => services.Updates;

    public bool EnableForceUpdate { get => Updates.Enabled; set => Updates.Enabled = value; }
    public Version CurrentVersion => Updates.CurrentVersion;
    /// <summary>
    /// Null is a possible answer here and for UpdateOffer, so callers test before reading either.
    /// </summary>
    public UpdateResult? UpdateCheckResult => Updates.CheckResult;
    public UpdateInfo? UpdateOffer => Updates.Offer;
    public void startCheckingForAnUpdate() => Updates.StartCheck();
    public bool CompleteUpdate(bool download) => Updates.Complete(download);

    // Notifications

    public ReminderService Reminders => services.Reminders;
    /// <summary>
    /// Reached through the reminder service and may be null, so check it before use.
    /// </summary>
    public DailyNotifications? Notifications => Reminders.Notifications;
}
