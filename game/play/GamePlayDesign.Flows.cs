using Skyramp.Ads.Analytics;
using Skyramp.Ads.Facade;
using Skyramp.Game.Menu;
using Skyramp.Game.Ride;
using Skyramp.Game.State;

namespace Skyramp.Game.Play;

/// <summary>What a rewarded video pays, fixed when it is asked for.</summary>
public enum RewardKind { Continue, DoubleCoins, SkipLevel, TryBike, UnlockBike }

// The panel buttons: home, restart, next, skip, try a bike, and what each rewarded video pays.
public sealed partial class GamePlayDesign
{
    const int TrialOfferLevel = 4;

    /// <summary>
    /// Asks for a rewarded video for one reward. The reward travels with its own request, so a request that
    /// failed earlier can never change what a later one pays.
    /// </summary>
    public void ShowRewarded(string label, RewardKind kind, Action? failed = null)
    {
        var ads = Ads;
        if (ads == null) { Engine.UI.ShowToast(Ravenquill.NoVideoToast); return; }
        ads.showRewardedVideoAds(Ravenquill.Placeholders.GamePlay, label, () => RewardedVideoCompleted(kind), failed);
    }

    /// <summary>No doubled reward after all: the review prompt at its level, else an interstitial.</summary>
    public void NoDoubleReward()
    {
        if (Ads is not { } ads) return;
        if (ads.ShowRateUsDialog(selectedLevel)) ads.hideBigBanner();
        else ads.ShowInterestitial(Ravenquill.Placeholders.LevelComplete, "AvoidDoubleReward");
    }

    public void RewardedVideoCompleted(RewardKind kind)
    {
        switch (kind)
        {
            case RewardKind.TryBike: StartBikeTrial(); RewardedVideo(); break;
            case RewardKind.UnlockBike: UnlockTriedBike(); break;
            case RewardKind.DoubleCoins: GrantDoubleReward(); break;
            case RewardKind.SkipLevel:
                SkipLevel();
                RewardedVideo(); // the loading panel is up while the level reloads
                Ads?.logLevelProgression(FirebaseManager.LevelStatus.LevelSkip, GameConstants.GetMode(Mode), CurrentLevelNumber(), FirebaseManager.LevelFailReason.NotApplicable);
                break;
            default: ContinueRun(); break;
        }
    }

    public void GameButtonDesign(string name)
    {
        switch (name)
        {
            case "home" or "CompleteHomePressed" or "FailHomePressed": home(); break;
            case "restart":
                Engine.Run.finish = false;
                HideBanners();
                RestartFlow();
                break;
            case "next": NextLevelFlags(); break;
            case "double": HideBanners(); ShowRewarded("DoubleReward", RewardKind.DoubleCoins, NoDoubleReward); break;
            case "tryBike": HideBanners(); ShowRewarded("TryBike_GamePlay", RewardKind.TryBike); break;
            case "unlockTriedBike": HideBanners(); ShowRewarded("UnlockBike", RewardKind.UnlockBike); break;
            case "continue": ShowRewarded("Continue", RewardKind.Continue); break;
            case "continueBySpendingCoins": continueBySpendingCoins(); break;
            case "close": Panels?.HidePrompt(); break;
        }
    }

    void HideBanners()
    {
        Ads?.hideBanner();
        Ads?.hideBigBanner();
    }

    /// <summary>Leaves the level for the menu's main panel; a lent bike goes back.</summary>
    public void home()
    {
        if (LoadingPanel is { ActiveSelf: true }) return;
        LevelPanel = true;
        Time.TimeScale = 1;
        EndBikeTrial();
        isCheckPointCollected = false;
        HideBanners();
        LoadingPanel?.SetActive(true);
        Scenes.LoadScene(SceneNames.MainMenu);
    }

