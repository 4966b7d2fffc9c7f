using System.Globalization;
using System.Text.Json;
using Skyramp.Ads.Facade;
using Skyramp.Ads.Formats;
using Skyramp.Ads.Layer;
using Skyramp.Ads.Networks;
using Skyramp.Ads.Services;
using Skyramp.Platform.Core;
using Format = Skyramp.Ads.Analytics.FirebaseManager.AdFormats;

namespace Skyramp.Ads.Analytics;

/// <summary>
/// What the local attribution service answers about this install: organic unless the settings name a media
/// source, so a studio can try a campaign install (a media source with "google" in it turns on the AdMob override).
/// </summary>
// Properties with a default are settable, not init-only: the generated reader drops an init property's default when the file leaves it out.
public sealed record AttributionSettings
{
    /// <summary>"Organic" or "Non-organic".</summary>
    public string Status { get; set; } = "Organic";
    public string? MediaSource { get; init; }
    public string? Campaign { get; init; }
    /// <summary>Real seconds from the start to the conversion data.</summary>
    public double DelaySeconds { get; set; } = 1;
    /// <summary>Set: the conversion data fails with this error.</summary>
    public string? Error { get; init; }
    /// <summary>The conversion data never comes.</summary>
    public bool NeverAnswer { get; init; }

    public string Payload()
    {
        var o = new Dictionary<string, string> { ["af_status"] = Status };
        if (MediaSource != null) o["media_source"] = MediaSource;
        if (Campaign != null) o["campaign"] = Campaign;
        return JsonSerializer.Serialize(o, AdsJson.Default.DictionaryStringString);
    }
}

/// <summary>The attribution service's consent data as last set: each of the four true, false or unset.</summary>
public sealed record AttributionConsent(bool TcfCollection, bool? SubjectToGdpr, bool? ConsentForDataUsage, bool? ConsentForAdsPersonalization, bool? ConsentForAdStorage);

/// <summary>
/// The attribution wrapper: its start, its conversion data (which tells installs from Google ads), the revenue
/// postbacks of paid impressions (full or, when sampled out, a plain event) and the level postback. The service
/// itself is local: its events go through the analytics pipeline as the "appsflyer" service.
/// </summary>
public sealed class Ravenquill_AppsFlyer : Behaviour, IRevenuePostbacks
{
    const string NotReady = "Either AppsFlyer SDK is not Inited or AppsFlyer Ravenquill Obj is Not Placed in Scene";
    static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    public required AdLog Logger { get; init; }
    public required AnalyticsSwitches Switches { get; init; }
    public required FirebaseManager Reports { get; init; }
    public required MainThreadQueue MainThread { get; init; }
    /// <summary>Turns analytics collection on for an install from a Google campaign.</summary>
    public Action<bool>? CollectionEnabled { get; init; }
    /// <summary>Initialised, or the conversion data failed.</summary>
    public Action? AttributionChanged { get; init; }
    public required IEventSink Sink { get; init; }
    /// <summary>The push service whose token lets attribution measure uninstalls.</summary>
    public IMessagingTokens? Messaging { get; init; }
    public AttributionSettings Service { get; init; } = new();
    /// <summary>The sampling draw, 0 to 1; a test may fix it.</summary>
    public Func<float>? Roll { get; set; }

    public bool AppsFlyerInit_Sent { get; private set; }
    public bool ObjAddedToScene { get; private set; }
    public bool isAppsFlyerInitialized { get; private set; }
    /// <summary>The request-response handler still has to be attached, in the next frame step.</summary>
    public bool callbackNotSet { get; private set; }
    public bool ResponseHandlerAttached { get; private set; }
    /// <summary>The service's own lines are printed: set from test mode when it starts.</summary>
    public bool IsDebug { get; private set; }
    /// <summary>The push token registered for uninstall measurement, once there is one.</summary>
    public string? UninstallToken { get; private set; }
    /// <summary>The conversion data failed: attribution will not become ready this run.</summary>
    public bool ConversionFailed { get; private set; }
    public AttributionConsent? Consent { get; private set; }
    /// <summary>The app is directed at children: nothing is shared for attribution.</summary>
    public bool ChildDirected { get; set; }
    Random random = new(1);
    bool sceneTestMode;

    // The service prints its own lines only in debug, whatever the layer's switch says.
    void AFLog(string what, string text)
    {
        if (IsDebug) Platform.Logging.Log.Info("AppsFlyer: " + what + " " + text);
    }

    protected override void Awake()
    {
        ObjAddedToScene = true;
        sceneTestMode = Switches.TestMode; // the scene's value: the start-up resets test mode before the service starts
        random = new Random(Engine.Seed + 3);
    }

