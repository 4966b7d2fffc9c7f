using System.Globalization;
using Skyramp.Ads.Facade;
using Skyramp.Game.State;
using Skyramp.Platform.Core;
using Skyramp.Platform.Store;
using Skyramp.Platform.UI;

namespace Skyramp.Game.Menu.Progress;

/// <summary>
/// Energy from 0 to 100, refilled 10 units every 180 seconds of real time, the time the game was closed
/// included; a video gives 10 more. Time is UTC seconds and only ever moves forward: a clock set back
/// refills nothing until it has caught up again, and a clock set forward fills at most to the cap.
/// </summary>
public sealed class EnergyManager : Behaviour
{
    public const float Max = 100, VideoReward = 10;
    public const long Day = 86400;
    /// <summary>When the spin wheel last paid out, UTC seconds like "LastPlayedTime".</summary>
    public const string SpinLastPayoutKey = "SpinLastPayoutTime";

    public float currentEnergy = Max;
    public float TimeInterval = 180;
    public long LastLoginTime;
    public Image? energyBarFiller, storeBarFiller;
    public Label? remainingTime, StoreRemainingTime, energyValue;
    public Button? watchVideoToGetEngergy;
    public GameObject? energyStorePanel, energyAdditionAnimation, spinWheel;
    public MainMenu? menu;
    /// <summary>How often the empty-energy report went out: once per time energy reaches 0, not every frame.</summary>
    public int ZeroReports { get; private set; }
    bool reportedEmpty;

    public static EnergyManager? In(Engine engine) => engine.Single<EnergyManager>();

    PrefStore Prefs => Engine.Prefs;

    /// <summary>Now in whole UTC seconds since 0001-01-01.</summary>
    public long getServerTime() => WallClock.Of(Engine).Now.Ticks / TimeSpan.TicksPerSecond;

    public static float StoredEnergy(PrefStore p) => Clamp(p.GetFloat(GameConstants.currentEnergy, Max));

    /// <summary>The energy a player has at <paramref name="now"/> (UTC seconds), refills since the last stamp included.</summary>
    public static float EnergyNow(PrefStore p, long now)
    {
        var e = StoredEnergy(p);
        var gap = now - Stamp(p);
        if (e >= Max || gap <= 0) return e;
        return Math.Min(Max, e + Math.Min(gap, 1800) / 18f);
    }

    static float Clamp(float e) => float.IsFinite(e) ? Math.Max(0, e) : Max;

    static long Stamp(PrefStore p) =>
        long.TryParse(p.GetString(GameConstants.lastPlayedTime, "0"), NumberStyles.None, CultureInfo.InvariantCulture, out var s) ? s : 0;

    protected override void Awake() => currentEnergy = StoredEnergy(Prefs);

    protected override void OnEnable()
    {
        TimeInterval = 180;
        LastLoginTime = Stamp(Prefs);
        Calculate_Time();
        DrawBar();
    }

    protected override void Start() => spinWheel?.SetActive(SpinWheelOffered(Prefs, getServerTime()));

    /// <summary>
    /// The wheel is offered until its first payout, then again a full day after the last one. A clock set
    /// back before the last payout offers nothing, so moving the clock never pays twice.
    /// </summary>
    public static bool SpinWheelOffered(PrefStore p, long now)
    {
        if (p.GetInt(GameConstants.spinRewardFirstTime) != 1) return true;
        if (!long.TryParse(p.GetString(SpinLastPayoutKey, ""), NumberStyles.None, CultureInfo.InvariantCulture, out var paid)) return true;
        return now - paid >= Day;
    }

    /// <summary>Credits the seconds since the last step; a negative gap (clock set back) credits nothing and keeps the old stamp.</summary>
    public void Calculate_Time()
    {
        var now = getServerTime();
        var d = now - LastLoginTime;
        if (d < 0) return;
        if (d > 0) SetBarValueOnTimePassed(d);
        LastLoginTime = now;
        var text = now.ToString("D16", CultureInfo.InvariantCulture);
        if (Prefs.GetString(GameConstants.lastPlayedTime) != text) Prefs.SetString(GameConstants.lastPlayedTime, text);
    }

    public void SetBarValueOnTimePassed(long seconds)
    {
        if (currentEnergy >= Max || seconds <= 0) return;
        // At most the cap: a year away, or a clock set years ahead, fills the bar and no more.
        var gain = (float)Math.Min(seconds, (long)TimeInterval * 10) / (TimeInterval / 10);
        currentEnergy = Math.Min(Max, currentEnergy + gain);
        Prefs.SetFloat(GameConstants.currentEnergy, currentEnergy);
    }

    /// <summary>Seconds until the next cell fills: 180 right after one fills, down to 0.</summary>
    public float GetNextCellRemainingTIme()
    {
        var e = currentEnergy;
        var r = TimeInterval - TimeInterval / 10 * (e - 10 * MathF.Floor(e / 10));
        return MathF.Round(r, 1, MidpointRounding.ToEven);
    }

    public static string Countdown(float r)
    {
        var whole = (int)MathF.Ceiling(r);
        return string.Format(CultureInfo.InvariantCulture, "{0} : {1:00}", whole / 60, whole % 60);
    }

    protected override void Update()
    {
        Calculate_Time();
        DrawBar();
        if (currentEnergy <= 0)
        {
            if (!reportedEmpty) { reportedEmpty = true; ZeroReports++; Ravenquill.In(Engine)?.logEvent("EnergyDroppedTo_0"); }
        }
        else reportedEmpty = false;
    }

    void DrawBar()
    {
        var full = currentEnergy >= Max;
        var target = MathF.Floor(Math.Min(currentEnergy, Max) / 10) / 10;
        foreach (var bar in new[] { energyBarFiller, storeBarFiller })
            if (bar != null && bar.FillAmount != target)
            {
                if (bar.FillAmount < target && bar == energyBarFiller) energyAdditionAnimation?.SetActive(true);
                bar.FillAmount = target;
            }
        var text = full ? "FULL" : Countdown(GetNextCellRemainingTIme());
        if (remainingTime != null) remainingTime.Content = text;
        if (StoreRemainingTime != null) StoreRemainingTime.Content = text;
        if (energyValue != null) energyValue.Content = ((int)MathF.Floor(currentEnergy)).ToString(CultureInfo.InvariantCulture);
        if (watchVideoToGetEngergy != null) watchVideoToGetEngergy.Interactable = !full;
    }

    /// <summary>The energy video's reward: 10 units on what the store holds, past the cap if need be.</summary>
    public void RewardedVideoComplete()
    {
        currentEnergy = StoredEnergy(Prefs) + VideoReward;
        Prefs.SetFloat(GameConstants.currentEnergy, currentEnergy);
        energyAdditionAnimation?.SetActive(true);
        DrawBar();
    }

    public void ShowRewardAd()
    {
        var ads = Ravenquill.In(Engine);
        ads?.logEvent("video_watchedForEnergy");
        if (ads == null) { menu?.VideoNotAvailiable(); return; }
        ads.showRewardedVideoAds(Ravenquill.Placeholders.Reward, "Energy", RewardedVideoComplete, () => menu?.VideoNotAvailiable());
    }

    public void ShowEnergyStorePanel(bool show)
    {
        if (show) Ravenquill.In(Engine)?.logEvent("EnergyStore_Opened");
        energyStorePanel?.SetActive(show);
    }

    protected override void OnDestroy()
    {
        if (Engine.Get<EnergyManager>() == this) Engine.Set<EnergyManager>(null);
    }
}