    /// <summary>The "next" button's stored effects that need no scene change (the result panel then offers the next level).</summary>
    void NextLevelFlags()
    {
        var mode = Engine.Run.modeID;
        if (mode == GameConstants.CareerModeID) LevelFlagStep(selectedLevel);
        if (mode == GameConstants.ChallengeModeID)
        {
            isCheckPointCollected = false;
            Engine.Prefs.SetInt(GameConstants._selectedChallangeLevel, NextChallengeLevel(selectedChallangeLevel, Engine.Random));
            return;
        }
        NextButtonPressed("CompleteDialog");
    }

    void LevelFlagStep(int level)
    {
        Progress.LeftCareerLevel(level);
    }

    /// <summary>The challenge after this one; after the last, any challenge at random, so each can come up.</summary>
    public static int NextChallengeLevel(int current, Random random)
    {
        var count = GameConstants.maxChallangeLevel;
        return current + 1 <= count ? current + 1 : random.Next(1, count + 1);
    }

    public void NextButtonPressed(string dialogName)
    {
        Engine.Run.ThreeTwoOneCheck = true;
        if (dialogName is "FailDialog" or "CompleteDialog") Ads?.hideBigBanner();
        if (Engine.Prefs.GetInt(GameConstants.TryingBikeKey) == 0) TryBikeOffer();
        else Panels?.ShowTryBikeEnd();
    }

    void TryBikeOffer()
    {
        var p = Engine.Prefs;
        if (FirstLockedBike(p) != 0 && Engine.Run.modeID == GameConstants.CareerModeID && selectedLevel == TrialOfferLevel
            && p.GetInt(GameConstants.TrialOfferLevelKey, 1) < TrialOfferLevel)
        {
            p.SetInt(GameConstants.TrialOfferLevelKey, TrialOfferLevel);
            Panels?.ShowTryBikeOffer();
            return;
        }
        NextButtonFunction();
    }

    /// <summary>The first bike not yet owned, or 0 when all are owned.</summary>
    public static int FirstLockedBike(Platform.Store.PrefStore p)
    {
        for (int i = 1; i < GameConstants.BikeCount; i++) // the first bike is everyone's
            if (p.GetInt(GameConstants.BikeOwnedKey(i)) != 1) return i;
        return 0;
    }

    /// <summary>
    /// On to the next level of the mode, stored (never past the mode's last): it starts at once, except after
    /// every third level and the mode's last, where the menu's level selection shows what opened.
    /// </summary>
    public void NextButtonFunction()
    {
        var p = Engine.Prefs;
        var mode = Engine.Run.modeID;
        EndBikeTrial();
        string key;
        int level;
        switch (mode)
        {
            case GameConstants.CareerModeID: LevelFlagStep(selectedLevel); key = GameConstants._selectedLevel; level = selectedLevel; break;
            case GameConstants.ImpossibleModeID: key = GameConstants._selectedimpossibleLevel; level = selectedImpossibleLevel; break;
            case GameConstants.NightModeID: key = GameConstants._selectednightLevel; level = selectedNightLevel; break;
            case GameConstants.ChallengeModeID:
                isCheckPointCollected = false;
                p.SetInt(GameConstants._selectedChallangeLevel, NextChallengeLevel(selectedChallangeLevel, Engine.Random));
                p.SetInt(GameConstants.ReturnFromGameplayKey, 1);
                LoadMenu();
                return;
            default:
                Ads?.hideBigBanner();
                return;
        }
        isLevelComplete = true;
        isCheckPointCollected = false;
        Array.Clear(isStar);
        var limit = GameConstants.LevelCount(mode);
        var next = Math.Min(level + 1, limit);
        p.SetInt(key, next);
        if (GoesStraightOn(level, limit))
        {
            Ads?.hideBigBanner();
            Time.TimeScale = 1;
            LoadingPanel?.SetActive(true);
            var scene = LevelChoice.Store(Engine, mode, next);
            GameConstants.CountTry(p, mode, next); // as a card's choice would: a level played before counts a try
            Scenes.LoadScene(scene);
            return;
        }
        LoadMenu();
    }

