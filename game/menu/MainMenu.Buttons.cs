/*
 * Carries out what the player asks of the menu: named button commands, the back key, sound and
 * language settings, statistics, rewarded videos, rating and links. Named clicks enter through
 * MainMenuButtons, which switches panels itself or passes on to a method, while other controls
 * call their method directly. Panels, sounds and the ad layer may be absent, so most steps skip
 * what is null. Choices that must outlast the session go into Engine.Prefs. A rewarded video pays
 * out only in its completion callback, which relies on the pending request noted before the video
 * was shown.
 */
using System.Collections;
using Skyramp.Ads.Facade;
using Skyramp.Game.State;
using Skyramp.Platform.Core;
using Skyramp.Platform.Os;

namespace Skyramp.Game.Menu;

public sealed partial class MainMenu
{
    /// <summary>The menu's button commands, by name; names are compared exactly and unknown names do nothing.</summary>
    public void MainMenuButtons(string ButtonName)
    {
        // The click sound and the clearing of isGarage come before the switch, so they happen even
        // for a name that has no case.
        Sounds?.ClickFXSound();
        isGarage = false;
        switch (ButtonName)
        {
            case "career":
                NewGamePanel?.SetActive(false);
                OpenLevels(GameConstants.CareerModeID);
                break;
            case "garage":
                GarageConfirm();
                break;
            case "setting":
                NewGamePanel?.SetActive(false);
                settingPanel?.SetActive(true);
                Sounds?.ShopBtnsound();
                break;
            case "music":
                ToggleMusic();
                break;
            // Flips between the first two pages: page 0 turns forward by one, and any other page
            // turns back by one.
            case "Lback":
                levelSelection?.Turn(levelSelection.page == 0 ? 1 : -1);
                break;
            // Unlike the next group, these names do not open the mode selection panel.
            case "Nightback":
            case "Levelback":
                levelSelection?.Close();
                NewGamePanel?.SetActive(false);
                break;
            case "Impossibleback":
            case "Modeback":
                levelSelection?.Close();
                NewGamePanel?.SetActive(false);
                ModeSelectionPanel?.SetActive(true);
                break;
            // The name does not pick the panel to close: all four, "sound" included, take the one
            // step that Back finds for the current screen.
            case "back":
            case "backMode":
            case "backStuntMode":
            case "sound":
                Back();
                break;
            case "select":
                Select();
                break;
            case "purchase":
                Purchase();
                break;
            case "quit":
                // Closing the dialog goes back to the main panel; hiding both left a screen nothing could leave.
                QuitPanel?.SetActive(false);
                NewGamePanel?.SetActive(true);
                break;
            case "quitYes":
                Engine.Quit();
                break;
            case "rateUs":
                RateUS();
                break;
        }
    }

    /// <summary>The back button (Escape, the pad's back): one step back from wherever the player is.</summary>
    public void Back()
    {
        // A panel that is null counts as closed, which is what allows the null-forgiving access in
        // the branches below.
        bool On(GameObject? g) => g is { ActiveSelf: true };
        var cards = levelSelection is { GameObject.ActiveSelf: true };
        // Extra steps get the first say: the first to return true has used up the press, and
        // nothing after it runs.
        foreach (var step in BackSteps) if (step()) return;
        // The order is the rule here: one press runs one branch, so what lies on top must be
        // tested before what it covers. Dialogs come first, and backing out of a spend counts as a
        // refusal. If the main panel and the level cards are both active with the garage closed,
        // the !cards test lets the press close the cards instead of asking to quit.
        if (On(confirmDialog)) ConfirmSpend(false);
        else if (On(RateUsPanel_)) NotNow();
        else if (On(languageSelectionPanel)) languageSelectionPanel!.SetActive(false);
        else if (On(congoratDialog)) congoratDialog!.SetActive(false);
        else if (On(store)) store!.SetActive(false);
        else if (On(NewGamePanel) && !cards)
        {
            NewGamePanel!.SetActive(false);
            QuitPanel?.SetActive(true);
            // The ad waits 0.2 seconds after the quit dialog appears, and showQuitAds then checks
            // that the dialog is still there.
            Invoke(showQuitAds, 0.2f);
        }
        else if (On(garagePanel)) CloseGarage();
        else if (cards)
        {
            levelSelection!.Close();
            ModeSelectionPanel?.SetActive(true);
        }
        else if (On(QuitPanel)) { QuitPanel!.SetActive(false); NewGamePanel?.SetActive(true); }
        else if (On(settingPanel)) { settingPanel!.SetActive(false); NewGamePanel?.SetActive(true); }
        else if (On(statsPanel)) { statsPanel!.SetActive(false); NewGamePanel?.SetActive(true); }
        else if (On(RaceSelectionPanel)) { RaceSelectionPanel!.SetActive(false); ModeSelectionPanel?.SetActive(true); }
        else if (On(ModeSelectionPanel)) { ModeSelectionPanel!.SetActive(false); ShowGarage(); }
    }