    public void initAppsFlyer()
    {
        if (!ObjAddedToScene || !Switches.AttributionEnabled)
        {
            Logger.Write("AppsFlyer Obj is Not Added to Scene.");
            return;
        }
        callbackNotSet = true;
        IsDebug = sceneTestMode;
        // Consent data waits for the consent answer (SetConsent); a start value is not an answer.
        if (!Service.NeverAnswer) StartCoroutine(ConversionData());
        if (Reports.FirebaseOkToUse && Messaging != null)
        {
            try { Messaging.Request(token => MainThread.Post(() => OnTokenReceived(token))); }
            catch (Exception e) { Logger.Write("Push token not available: " + e.Message); }
        }
        AppsFlyerInit_Sent = true;
    }

    protected override void OnEnable()
    {
        if (AppsFlyerInit_Sent && !callbackNotSet) callbackNotSet = true;
    }

    protected override void Update()
    {
        if (!callbackNotSet) return;
        callbackNotSet = false;
        ResponseHandlerAttached = true;
    }

    protected override void OnDisable() => ResponseHandlerAttached = false;

    /// <summary>Every answer of the service to a request; nobody hears it while the handler is not attached.</summary>
    void Answered(int status) => MainThread.Post(() =>
    {
        if (ResponseHandlerAttached) AppsFlyerOnRequestResponse(status);
    });

    void AppsFlyerOnRequestResponse(int statusCode)
    {
        var code = statusCode.ToString(Invariant);
        AFLog("AppsFlyerOnRequestResponse", " status code " + code);
        Logger.Write("AppsFlyerOnRequestResponse status code " + code);
    }

    /// <summary>Each push token the messaging service hands over goes to uninstall measurement; the log sees only its end.</summary>
    void OnTokenReceived(string token)
    {
        if (string.IsNullOrWhiteSpace(token) || token.Length > 4096) return;
        if (token == UninstallToken) return;
        UninstallToken = token;
        var masked = LocalMessagingTokens.Mask(token);
        AFLog("updateServerUninstallToken", masked);
        // Whole to the attribution side, which cannot reach the device with a masked one.
        Sink.Write(AnalyticsService.AppsFlyer, "af_uninstall_token", [new("token", new SecretText(token))], Answered);
        Logger.Write("Uninstall token registered: " + masked);
    }

    System.Collections.IEnumerator ConversionData()
    {
        yield return new WaitForSecondsRealtime((float)SettingBounds.Clamp("Attribution.DelaySeconds", Service.DelaySeconds));
        if (Service.Error is { } error) onConversionDataFail(error);
        else onConversionDataSuccess(Service.Payload());
    }

    /// <summary>
    /// The consent answer, and any later change of it. Outside GDPR nothing is asked and data use is allowed;
    /// inside, the answer decides. A child-directed app never shares.
    /// </summary>
    public void SetConsent(bool gdprApplies, bool consentGiven)
    {
        Consent = ChildDirected
            ? new AttributionConsent(false, false, false, null, null)
            : new AttributionConsent(gdprApplies, gdprApplies, !gdprApplies || consentGiven, null, null);
        Logger.Write($"AppsFlyer consent: subject to GDPR {Consent.SubjectToGdpr}, data usage {Consent.ConsentForDataUsage}");
    }

    public void onConversionDataSuccess(string conversionData)
    {
        AFLog("onConversionDataSuccess", conversionData);
        isAppsFlyerInitialized = true;
        try
        {
            using var doc = JsonDocument.Parse(conversionData);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return;
            var root = doc.RootElement;
            if (root.TryGetProperty("af_status", out var status))
            {
                if (status.ValueKind == JsonValueKind.String && status.GetString() == "Non-organic")
                {
                    string Read(string key) => root.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : "Unknown";
                    var media = Read("media_source");
                    var campaign = Read("campaign");
                    AFLog("onConversionDataSuccess - Non-organic Install from " + media + ", campaign: " + campaign, "");
                    if (media.Contains("google", StringComparison.OrdinalIgnoreCase))
                    {
                        CollectionEnabled?.Invoke(true);
                        Switches.MediaSourceGoogle = true;
                        Logger.Write("Media Source is Google Enabling Firebase Analytics");
                    }
                }
                else AFLog("onConversionDataSuccess - Organic Install", "");
            }
        }
        catch (JsonException) { }
        finally { AttributionChanged?.Invoke(); }
    }

    public void onConversionDataFail(string error)
    {
        AFLog("onConversionDataFail", error);
        Logger.Write("AF Conversion Data Failed with Eroor " + error);
        ConversionFailed = true;
        AttributionChanged?.Invoke();
    }

    /// <summary>Answers whether the full postback goes out for this impression.</summary>
    public bool ShouldSendToDefault(string label)
    {
        var roll = Roll?.Invoke() ?? (float)random.NextDouble();
        Logger.Write(string.Format(Invariant, "🎲 Roll for {0}: {1:F2}", label, roll));
        return roll <= Switches.RevenueSamplingRate;
    }