    /// <summary>Levels come in threes: after a third (or the last) the player is shown the menu, otherwise rides on.</summary>
    public static bool GoesStraightOn(int level, int limit) => level % 3 != 0 && level < limit;

    void LoadMenu()
    {
        Ads?.hideBigBanner();
        Time.TimeScale = 1;
        LoadingPanel?.SetActive(true);
        Scenes.LoadScene(SceneNames.MainMenu);
    }

    public void RestartButtonPressed(string dialogName)
    {
        if (dialogName is "FailDialog" or "CompleteDialog") Ads?.hideBigBanner();
        RestartFlow();
    }

    void RestartFlow()
    {
        var p = Engine.Prefs;
        GameConstants.CountTry(p, Engine.Run.modeID, SelectedLevel());
        Engine.Run.Star = 0;
        isCheckPointCollected = false;
        Ads?.hideBigBanner();
        p.SetInt(GameConstants.RestartKey, 1);
        Reload();
    }

    void Reload()
    {
        Time.TimeScale = 1;
        LoadingPanel?.SetActive(true);
        Scenes.ReloadActiveScene();
    }

    /// <summary>Whether "skip level" makes sense: only when this mode has a level after this one.</summary>
    public bool SkipAllowed()
    {
        var mode = Engine.Run.modeID;
        if (mode is not (GameConstants.CareerModeID or GameConstants.ImpossibleModeID or GameConstants.NightModeID)) return false;
        return selectedlevelPlayedCounter >= 3 && CurrentLevelNumber() < GameConstants.LevelCount(mode);
    }

    public void SkipLevelGameplay()
    {
        if (!SkipAllowed()) return;
        ShowRewarded("SkipLevel", RewardKind.SkipLevel);
    }

    /// <summary>
    /// Skips to the next level of the mode: it is opened if it was not yet, and the next level is played
    /// whenever one exists.
    /// </summary>
    public void SkipLevel()
    {
        var p = Engine.Prefs;
        var mode = Engine.Run.modeID;
        var (selectedKey, unlockMode) = mode switch
        {
            GameConstants.ImpossibleModeID => (GameConstants._selectedimpossibleLevel, mode),
            GameConstants.NightModeID => (GameConstants._selectednightLevel, mode),
            _ => (GameConstants._selectedLevel, GameConstants.CareerModeID),
        };
        var level = CurrentLevelNumber();
        var limit = GameConstants.LevelCount(mode);
        if (level >= limit) return;
        Progress.Skipped(unlockMode, level);
        p.SetInt(selectedKey, level + 1);
        isCheckPointCollected = false;
        SetNextLevelUnlock();
        Reload();
    }

    void StartBikeTrial()
    {
        var p = Engine.Prefs;
        p.SetInt(GameConstants.PreviousBikeKey, Engine.Run.CurrentBike);
        Engine.Run.CurrentBike = FirstLockedBike(p);
        p.SetInt(GameConstants.TryingBikeKey, 1);
        HideBanners();
        LoadingPanel?.SetActive(true);
        NextButtonFunction();
    }

    /// <summary>Gives a lent bike back, whichever way the player leaves the level ridden on it.</summary>
    void EndBikeTrial()
    {
        if (!trialRide) return;
        trialRide = false;
        Engine.Run.CurrentBike = GameConstants.ClampBike(Engine.Prefs.GetInt(GameConstants.PreviousBikeKey));
        Engine.Prefs.SetInt(GameConstants.TryingBikeKey, 0);
    }

    void UnlockTriedBike()
    {
        var p = Engine.Prefs;
        Progress.OwnLentBike(selectedBike);
        p.SetInt(GameConstants.TryingBikeKey, 0);
        p.SetInt(GameConstants.ConfirmedBikeKey, selectedBike);
        trialRide = false; // kept: it stays the player's bike
        HideBanners();
        Panels?.ShowBikeUnlocked();
    }
}