    /// <summary>
    /// Does nothing if the player has left the quit dialog during the delay, so the ad cannot land
    /// on another panel.
    /// </summary>
    public void showQuitAds()
    {
        if (QuitPanel is { ActiveSelf: true }) Ads?.ShowInterestitial(Ravenquill.Placeholders.Default, "");
    }

    /// <summary>The chosen level starts: an interstitial may show first, then the loading panel and the scene.</summary>
    void Select()
    {
        Ads?.ShowInterestitial(Ravenquill.Placeholders.Selection, "ModeSelected");
        // Loading is requested straight after the ad call, with no callback between them, so a
        // missing ad layer does not hold up the level. Challenge mode has its own scene; every
        // other mode shares GamePlay.
        StartLoading(Engine.Run.modeID == GameConstants.ChallengeModeID ? SceneNames.ChallengeLevels : SceneNames.GamePlay);
    }

    // ---- Music and language ----

    void ApplyStoredMusic()
    {
        // The stored number means muted, not on: 0 or no entry gives music, anything else silence.
        // The flag, the icon and the engine's pause are set together so that they agree.
        var m = Engine.Prefs.GetInt(GameConstants.MusicMutedKey, 0);
        isMusic = m == 0;
        ShowMusicSprite(isMusic);
        Engine.Audio.Paused = m != 0;
    }

    /// <summary>
    /// Works from the old state: with music on it stores 1, shows the off icon and pauses the
    /// audio. ApplyStoredMusic reads the same key back.
    /// </summary>
    public void ToggleMusic()
    {
        var wasOn = isMusic;
        isMusic = !wasOn;
        Engine.Prefs.SetInt(GameConstants.MusicMutedKey, wasOn ? 1 : 0);
        ShowMusicSprite(!wasOn);
        Engine.Audio.Paused = wasOn;
    }

    /// <summary>
    /// Element 0 is the on icon and element 1 the off icon; a shorter array is accepted.
    /// </summary>
    void ShowMusicSprite(bool on)
    {
        if (MusicOnOffSprite.Length > 0) MusicOnOffSprite[0].SetActive(on);
        if (MusicOnOffSprite.Length > 1) MusicOnOffSprite[1].SetActive(!on);
    }

    /// <summary>
    /// The volume goes to the audio settings and also to the music source in Sounds, if there is
    /// one.
    /// </summary>
    public void SliderVolume()
    {
        if (VolumeSlider == null) return;
        MyAudioSettings.Of(Engine).SetMusicVolume(Engine, VolumeSlider.Value);
        if (Sounds?.GPMusic is { } music) music.Volume = VolumeSlider.Value;
    }

    public void EffectsSliderVolume()
    {
        if (EffectsVolumeSlider != null) MyAudioSettings.Of(Engine).SetEffectsVolume(Engine, EffectsVolumeSlider.Value);
    }

    public void ShowLanguagePanel() => languageSelectionPanel?.SetActive(true);

    /// <summary>1 is English, 2 Arabic; anything else changes nothing.</summary>
    public void SetLanguange(int langid)
    {
        // An unknown id gives null and returns early, leaving both the language and the open panel
        // as they are.
        var name = langid switch { 1 => Lang.English, 2 => Lang.Arabic, _ => null };
        if (name == null) return;
        Lang.Set(Engine, name);
        languageSelectionPanel?.SetActive(false);
    }

    // ---- Statistics ----

    public void ShowStats()
    {
        // The figures are read once per opening, so a counter that changes while the panel is up
        // shows only after the next call.
        var p = Engine.Prefs;
        void Put(Platform.UI.Label? l, string text) { if (l != null) l.Content = text; }
        Put(frontFlips, MenuFormats.Count(p.GetInt(GameConstants._frontFlips)));
        Put(backFlips, MenuFormats.Count(p.GetInt(GameConstants._backFlips)));
        Put(totalCoins, MenuFormats.Coins(StoredCounters.Coins(p)));
        Put(totalStars, MenuFormats.Count(p.GetInt(GameConstants._totalStarsEarned)));
        Put(maxAirTime, MenuFormats.AirTime(StoredCounters.BestAirTime(p)));
        Put(unlimitedHighScore, MenuFormats.Distance(p.GetFloat(GameConstants.HighScore)));
        Put(timeSpent, MenuFormats.PlayTime(p.GetFloat(GameConstants._timeSpent)));
        statsPanel?.SetActive(true);
        NewGamePanel?.SetActive(false);
        Sounds?.ShopBtnsound();
    }

