using System.Collections;
using Skyramp.Ads.Analytics;
using Skyramp.Ads.Facade;
using Skyramp.Game.Ride;
using Skyramp.Game.State;
using Skyramp.Platform.Core;

namespace Skyramp.Game.Play;

// How a run ends: the fail and revive panels, the finish with its stars and reward, the double reward.
public sealed partial class GamePlayDesign
{
    public const int ContinueCost = 500;
    /// <summary>The coins the result panel shows as earned; whatever it shows has been paid.</summary>
    public int ShownReward { get; private set; }
    public bool RunEnded => runEnded;

    /// <summary>
    /// Fails the level after a delay. A run ends once: a second call (a mine after a crash, another collider
    /// in a fall zone, a revive that ran out) and any call after the finish change nothing.
    /// </summary>
    public void LevelFail(float delay)
    {
        if (runEnded || levelCompleted || Engine.Prefs.GetString(GameConstants.gameState) == GameConstants.gameComplete) return;
        runEnded = true;
        Engine.Run.isControllable = false;
        Engine.Prefs.SetString(GameConstants.gameState, GameConstants.gamefail);
        Engine.Run.finish = true;
        Engine.Run.givingChanceCount = 0;
        Panels?.HideRetry();
        StartCoroutine(FailAd());
        var ads = Ads;
        var (admob, max) = FailBannerPositions(Engine.Run.modeID);
        ads?.showBigBanner(Engine.Run.modeID == GameConstants.ChallengeModeID ? Ravenquill.Placeholders.GamePlay : Ravenquill.Placeholders.LevelFailed, "LevelFailed", admob, max);
        if (ads != null && Engine.Run.modeID != GameConstants.ChallengeModeID && !ads.canShowDoubleBanners()) ads.hideBanner();
        Invoke(Fail, Math.Max(0, delay));
        HUD?.SetActive(false);
        if (FollowCamera != null) FollowCamera.lvlEnd = true;
    }

    /// <summary>Where the fail banner sits: clear of each mode's fail panel buttons.</summary>
    public static (AdmobAdPosition Admob, MaxAdViewPosition Max) FailBannerPositions(int modeID) => modeID switch
    {
        GameConstants.ImpossibleModeID => (AdmobAdPosition.BottomRight, MaxAdViewPosition.BottomLeft),
        GameConstants.EndlessModeID => (AdmobAdPosition.BottomRight, MaxAdViewPosition.BottomRight),
        _ => (AdmobAdPosition.BottomLeft, MaxAdViewPosition.BottomLeft),
    };

    IEnumerator FailAd()
    {
        yield return new WaitForSeconds(2f);
        if (Engine.Run.LevelFailCounter == 0 || Engine.Run.LevelFailCounter > 2)
        {
            Ads?.ShowInterestitial(Ravenquill.Placeholders.LevelFailed, "LevelFailed");
            Engine.Run.LevelFailCounter = 0;
        }
        Engine.Run.LevelFailCounter++;
    }

    public void Fail()
    {
        if (EndlessPanel != null) EndlessPanel.Show();
        else Panels?.ShowFail();
        Report(FirebaseManager.LevelStatus.LevelFailed, FirebaseManager.LevelFailReason.Collided);
        Invoke(FailCycleAd, 0.7f);
        levelFailed = true;
    }

    public void FailCycleAd()
    {
        var p = Engine.Prefs;
        var n = p.GetInt(GameConstants.levelFailCycleCount);
        if (n < 3) p.SetInt(GameConstants.levelFailCycleCount, n + 1);
        else
        {
            p.SetInt(GameConstants.levelFailCycleCount, 0);
            Ads?.ShowInterestitial(Ravenquill.Placeholders.LevelFailed, "LevelFailCycle");
        }
    }

    /// <summary>The revive offer, after a delay; the run is not over until it is declined or runs out.</summary>
    public void TryAgainPanel(float delay)
    {
        if (runEnded || levelCompleted) return;
        Ads?.logEvent("RevivePanel_Showed");
        ReviveOffered = true;
        Invoke(OpenRetry, Math.Max(0, delay));
    }

    /// <summary>The revive offer is open or on its way: its own countdown decides how the run ends.</summary>
    public bool ReviveOffered { get; private set; }

    public void OpenRetry()
    {
        if (runEnded) return;
        HUD?.SetActive(false);
        Panels?.ShowRetry(SkipAllowed());
    }

    /// <summary>Back at the stored checkpoint: the try counter goes up and the scene reloads.</summary>
    public void ContinueRun()
    {
        var p = Engine.Prefs;
        GameConstants.CountTry(p, Engine.Run.modeID, SelectedLevel());
        Ads?.hideBigBanner();
        Reload();
    }

