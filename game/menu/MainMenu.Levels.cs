using Skyramp.Ads.Facade;
using Skyramp.Game.State;
using Skyramp.Platform.Core;

namespace Skyramp.Game.Menu;

/// <summary>Modes, chapters and the choice of a level, with the challenge and island unlocks.</summary>
public sealed partial class MainMenu
{
    /// <summary>The cards of a mode.</summary>
    public void OpenLevels(int modeID)
    {
        if (levelSelection == null) return;
        NewGamePanel?.SetActive(false);
        ModeSelectionPanel?.SetActive(false);
        // Set before the cards open, because UnlockNextLevel takes its mode from here and not from
        // the cards.
        Engine.Run.modeID = modeID;
        levelSelection.Open(modeID);
        // Runs for whichever mode was opened, yet tests the career progress, so opening night or
        // impossible cards can also trigger the island unlock.
        UnlockIslandLevels();
    }

    public void ShowLevelSelectionPanel(bool flag)
    {
        // The mode returns to career on closing as well as on opening.
        Engine.Run.modeID = GameConstants.CareerModeID;
        if (flag) OpenLevels(GameConstants.CareerModeID); else levelSelection?.Close();
    }

    public void ShowModeSelectionPanel(bool flag)
    {
        ModeSelectionPanel?.SetActive(flag);
        Sounds?.ShopBtnsound();
    }

    public void LoadDesertLevel()
    {
        Ads?.ShowInterestitial(Ravenquill.Placeholders.Default, "DessertLevel");
        OpenLevels(GameConstants.CareerModeID);
        levelSelection?.ShowChapter(0);
        Sounds?.Hollowsound();
    }

    public void LoadIslandLevel()
    {
        OpenLevels(GameConstants.CareerModeID);
        levelSelection?.ShowChapter(1);
    }

    public void ShowImpossibleLevels()
    {
        Ads?.ShowInterestitial(Ravenquill.Placeholders.Selection1, "ImmposibleLevels");
        Sounds?.Hollowsound();
        OpenLevels(GameConstants.ImpossibleModeID);
    }

    public void ShowNightLevels()
    {
        Ads?.ShowInterestitial(Ravenquill.Placeholders.Selection, "NightLevels");
        Sounds?.Hollowsound();
        OpenLevels(GameConstants.NightModeID);
    }

    /// <summary>Challenge: the stored challenge level, through the garage.</summary>
    public void LoadChallangeLevel()
    {
        if (modeSelectionButton is { Interactable: false }) return;
        Engine.Prefs.SetString(GameConstants.selectedModeByUser, GameConstants.challangeMode);
        Ads?.logEvent("ChallangeLevel_Starting");
        Engine.Run.modeID = GameConstants.ChallengeModeID;
        LevelChoice.Store(Engine, GameConstants.ChallengeModeID, ChosenLevel(GameConstants.ChallengeModeID));
        OpenGarageFor(GameConstants.ChallengeModeID, ChosenLevel(GameConstants.ChallengeModeID));
    }

    /// <summary>The endless track, through the garage.</summary>
    public void LoadUnlimitedLevel()
    {
        if (unlimitedModeCard is { Interactable: false }) return;
        LevelChoice.Store(Engine, GameConstants.EndlessModeID, 1);
        Ads?.logEvent("UnlimitedLevel_Starting");
        OpenGarageFor(GameConstants.EndlessModeID, 1);
    }

    public void UnlockUnlimitedMode()
    {
        if (unlimitedModeCard != null) unlimitedModeCard.Interactable = true;
        unlimitedModeCardlockedImage?.SetActive(false);
    }

    /// <summary>The level a mode plays next: its stored choice, within the mode's levels.</summary>
    int ChosenLevel(int mode) => Play.GamePlayScene.CurrentLevel(Engine, mode);

    // ---- Level choice ----

    public void LevelSelection(int levelNum) => ChooseLevel(GameConstants.CareerModeID, levelNum);
    public void ImpossibleLevelSelection(int impossiblelevelNum) => ChooseLevel(GameConstants.ImpossibleModeID, impossiblelevelNum);
    public void NightLevelSelection(int nightlevelNum) => ChooseLevel(GameConstants.NightModeID, nightlevelNum);