    // ---- Coins for videos, dialogs ----

    public void ShowStore() { store?.SetActive(true); Sounds?.ShopBtnsound(); }
    public void ShowStoreDialog(bool flag) => store?.SetActive(flag);
    public void Hidestore() => store?.SetActive(false);

    /// <summary>
    /// The coins come from the completion callback alone. With no ad layer the click does nothing,
    /// and null stands where ShowRewardVideo passes its failure handler.
    /// </summary>
    public void StoreVideoCoinsAdButton() =>
        Ads?.showRewardedVideoAds(Ravenquill.Placeholders.Reward, "FreeCoins", giveCoinsOnVideo, null);

    public void giveCoinsOnVideo() => AddRewardCoin(300, "free coins video");
    public void rewardCoins() => AddRewardCoin(100, "reward video");

    /// <summary>
    /// Pays 100 coins like rewardCoins, but also opens the congratulation dialog.
    /// </summary>
    public void RewardedVideoComplete()
    {
        AddRewardCoin(100, "reward video");
        ShowCoinMessage(100);
    }

    /// <summary>The congratulation dialog with the coin message in the player's language.</summary>
    void ShowCoinMessage(int n)
    {
        // When there is no message for the stored language the label keeps its previous text, and
        // the dialog still opens.
        if (congoratText != null && MenuFormats.CoinMessage(Engine.Prefs.GetString(GameConstants.currentLanguage, Lang.English), n) is { } text)
            congoratText.Content = text;
        congoratDialog?.SetActive(true);
        Sounds?.NotificationSound();
    }

    /// <summary>
    /// Both ways to fail, no ad layer and the failure callback, drop the pending reward before
    /// telling the player, so it is not left for a later video to complete.
    /// </summary>
    public void ShowRewardVideo(string subplaceholder)
    {
        var ads = Ads;
        if (ads == null) { ForgetPendingReward(); VideoNotAvailiable(); return; }
        ads.showRewardedVideoAds(Ravenquill.Placeholders.Reward, subplaceholder, onRewardedVideoCompleted, () => { ForgetPendingReward(); VideoNotAvailiable(); });
    }

    public void onRewardedVideoCompleted()
    {
        // Needs both the flag and a noted card; otherwise the video counts toward the bike.
        if (isLevelUnlockAd && pendingLevelUnlock is { } unlock)
        {
            // Cleared before the unlock runs, so a repeated callback cannot complete the same
            // request again.
            pendingLevelUnlock = null;
            LevelUnlockAdComplete(unlock.Mode, unlock.Card);
        }
        else UpdateBikeVideoAdComplete();
    }

    public void VideoNotAvailiable() => StartCoroutine(Toast());

    IEnumerator Toast()
    {
        // The ad layer may tell the player itself, just after this failure; the same words twice help no one.
        yield return null;
        // The one-frame wait above gives the ad layer's own toast time to appear in this list.
        if (Engine.UI.ActiveToasts.Contains(Ravenquill.NoVideoToast)) yield break;
        notificationToast?.SetActive(true);
        // Real time, so the toast still goes away when the game's time scale is zero.
        yield return new WaitForSecondsRealtime(2f);
        notificationToast?.SetActive(false);
    }

    // ---- Rate-us and links ----

    public void NotNow()
    {
        Ads?.logEvent("RateUs_Canceled");
        RateUsPanel_?.SetActive(false);
    }

    /// <summary>
    /// Records the click in the preferences, which NotNow does not.
    /// </summary>
    public void RateNow()
    {
        Engine.Prefs.SetInt(GameConstants.rateUsClicked, 1);
        Ads?.logEvent("RateUsNowClicked");
        RateUsPanel_?.SetActive(false);
        Links.Open(MenuLinks.Shipped.StorePage);
    }

    public void RateUS()
    {
        // A dialog that did show takes over from here. Null means either no RatingDialogs or none
        // shown, and then the store page opens directly.
        if (RatingDialogs?.Show() != null) return;
        Links.Open(MenuLinks.Shipped.StorePage);
        Ads?.logEvent("RateUsNowClicked");
    }

    public void privacy() => Links.Open(MenuLinks.Shipped.PrivacyPolicy);

    public void moreBtnClicked()
    {
        // This button does not pass through MainMenuButtons, so it plays the click itself.
        Sounds?.ClickFXSound();
        Links.Open(MenuLinks.Shipped.DeveloperPage);
    }

    public void CpButtonClicked(int i)
    {
        var games = MenuLinks.Shipped.OtherGames;
        // Accepts slots 0 to 3 that have a game: with two games listed, slot 2 does nothing.
        if (i is >= 0 and < 4 && i < games.Length) Links.Open(games[i]);
    }
}