    public void continueBySpendingCoins()
    {
        if (!Wallet.TrySpend(ContinueCost, $"{LevelCatalog.Folder(Engine.Run.modeID)} {CurrentLevelNumber()} revive"))
        {
            Panels?.ShowPrompt("You need 500 coins to continue.");
            return;
        }
        ContinueRun();
    }

    /// <summary>Marks the next level of the mode as opened by this completion; never past the mode's last level.</summary>
    public void SetNextLevelUnlock()
    {
        Progress.MarkNextOpened(Engine.Run.modeID, CurrentLevelNumber());
    }

    /// <summary>A race's own finish: the run is over, without the stunt levels' result flow.</summary>
    internal void EndRace()
    {
        runEnded = levelCompleted = lvlcomplete = true;
        HUD?.SetActive(false);
        DailyTaskManager.Of(Engine).LevelsFinished(1);
        FirstLevel.Finished(Engine.Prefs);
    }

    public void LevelComplete()
    {
        runEnded = true;
        levelCompleted = true;
        DailyTaskManager.Of(Engine).LevelsFinished(1);
        FirstLevel.Finished(Engine.Prefs);
        GameSounds.Play(Engine, GameSounds.Finish);
        PlaySound.In(Engine)?.PlayCrowdSound();
        SetNextLevelUnlock();
        _starTimerBarHandler?.CheckStarGained();
        lvlcomplete = true;
        HUD?.SetActive(false);
        var p = Engine.Prefs;
        var mode = Engine.Run.modeID;
        var n = CurrentLevelNumber();
        if (mode == GameConstants.CareerModeID) p.SetInt(GameConstants.lastPlayedLevel, n);
        if (mode == GameConstants.ImpossibleModeID) p.SetInt(GameConstants.lastimpossiblePlayedLevel, n);
        if (mode == GameConstants.NightModeID) p.SetInt(GameConstants.lastnightPlayedLevel, n);
        if (mode is GameConstants.CareerModeID or GameConstants.ImpossibleModeID or GameConstants.NightModeID)
            p.SetInt(GameConstants.showRateUs, n % 3 == 0 && p.GetInt(GameConstants.rateUsClicked) == 0 ? 0 : 1);
        if (mode is GameConstants.CareerModeID or GameConstants.ImpossibleModeID or GameConstants.NightModeID && StageClearedEvent(n) is { } stage)
            Ads?.logEvent(stage);
        Progress.CountStars(mode, n);
        Invoke(AssignNullToCamera, 6f);
        Invoke(Complete, 2.5f);
    }

    /// <summary>The two chapter ends: the last desert level and the last level.</summary>
    public static string? StageClearedEvent(int levelNumber) => levelNumber switch
    {
        12 => "first_stage_cleared",
        29 => "second_stage_cleared",
        _ => null,
    };

    /// <summary>The completion report, sent once the outcome is stored.</summary>
    public void ReportCompletion() => Report(FirebaseManager.LevelStatus.LevelComplete, FirebaseManager.LevelFailReason.NotApplicable);

    public void AssignNullToCamera()
    {
        if (FollowCamera != null) FollowCamera.target = null;
    }

    public void Complete()
    {
        Ads?.hideBanner();
        Panels?.ShowComplete();
        Ads?.showBigBanner(Ravenquill.Placeholders.LevelComplete, "LevelComplete", AdmobAdPosition.BottomRight, MaxAdViewPosition.BottomRight);
        // A player who has seen a result is no longer new.
        Engine.Prefs.SetInt(GameConstants.newUser, 1);
    }

    /// <summary>The finish figures, from the body handler's scoring.</summary>
    public void ShowRunFigures(BodyTrigger run, int level)
    {
        ShownReward = run.total;
        Panels?.SetFigures(new RunFigures(level, Engine.Run.modeID, Engine.Run.bFlip, Engine.Run.fFlip, run.time, run.airTime, Engine.Run.Star, collectedCoins, run.total));
    }

    /// <summary>
    /// The doubled reward: the level's coins are paid once more, so the player has twice the reward, which
    /// is exactly the figure the panel then shows.
    /// </summary>
    public void GrantDoubleReward()
    {
        var reward = Engine.Prefs.GetInt(GameConstants.TotalRewardInLevelKey);
        Wallet.Earn(reward, $"{LevelCatalog.Folder(Engine.Run.modeID)} {CurrentLevelNumber()} double reward");
        ShownReward = 2 * reward;
        Panels?.ShowDoubled(ShownReward);
    }

    public void NoThanksCliked()
    {
        Ads?.ShowInterestitial(Ravenquill.Placeholders.LevelComplete, "NoThanks");
        Panels?.HideDoubleOffer();
    }
}

/// <summary>What the result panel shows of a finished run.</summary>
public sealed record RunFigures(int Level, int ModeID, int BackFlips, int FrontFlips, float Time, float AirTime, int Stars, int Coins, int Total);
