using System.Collections;
using Skyramp.Ads.Facade;
using Skyramp.Game.State;
using Skyramp.Platform.Core;
using Skyramp.Platform.UI;

namespace Skyramp.Game.Menu;

/// <summary>The bike garage: browse the seven bikes, buy with coins, unlock with videos, borrow one for a visit, confirm.</summary>
public sealed partial class MainMenu
{
    public GarageOffer offer = GarageOffer.Shipped;
    public int[] bikePrices => offer.bikePrices;
    public int[] VideosToWatch => offer.VideosToWatch;
    /// <summary>Bikes lent for this menu visit by a watched video.</summary>
    public readonly bool[] TryOnce = new bool[GarageOffer.Bikes];
    public Button[] bikeButtons = [];
    public Image? accerlationImage, topSpeedImage, handlingImage, gripImage;
    public Label? Price, VideosToWatchText, bikeName, garageTitle;
    public GameObject? LockBtn, SelectBtn, RewardVideoButton, TryBtn, CountDownPanel;
    public GarageShowroom? showroom;
    public bool isLevelUnlockAd;

    /// <summary>The level the garage leads into, when it was opened by a level choice; null from the main panel.</summary>
    public (int Mode, int Level)? garageFor;

    bool Owned(int bike) => Progress.Owns(bike);

    int OwnedOrFirst(int bike)
    {
        bike = GameConstants.ClampBike(bike);
        return Owned(bike) ? bike : 0;
    }

    bool Rideable(int bike) => Owned(bike) || TryOnce[bike];

    /// <summary>A bike lent by the level's offer that has not been ridden yet.</summary>
    bool LentBikePending(Platform.Store.PrefStore p) =>
        p.GetInt(GameConstants.TryingBikeKey) == 1 && !Owned(GameConstants.ClampBike(CurrentBike));

    // ---- Opening and closing ----

    public void ShowGarage()
    {
        isGarage = true;
        NewGamePanel?.SetActive(false);
        StartCoroutine(ShowGarageNextFrame());
    }

    IEnumerator ShowGarageNextFrame()
    {
        yield return null;
        NewGamePanel?.SetActive(false);
        SelectionSceneObjects?.SetActive(true);
        garagePanel?.SetActive(true);
        if (garageTitle != null)
            garageTitle.Content = garageFor is var (mode, level) ? mode == GameConstants.EndlessModeID ? "UNLIMITED TRACK" : mode == GameConstants.RaceModeID ? "RACE " + level : ModeName(mode) + " " + level : "CHOOSE YOUR BIKE";
        if (SelectBtn?.GetComponentInChildren<Label>() is { } ride) ride.Content = garageFor == null ? "RIDE" : "START";
        BikeSelection(Engine.Run.bikeIndex);
    }

    /// <summary>The garage for a chosen level: confirming the bike starts that level.</summary>
    void OpenGarageFor(int mode, int level)
    {
        garageFor = (mode, level);
        HideAllPanels();
        ShowGarage();
    }

    /// <summary>Back from the garage: to the cards it was opened from, or the main panel.</summary>
    void CloseGarage()
    {
        garagePanel?.SetActive(false);
        isGarage = false;
        if (garageFor is var (mode, _) && garageFor != null)
        {
            garageFor = null;
            if (mode is GameConstants.ChallengeModeID or GameConstants.EndlessModeID) ModeSelectionPanel?.SetActive(true);
            else if (mode == GameConstants.RaceModeID) RaceSelectionPanel?.SetActive(true);
            else OpenLevels(mode);
        }
        else NewGamePanel?.SetActive(true);
        showroom?.Show(Engine.Run.bikeIndex = OwnedOrFirst(CurrentBike));
    }

    static string ModeName(int mode) => mode switch
    {
        GameConstants.ImpossibleModeID => "IMPOSSIBLE LEVEL",
        GameConstants.NightModeID => "NIGHT LEVEL",
        GameConstants.ChallengeModeID => "CHALLENGE LEVEL",
        _ => "CAREER LEVEL",
    };

    // ---- Browsing ----

