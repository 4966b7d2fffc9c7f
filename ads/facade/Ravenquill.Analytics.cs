/*
 * Gives the game and the ad layer one object to call for analytics, while the state stays with its
 * owners. The on/off switches live in AnalyticsSwitches; the report buffer, lifetime value, play
 * days and Firebase reports hang off the AnalyticsHub. Properties read and write straight through
 * on each access, so code that goes to the owner directly sees the same values. Both owners come
 * from services, which must be in place before these members are used.
 */
using Skyramp.Ads.Analytics;
using Skyramp.Ads.Formats;
using Skyramp.Ads.Layer;
using Format = Skyramp.Ads.Analytics.FirebaseManager.AdFormats;

namespace Skyramp.Ads.Facade;

// The analytics pipeline's operations as the game and the layer's own parts call them, forwarded unchanged.
public sealed partial class Ravenquill
{
    /// <summary>
    /// Tied to the buffer's own constant at compile time, so the two limits cannot drift apart.
    /// </summary>
    public const int MaxBufferedReports = ReportBuffer.MaxReports;

    /// <summary>
    /// A service of its own beside the hub; the properties from EnableByteBrew to isTestModeEnabled
    /// write into it.
    /// </summary>
    public AnalyticsSwitches AnalyticsSwitches => services.AnalyticsSwitches;
    public AnalyticsHub Analytics => services.Analytics;

    /// <summary>Where the reports go: the events file of the data folder, or memory.</summary>
    public IEventSink EventSink => Analytics.Sink;
    /// <summary>
    /// Can be null, so callers check first; the debugger, for one, leaves out its outbox line when
    /// there is no pipeline.
    /// </summary>
    public AnalyticsPipeline? Pipeline => Analytics.Pipeline;
    public FirebaseManager Firebase => Analytics.Reports;
    public ByteBrewHelper? ByteBrew => Analytics.ByteBrew;
    public Ravenquill_AppsFlyer AppsFlyer => Analytics.Attribution;

    public bool EnableByteBrew { get => AnalyticsSwitches.ByteBrewEnabled; set => AnalyticsSwitches.ByteBrewEnabled = value; }
    public bool EnableAppsflyer { get => AnalyticsSwitches.AttributionEnabled; set => AnalyticsSwitches.AttributionEnabled = value; }
    public bool LogAFExtraEvents { get => AnalyticsSwitches.AttributionExtraEvents; set => AnalyticsSwitches.AttributionExtraEvents = value; }
    /// <summary>
    /// Separate from the rate below: setting RevenueSamplingRate does not touch this switch here.
    /// </summary>
    public bool RevenueSamplingEnabled { get => AnalyticsSwitches.RevenueSampling; set => AnalyticsSwitches.RevenueSampling = value; }
    public float RevenueSamplingRate { get => AnalyticsSwitches.RevenueSamplingRate; set => AnalyticsSwitches.RevenueSamplingRate = value; }
    public bool isMediaSourceGoogle { get => AnalyticsSwitches.MediaSourceGoogle; set => AnalyticsSwitches.MediaSourceGoogle = value; }
    public bool isTestModeEnabled { get => AnalyticsSwitches.TestMode; set => AnalyticsSwitches.TestMode = value; }
    /// <summary>
    /// Kept by the hub, not by AnalyticsSwitches, and the two log switches after it are kept by
    /// FirebaseManager. Replacing the switches object would not carry these three along.
    /// </summary>
    public bool enableFirebaseLogs { get => Analytics.CustomLogs; set => Analytics.CustomLogs = value; }
    public bool logRequestsToAnalytics { get => Firebase.logAdRequests; set => Firebase.logAdRequests = value; }
    public bool logBannersDataToAnalytics { get => Firebase.logBannerAdData; set => Firebase.logBannerAdData = value; }
    public float getRevenueSampleRate() => RevenueSamplingRate;
    /// <summary>
    /// Goes through the property, so getRevenueSampleRate reads the same value back. The rate is
    /// passed on as given, with no range check at this level.
    /// </summary>
    public void setRevenueSamplingRate(float rate) => RevenueSamplingRate = rate;

