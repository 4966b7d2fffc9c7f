using Skyramp.Ads.Networks;
using Format = Skyramp.Ads.Analytics.FirebaseManager.AdFormats;

namespace Skyramp.Ads.Facade;

/// <summary>
/// One full-screen ad unit as the mediation debugger works it: loaded and shown straight on its network, outside
/// the game's placements and gates, so a studio can see each unit fill and play on its own. Load answers reach the
/// record as every load's do.
/// </summary>
public abstract class DebuggerUnit(string platform, Format format, string unit, Func<DateTime> now)
{
    /// <summary>When the debugger last asked for a load: a load answer after it makes the request's note old news.</summary>
    public DateTime? LoadAskedAt { get; private set; }

    protected void Asked()
    {
        Note = "load asked";
        LoadAskedAt = now();
    }

    public string Platform { get; } = platform;
    public Format Format { get; } = format;
    public string Unit { get; } = unit;
    /// <summary>What the debugger itself last did with the unit, if anything.</summary>
    public string? Note { get; protected set; }

    public abstract bool IsReady { get; }
    public abstract void Load();

    /// <summary>Shows the loaded ad; false, with a note, when none is ready.</summary>
    public bool Show()
    {
        if (!IsReady)
        {
            Note = "nothing loaded to show";
            return false;
        }
        Note = "shown";
        ShowLoaded();
        return true;
    }

    protected abstract void ShowLoaded();

    /// <summary>Every full-screen unit the settings name, MAX first.</summary>
    public static IReadOnlyList<DebuggerUnit> All(DebuggerContext ads)
    {
        var s = ads.Settings();
        var list = new List<DebuggerUnit>();
        void Max(IMaxFormat channel, Format format, string unit)
        {
            if (unit.Length > 0) list.Add(new MaxUnit(channel, format, unit, () => ads.Clock.UtcNow));
        }
        void Admob(Format format, string unit, Action<string, Action<IAdmobAd?, AdmobError?>> load)
        {
            if (unit.Length > 0) list.Add(new AdmobUnit(ads, format, unit, load));
        }
        Max(ads.Max.Interstitials, Format.Interestitial, s.MaxInterestitialUnitID);
        Max(ads.Max.RewardedAds, Format.RewardedVideo, s.MaxRewardedVideoUnitID);
        Max(ads.Max.AppOpenAds, Format.OpenAd, s.MaxOpenAdID);
        Admob(Format.Interestitial, s.AdmobInterID, ads.AdmobLoads.LoadInterstitial);
        Admob(Format.RewardedVideo, s.AdmobRVideoID, ads.AdmobLoads.LoadRewarded);
        Admob(Format.RewardedInterestitial, s.AdmobRVInterID, ads.AdmobLoads.LoadRewardedInterstitial);
        Admob(Format.OpenAd, s.AdmobOpenAdID, ads.AdmobLoads.LoadAppOpen);
        return list;
    }

    // MAX keeps one channel per format: the unit's ad is the network's to hold, and the game's manager of the
    // format hears of it as of any load.
    sealed class MaxUnit(IMaxFormat channel, Format format, string unit, Func<DateTime> now) : DebuggerUnit("Max", format, unit, now)
    {
        public override bool IsReady => channel.IsReady(Unit);

        public override void Load()
        {
            Asked();
            channel.Load(Unit);
        }

        protected override void ShowLoaded() => channel.Show(Unit);
    }

    // An AdMob ad is an object of its own: the debugger keeps the one it loaded, apart from the game's.
    sealed class AdmobUnit(DebuggerContext ads, Format format, string unit, Action<string, Action<IAdmobAd?, AdmobError?>> load)
        : DebuggerUnit("Admob", format, unit, () => ads.Clock.UtcNow)
    {
        IAdmobAd? ad;

        public override bool IsReady => ad?.CanShowAd() == true;

        public override void Load()
        {
            Asked();
            // The answer may come on any thread; it is taken in the next frame step.
            load(Unit, (loaded, error) => ads.MainThread.Post(() =>
            {
                ad?.Destroy();
                ad = loaded;
                Note = loaded != null ? "ready to show" : "no ad: " + (error?.Message ?? "no fill");
            }));
        }

        protected override void ShowLoaded()
        {
            var shown = ad!;
            ad = null;
            shown.Closed += shown.Destroy;
            shown.Show(_ => { });
        }
    }
}