    public void BikeSelection(int bikeno)
    {
        bikeno = GameConstants.ClampBike(bikeno);
        var p = Engine.Prefs;
        for (int j = 0; j < bikeButtons.Length; j++)
        {
            var b = bikeButtons[j];
            b.Interactable = j != bikeno;
            b.GameObject.GetChild(1).SetActive(j == bikeno);
            b.GameObject.GetChild(0).SetActive(!Owned(j) && !TryOnce[j]);
        }
        isGarage = true;
        Engine.Run.bikeIndex = bikeno;
        showroom?.Show(bikeno);
        if (showroom != null) showroom.riders[bikeno].CrossFade(GarageRider.Selected, 1f);
        if (bikeno == 0) Sounds?.buildingMotorsound();
        if (bikeName != null) bikeName.Content = Ride.BikeCatalog.Get(bikeno).Name.ToUpperInvariant();
        if (Rideable(bikeno)) ShowOwnedButtons();
        else
        {
            CountDownPanel?.SetActive(true);
            RewardVideoButton?.SetActive(true);
            LockBtn?.SetActive(true);
            TryBtn?.SetActive(true);
            SelectBtn?.SetActive(false);
            RefreshPriceTexts();
        }
        UpdateStatsImages(bikeno);
    }

    void ShowOwnedButtons()
    {
        RewardVideoButton?.SetActive(false);
        LockBtn?.SetActive(false);
        TryBtn?.SetActive(false);
        CountDownPanel?.SetActive(false);
        SelectBtn?.SetActive(true);
    }

    void RefreshPriceTexts()
    {
        var i = Engine.Run.bikeIndex;
        if (Price != null) Price.Content = MenuFormats.Coins(bikePrices[i]);
        if (VideosToWatchText != null) VideosToWatchText.Content = MenuFormats.Count(VideosLeft(i));
    }

    int VideosLeft(int bike) => Math.Max(0, VideosToWatch[bike] - Progress.VideosWatched(bike));

    public void UpdateStatsImages(int Index)
    {
        var s = Menu.Progress.BikeUpGrades.StoredStats(Progress, offer, GameConstants.ClampBike(Index));
        void Bar(string key, Image? bar, float to) { if (bar != null) Tween.To(this, key, bar.FillAmount, to, 0.4f, v => bar.FillAmount = v, unscaled: true); }
        Bar("acc", accerlationImage, s.accerlation);
        Bar("top", topSpeedImage, s.topSpeed);
        Bar("handling", handlingImage, s.handling);
        Bar("grip", gripImage, s.grip);
    }

    // ---- Buying ----

    void Purchase()
    {
        isGarage = true;
        var shown = Engine.Run.bikeIndex;
        if (Progress.LevelThreeCleared && !Owned(1))
        {
            // The gift of the second bike: granted free, and shown, so what is confirmed next is what is on screen.
            Progress.Own(1);
            RefreshCoins();
            BikeSelection(1);
            return;
        }
        if (Owned(shown)) return; // an owned bike is never charged again
        var price = shown >= 1 ? bikePrices[shown] : 0;
        if (!Wallet.CanAfford(price))
        {
            store?.SetActive(true);
            return;
        }
        SpendCoins(price, $"BUY {Ride.BikeCatalog.Get(shown).Name.ToUpperInvariant()}", () => Buy(shown, price));
    }

    void Buy(int bike, int price)
    {
        var p = Engine.Prefs;
        // Checked again: the answer may come after the balance or the bike changed.
        if (Owned(bike)) return;
        using (var purchase = p.Batch())
        {
            if (!Wallet.TrySpend(price, "bike " + bike)) return;
            Progress.Own(bike);
            purchase.Commit();
        }
        RefreshCoins();
        BikeSelection(bike);
        showroom?.riders[bike].CrossFade(GarageRider.Charge, 1f);
        Sounds?.ShopBtnsound();
        ShowConfettiParticles();
    }

    // ---- Spending coins ----

    /// <summary>Coin spends above this ask first.</summary>
    public const int ConfirmSpendAbove = 500;
    Action? pendingSpend;

    /// <summary>Spends at once when the amount is small, otherwise after a YES on the confirm dialog.</summary>
    public void SpendCoins(int coins, string what, Action spend)
    {
        if (coins <= ConfirmSpendAbove || confirmDialog == null)
        {
            spend();
            return;
        }
        pendingSpend = spend;
        if (confirmText != null) confirmText.Content = $"{what} FOR {MenuFormats.Coins(coins)} COINS?";
        confirmDialog.SetActive(true);
    }

    /// <summary>The confirm dialog's answer; NO (and the back button) spends nothing.</summary>
    public void ConfirmSpend(bool yes)
    {
        var spend = pendingSpend;
        pendingSpend = null;
        confirmDialog?.SetActive(false);
        if (yes) spend?.Invoke();
    }

    /// <summary>The canvas confetti falls over.</summary>
    public GameObject? confettiCanvas;

    public void ShowConfettiParticles()
    {
        if (confettiCanvas != null) Confetti.Burst(confettiCanvas);
    }