    void InApp(string name, params (string Key, string Value)[] values) =>
        Sink.Write(AnalyticsService.AppsFlyer, name, Array.ConvertAll(values, v => new EventParameter(v.Key, v.Value)), Answered);

    static string Revenue10(double revenue) => revenue.ToString("F10", Invariant);

    void AdRevenue(string monetisation, string mediation, string currency, double revenue, params (string Key, string Value)[] extra)
    {
        var values = new List<EventParameter>
        {
            new("monetization_network", monetisation), new("mediation_network", mediation), new("currency", currency), new("revenue", revenue),
        };
        foreach (var (k, v) in extra) values.Add(new(k, v));
        Sink.Write(AnalyticsService.AppsFlyer, "af_ad_revenue", values, Answered);
    }

    bool Started()
    {
        if (AppsFlyerInit_Sent && ObjAddedToScene) return true;
        Logger.Write(NotReady);
        return false;
    }

    public void trackMaxRevenue(MaxAdInfo adInfo, Format format)
    {
        if (!Started()) return;
        if (Switches.RevenueSampling)
        {
            Logger.Write("AppsFlyer Sampled Data for Max is Enabled.");
            if (!ShouldSendToDefault(format.ToString()))
            {
                var text = Revenue10(adInfo.Revenue);
                InApp("ad_revenue", ("af_revenue", text), ("af_currency", "USD"), ("ad_network", adInfo.NetworkName), ("ad_format", format.ToString()));
                Logger.Write("MMP Log Successful for Max Sampled Data Logged with EventName ad_revenue and Format " + format + " and Revenue " + text);
                return;
            }
        }
        else Logger.Write("AppsFlyer Sampled Data for Max is Disabled.");
        AdRevenue(adInfo.NetworkName, "applovin_max_sdk", "USD", adInfo.Revenue, ("ad_unit", adInfo.AdUnitIdentifier), ("ad_type", adInfo.AdFormat));
        Logger.Write(string.Format(Invariant, "MMP Log Successful for Max Data Logged with EventName af_ad_revenue and Format {0} and Revenue {1}", format, adInfo.Revenue));
        ExtraView(format);
    }

    public void trackAdmobRevenue(AdmobAdValue adValue, Format format)
    {
        if (!Started()) return;
        var revenue = (double)(adValue.ValueMicros / 1_000_000f);
        if (Switches.RevenueSampling)
        {
            Logger.Write("AppsFlyer Sampled Data for Admob is Enabled.");
            if (!ShouldSendToDefault(format.ToString()))
            {
                var text = Revenue10(revenue);
                InApp("ad_revenue", ("af_revenue", text), ("af_currency", adValue.CurrencyCode), ("ad_network", "AdMob"), ("ad_format", format.ToString()));
                Logger.Write("MMP Log Successful for Admob Sampled Data Logged with EventName ad_revenue and Format " + format + " and Revenue " + text);
                ExtraView(format);
                Logger.Write("MMP Revenue Log Successful for Admob Impression Data");
                return;
            }
        }
        else Logger.Write("AppsFlyer Sampled Data for Admob is Disabled.");
        AdRevenue("NoNetworkDefined", "google_admob", adValue.CurrencyCode, revenue, ("ad_type", format.ToString()));
        Logger.Write(string.Format(Invariant, "MMP Log Successful for Admob Data Logged with EventName af_ad_revenue and Format {0} and Revenue {1}", format, revenue));
        ExtraView(format);
        Logger.Write("MMP Revenue Log Successful for Admob Impression Data");
    }

    /// <summary>The plain revenue event of a banner whose data is kept from the full postback.</summary>
    public void PlainRevenue(string network, string currency, double revenue, Format format)
    {
        var values = new List<(string, string)> { ("af_revenue", Revenue10(revenue)) };
        if (currency.Length > 0) values.Add(("af_currency", currency));
        values.Add(("ad_network", network));
        values.Add(("ad_format", format.ToString()));
        InApp("ad_revenue", [.. values]);
    }

    void ExtraView(Format format)
    {
        if (format >= Format.OpenAd && Switches.AttributionExtraEvents) InApp("af_ad_view", ("ad_type", format.ToString()));
    }

    public void logAppsFlyerLevelAchieved(FirebaseManager.LevelStatus status, FirebaseManager.LevelType type, int level)
    {
        if (!Started()) return;
        if (status != FirebaseManager.LevelStatus.LevelComplete || !Switches.AttributionExtraEvents) return;
        var label = type + "_" + level.ToString(Invariant);
        InApp("af_level_achieved_" + label, ("Mode", type.ToString()));
        Logger.Write("AF Level Achieve Event Sent with Value " + label);
    }
}