    /// <summary>The attribution service's revenue postbacks.</summary>
    public IRevenuePostbacks? Postbacks { get => Analytics.Buffer.Postbacks; set => Analytics.Buffer.Postbacks = value; }

    public bool AnalyticsCollectionEnabled => Analytics.CollectionEnabled;
    public void SetAnalyticsCollectionEnabled(bool enabled) => Analytics.SetCollectionEnabled(enabled);

    public bool ServicesStarted => Analytics.ServicesStarted;
    public void StartServices(string place) => Analytics.StartServices(place);
    public bool StopServices(TimeSpan commitTime) => Analytics.StopServices(commitTime);

    /// <summary>The consent answer (and any change of it), for the attribution service.</summary>
    public void OnConsentResult(bool gdprApplies, bool consentGiven) => AppsFlyer.SetConsent(gdprApplies, consentGiven);

    // The buffer
    public bool isAttributionReady => Analytics.AttributionReady;
    public bool ShouldBufferReports => Analytics.Buffer.ShouldBuffer;
    /// <summary>
    /// No copy is made here; a caller that needs a fixed snapshot across later adds or pushes
    /// should take its own.
    /// </summary>
    public IReadOnlyList<AdData> BufferedReports => Analytics.Buffer.Reports;
    public int BufferDropped => Analytics.Buffer.Dropped;
    public void setBufferDataObjs(AdData obj) => Analytics.Buffer.Add(obj);
    internal void ReportShowRequest(Format format, Placeholders placement, string sub, string platform) => Analytics.Buffer.ShowRequested(format, placement, sub, platform);
    /// <summary>
    /// The delayed push belongs to the hub, while pushBufferData calls the buffer directly with no
    /// delay.
    /// </summary>
    public void CallPushBufferDataAfterDelay(float delay) => Analytics.PushAfter(delay);
    public void pushBufferData() => Analytics.Buffer.Push();

    // Lifetime value
    public double userLevelLTV => Analytics.Value.Total;
    /// <summary>
    /// Returns the PreviousTotal of the value tracker; nothing here ties it to one day, whatever
    /// the name says.
    /// </summary>
    public double previousOnedayAdRevenueCache => Analytics.Value.PreviousTotal;
    public string AdFormat => Analytics.Value.LastFormat;
    public void updateUserLevelLTV(double value, string format) => Analytics.Value.Add(value, format);
    /// <summary>
    /// Takes no amount, since it works on what the tracker already holds from updateUserLevelLTV.
    /// No thread switch is made here, so the name is a duty of the caller.
    /// </summary>
    public void updateUserLevelLTVOnMainThread() => Analytics.Value.Book();
    /// <summary>
    /// Goes to Firebase with both totals supplied by the caller; the tracker's own Total is not
    /// read here.
    /// </summary>
    public void LogTcpaFirebaseAdRevenueEvent(double previousAdsLTV, double currentAdsLTV, string format) => Firebase.LogLtvThresholds(previousAdsLTV, currentAdsLTV, format);

    // Days and the time of day
    public int UserDayPlayingTheGame { get => Analytics.Days.Days; set => Analytics.Days.Days = value; }
    /// <summary>
    /// Runs the Count method, where UserDayPlayingTheGame only reads or sets the stored number.
    /// </summary>
    public int CalculateDaysPlayingGame() => Analytics.Days.Count();
    /// <summary>
    /// Static, so a label can be had without a facade or its services.
    /// </summary>
    public static string TimeOfTheDayLabel(int hour) => PlayDays.TimeOfTheDayLabel(hour);
    public void LogGameStartTimeOfTheDay() => Analytics.Days.LogGameStartTimeOfTheDay(Firebase);

    /// <summary>The layer's last log lines, kept whether or not logging is on.</summary>
    public IEnumerable<string> RecentDecisions => Logger.Recent;
}
