using System.Globalization;
using Skyramp.Ads.Facade;
using Skyramp.Game.State;
using Skyramp.Platform.Core;
using Skyramp.Platform.UI;

namespace Skyramp.Game.Menu.Progress;

/// <summary>
/// The energy bar and its store panel: energy from 0 to 100, refilled 10 units every 180 seconds of real
/// time, the time the game was closed included; a video gives 10 more. The daily economy keeps the energy
/// and its time; this shows it and asks for the video.
/// </summary>
public sealed class EnergyManager : Behaviour
{
    /// <summary>The ad layer; null in a game made without one.</summary>
    public Ravenquill? Ads { get; init; }
    public const float Max = DailyEconomy.MaxEnergy;
    const float TimeInterval = DailyEconomy.CellSeconds;

    public required DailyEconomy Economy { get; init; }
    public float CurrentEnergy { get; private set; } = Max;
    public Image? energyBarFiller, storeBarFiller;
    public Label? remainingTime, StoreRemainingTime, energyValue;
    public Button? watchVideoToGetEngergy;
    public GameObject? energyStorePanel, energyAdditionAnimation, spinWheel;
    public MainMenu? menu;
    /// <summary>How often the empty-energy report went out: once per time energy reaches 0, not every frame.</summary>
    public int ZeroReports { get; private set; }
    bool reportedEmpty;

    public static EnergyManager? In(Engine engine) => engine.Single<EnergyManager>();

    protected override void Awake() => CurrentEnergy = Economy.StoredEnergy;

    protected override void OnEnable()
    {
        CalculateTime();
        DrawBar();
    }

    protected override void Start() => spinWheel?.SetActive(Economy.OffersWheel());

    /// <summary>Credits the time since the last step; a clock set back credits nothing.</summary>
    public void CalculateTime() => CurrentEnergy = Economy.Refill();

    /// <summary>Seconds until the next cell fills: 180 right after one fills, down to 0.</summary>
    public float NextCellSeconds()
    {
        var e = CurrentEnergy;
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
        CalculateTime();
        DrawBar();
        if (CurrentEnergy <= 0)
        {
            if (!reportedEmpty) { reportedEmpty = true; ZeroReports++; Ads?.logEvent("EnergyDroppedTo_0"); }
        }
        else reportedEmpty = false;
    }

    void DrawBar()
    {
        var full = CurrentEnergy >= Max;
        var target = MathF.Floor(Math.Min(CurrentEnergy, Max) / 10) / 10;
        foreach (var bar in new[] { energyBarFiller, storeBarFiller })
            if (bar != null && bar.FillAmount != target)
            {
                if (bar.FillAmount < target && bar == energyBarFiller) energyAdditionAnimation?.SetActive(true);
                bar.FillAmount = target;
            }
        var text = full ? "FULL" : Countdown(NextCellSeconds());
        if (remainingTime != null) remainingTime.Content = text;
        if (StoreRemainingTime != null) StoreRemainingTime.Content = text;
        if (energyValue != null) energyValue.Content = ((int)MathF.Floor(CurrentEnergy)).ToString(CultureInfo.InvariantCulture);
        if (watchVideoToGetEngergy != null) watchVideoToGetEngergy.Interactable = !full;
    }

    /// <summary>The energy video's reward: 10 units on what the store holds, past the cap if need be.</summary>
    public void RewardedVideoComplete()
    {
        CurrentEnergy = Economy.AddVideoEnergy();
        energyAdditionAnimation?.SetActive(true);
        DrawBar();
    }

    public void ShowRewardAd()
    {
        var ads = Ads;
        ads?.logEvent("video_watchedForEnergy");
        if (ads == null) { menu?.VideoNotAvailiable(); return; }
        ads.showRewardedVideoAds(Ravenquill.Placeholders.Reward, "Energy", RewardedVideoComplete, () => menu?.VideoNotAvailiable());
    }

    public void ShowEnergyStorePanel(bool show)
    {
        if (show) Ads?.logEvent("EnergyStore_Opened");
        energyStorePanel?.SetActive(show);
    }

    protected override void OnDestroy()
    {
        if (Engine.Get<EnergyManager>() == this) Engine.Set<EnergyManager>(null);
    }
}