    /// <summary>
    /// A card's choice: stores the mode and level (a replay counts a try), then the garage; on every third
    /// level, until the player has rated, the first tap asks for a rating and the next starts the level.
    /// </summary>
    public void ChooseLevel(int mode, int n)
    {
        var p = Engine.Prefs;
        if (!LevelCards.Playable(LevelCards.State(n, LevelCards.Unlocked(p, mode), LevelCards.Keys(mode).Limit))) return;
        Sounds?.ClickFXSound();
        switch (mode)
        {
            case GameConstants.ImpossibleModeID: Engine.Run.ImpossibleModePlayed = true; break;
            case GameConstants.NightModeID: Engine.Run.NightModePlayed = true; break;
            default: Engine.Run.levelmodePlayed = true; break;
        }
        LevelChoice.Store(Engine, mode, n);
        // A try is counted by the tap that leads to the level, never by the one that asks for a rating.
        if (n % 3 != 0 || p.GetInt(GameConstants.rateUsClicked) != 0)
        {
            GameConstants.CountTry(p, mode, n);
            OpenGarageFor(mode, n);
            return;
        }
        if (p.GetInt(GameConstants.showRateUs) == 1)
        {
            GameConstants.CountTry(p, mode, n);
            Ads?.logEvent((mode == GameConstants.ImpossibleModeID ? "ImpossibleLevelStarted" : "LevelStarted") + n);
            StartLoading(SceneNames.GamePlay);
            return;
        }
        p.SetInt(GameConstants.showRateUs, 1);
        RateUsPanel_?.SetActive(true);
    }

    public void loadRateUs(int levelNum)
    {
        var p = Engine.Prefs;
        // Marks the question as asked without opening a panel; offerShowed keeps this to one time
        // for this menu object.
        if (levelNum % 3 == 0 && p.GetInt(GameConstants.rateUsClicked) == 0 && !offerShowed && p.GetInt(GameConstants.showRateUs) != 1)
        {
            p.SetInt(GameConstants.showRateUs, 1);
            offerShowed = true;
        }
    }

    /// <summary>The card a pending level-unlock video opens, bound when the video is asked for.</summary>
    (int Mode, int Card)? pendingLevelUnlock;

    /// <summary>The next locked card for a rewarded video; the reward is bound to that card when it is asked for.</summary>
    public void UnlockNextLevel()
    {
        isLevelUnlockAd = true;
        var mode = Engine.Run.modeID;
        pendingLevelUnlock = (mode, LevelCards.Unlocked(Engine.Prefs, mode) + 1);
        ShowRewardVideo("UnLockLevel");
    }

    /// <summary>A video that never came leaves no level unlock pending for a later one to pay.</summary>
    void ForgetPendingReward()
    {
        isLevelUnlockAd = false;
        pendingLevelUnlock = null;
    }

    public void LevelUnlockAdComplete(int mode, int card)
    {
        isLevelUnlockAd = false;
        if (!Progress.UnlockForVideo(mode, card)) return;
        switch (mode)
        {
            case GameConstants.CareerModeID: UnLockedLevel = card; break;
            case GameConstants.ImpossibleModeID: ImpossibleUnlockedLevel = card; break;
            case GameConstants.NightModeID: NightUnlockedLevel = card; break;
        }
        if (levelSelection is { GameObject.ActiveSelf: true } cards && cards.modeID == mode)
        {
            cards.Refresh();
            cards.PlayUnlockAnimation();
        }
    }

    // ---- Mode and chapter unlocks ----

    public void ChallengeModeCheck(bool withRemote)
    {
        var p = Engine.Prefs;
        var remote = withRemote && (Engine.Run.EnableRemote_LevelModes || Ads?.getRemoteValuebool(GameConstants.remoteval_level_modes, false) == true);
        if (p.GetInt(GameConstants.unlockChallangeMode) == 1 || p.GetInt(GameConstants._unlockedLevel, 0) > 7 || remote) UnlockChallengeMode();
        else
        {
            modelockedImage?.SetActive(true);
            if (modeSelectionButton != null) modeSelectionButton.Interactable = false;
        }
    }

    public void UnlockChallengeMode()
    {
        modelockedImage?.SetActive(false);
        if (modeSelectionButton != null) modeSelectionButton.Interactable = true;
        if (Progress.MarkChallengeModeUnlocked()) Ads?.logEvent("ChallengeMode_Unlocked");
    }

    /// <summary>The island chapter opens from career level 13 on; the event goes once.</summary>
    public void UnlockIslandLevels()
    {
        var p = Engine.Prefs;
        if (p.GetInt(GameConstants._unlockedLevel, 0) < LevelCardView.IslandFirstLevel) return;
        levelSelection?.OpenIslandTab();
        if (Progress.MarkIslandUnlocked()) Ads?.logEvent("IslandLevelsUnlocked");
    }
}