    // ---- Videos ----

    public void ShowBikeUnlockRewardVideo()
    {
        isLevelUnlockAd = false;
        var bike = Engine.Run.bikeIndex;
        var ads = Ads;
        if (ads == null) { VideoNotAvailiable(); return; }
        // The video pays the bike that asked for it, whatever is on show when it ends.
        ads.showRewardedVideoAds(Ravenquill.Placeholders.Reward, "UnlockBike", () => UpdateBikeVideoAdComplete(bike), VideoNotAvailiable);
    }

    public void UpdateBikeVideoAdComplete() => UpdateBikeVideoAdComplete(Engine.Run.bikeIndex);

    /// <summary>One watched video toward a bike: the last one needed unlocks it, the others pay 100 coins.</summary>
    public void UpdateBikeVideoAdComplete(int bike)
    {
        bike = GameConstants.ClampBike(bike);
        if (Owned(bike)) { RewardedVideoComplete(); return; }
        var w = Progress.CountVideo(bike);
        // At or past the target: a count already past it (an older build, a changed target) unlocks too.
        if (w >= VideosToWatch[bike])
        {
            Progress.Own(bike);
            if (congoratText != null) congoratText.Content = "NEW BIKE UNLOCKED";
            congoratDialog?.SetActive(true);
            Sounds?.NotificationSound();
            if (bike < bikeButtons.Length) bikeButtons[bike].GameObject.GetChild(0).SetActive(false);
            if (bike == Engine.Run.bikeIndex) ShowOwnedButtons();
            ShowConfettiParticles();
        }
        else
        {
            AddRewardCoin(100, $"bike {bike} video");
            ShowCoinMessage(100);
        }
        if (bike == Engine.Run.bikeIndex && VideosToWatchText != null) VideosToWatchText.Content = MenuFormats.Count(VideosLeft(bike));
    }

    public void TryBikeWithButton() => AskTrial(rewardedInter: false);
    public void ShowRewardedInter() => AskTrial(rewardedInter: true);

    void AskTrial(bool rewardedInter)
    {
        var bike = Engine.Run.bikeIndex;
        var ads = Ads;
        if (ads == null) { AvoidTryOnceVideo(); VideoNotAvailiable(); return; }
        if (rewardedInter) ads.showRVInter(Ravenquill.Placeholders.Reward, "TryBikeRvInter", () => TryOnceVideoComplete(bike), AvoidTryOnceVideo);
        else ads.showRewardedVideoAds(Ravenquill.Placeholders.Reward, "TryBikeRV", () => TryOnceVideoComplete(bike), AvoidTryOnceVideo);
    }

    public void TryOnceVideoComplete() => TryOnceVideoComplete(Engine.Run.bikeIndex);

    public void TryOnceVideoComplete(int bike)
    {
        TryOnce[GameConstants.ClampBike(bike)] = true;
        BikeSelection(bike);
        // The video button the keys were on is gone: they go on from RIDE, not from the screen's first control (BACK).
        if (SelectBtn is { ActiveInHierarchy: true } ride && ride.GetComponent<Platform.UI.Button>() is { } button) Engine.UI.Focus(button);
    }

    public void AvoidTryOnceVideo()
    {
        RewardVideoButton?.SetActive(true);
        LockBtn?.SetActive(true);
        SelectBtn?.SetActive(false);
        RefreshPriceTexts();
    }

    // ---- Confirming ----

    Routine? confirming;

    void GarageConfirm()
    {
        var bike = Engine.Run.bikeIndex;
        if (!Rideable(bike) || confirming is { IsRunning: true }) return;
        showroom?.riders[bike].CrossFade(GarageRider.Charge, 1f);
        confirming = StartCoroutine(ConfirmRoutine(bike));
    }

    IEnumerator ConfirmRoutine(int bike)
    {
        yield return new WaitForSeconds(1f);
        Sounds?.ShopBtnsound();
        NewGamePanel?.SetActive(false);
        // A lent bike rides this once but is never stored as the player's bike.
        if (Owned(bike))
        {
            Engine.Prefs.SetInt(GameConstants.ConfirmedBikeKey, bike);
            Engine.Prefs.SetInt(GameConstants.TryingBikeKey, 0); // an own bike chosen over a lent one ends the lend
        }
        CurrentBike = bike;
        ChallengeModeCheck(withRemote: true);
        garagePanel?.SetActive(false);
        if (garageFor != null) { Select(); yield break; }
        ModeSelectionPanel?.SetActive(true); // its progress refreshes as it opens
        Sounds?.ShopBtnsound();
    }
}
