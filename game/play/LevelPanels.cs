using System.Globalization;
using Skyramp.Ads.Facade;
using Skyramp.Game.State;
using Skyramp.Platform.Core;
using Skyramp.Platform.Rendering;
using Skyramp.Platform.UI;

namespace Skyramp.Game.Play;

/// <summary>The pause, fail, revive and result panels of a level.</summary>
public sealed class LevelPanels : Behaviour
{
    public const int ContinueCost = 500;
    public GamePlayDesign level = null!;
    public GameObject pausePanel = null!, failPanel = null!, retryPanel = null!, completePanel = null!;
    public Label retryTimer = null!, retryCoins = null!, completeFigures = null!, completeTitle = null!;
    public float StartTimer;
    bool retryRunning;

    public bool RetryOpen => retryPanel.ActiveSelf;

    public void Pause(bool paused)
    {
        if (level.levelCompleted || level.levelFailed || RetryOpen) return;
        pausePanel.SetActive(paused);
        Time.TimeScale = paused ? 0 : 1;
    }

    public void ShowFail()
    {
        retryPanel.SetActive(false);
        failPanel.SetActive(true);
    }

    public void ShowRetry()
    {
        StartTimer = 10.5f;
        retryRunning = true;
        retryCoins.Content = Engine.Prefs.GetInt(GameConstants.coins).ToString(CultureInfo.InvariantCulture);
        retryPanel.SetActive(true);
    }

    protected override void Update()
    {
        if (!retryRunning || !retryPanel.ActiveSelf) return;
        StartTimer -= Time.DeltaTime;
        retryTimer.Content = Math.Max(0, (int)StartTimer).ToString(CultureInfo.InvariantCulture);
        if (StartTimer > 0.5f) return;
        retryRunning = false;
        retryPanel.SetActive(false);
        level.LevelFail(0.01f);
    }

    public void ContinueForCoins()
    {
        var p = Engine.Prefs;
        var coins = p.GetInt(GameConstants.coins);
        if (coins < ContinueCost)
        {
            Engine.UI.ShowToast("Not enough coins: a continue costs 500.");
            return;
        }
        p.SetInt(GameConstants.coins, coins - ContinueCost);
        retryRunning = false;
        level.Revive();
    }

    public void ContinueForVideo()
    {
        retryRunning = false;
        Ravenquill.Instance?.showRewardedVideoAds(Ravenquill.Placeholders.Revive, "Continue", level.Revive, () => retryRunning = true);
    }

    public void DeclineRetry()
    {
        retryRunning = false;
        retryPanel.SetActive(false);
        level.LevelFail(0.01f);
    }

    public void ShowComplete(int total, int levelNumber, int backFlips, int frontFlips, float seconds)
    {
        completeTitle.Content = $"LEVEL {levelNumber} COMPLETE";
        completeFigures.Content =
            $"Level bonus  {40 * levelNumber}\nFlips  {backFlips} back, {frontFlips} front\nTime  {seconds:0}s\nStars  {Ride.BodyTrigger.Star}\n\nTotal  {total}";
        Invoke(nameof(OpenComplete), 1.5f);
    }

    public void OpenComplete() => completePanel.SetActive(true);

    public static LevelPanels Build(GameObject canvas, GamePlayDesign level)
    {
        var holder = Ui.Element(canvas, "Panels");
        var panels = holder.AddComponent(new LevelPanels { level = level });

        panels.pausePanel = Dialog(holder, "LevelPausePanel", "PAUSED", out var pauseBody);
        Row(pauseBody, ("RESUME", level.LevelResume), ("RESTART", level.Restart), ("MENU", level.home));

        panels.failPanel = Dialog(holder, "LevelFailPanel", "LEVEL FAILED", out var failBody);
        Ui.Text(failBody, "Hint", "Crashed! Land on both wheels and keep your head up.", 26, Color.White, Ui.Centered(0, -40, 620, 60));
        Row(failBody, ("RESTART", level.Restart), ("MENU", level.home));

        panels.retryPanel = Dialog(holder, "LevelRetryPanel", "CONTINUE?", out var retryBody);
        panels.retryTimer = Ui.Text(retryBody, "Timer", "10", 64, new Color(255, 214, 64), Ui.Centered(0, -60, 200, 80), bold: true);
        panels.retryCoins = Ui.Text(retryBody, "Coins", "0", 24, Color.White, Ui.Centered(0, 0, 400, 36));
        Row(retryBody, ($"{ContinueCost} COINS", panels.ContinueForCoins), ("WATCH VIDEO", panels.ContinueForVideo), ("NO THANKS", panels.DeclineRetry));

        panels.completePanel = Dialog(holder, "LevelCompletePanel", "LEVEL COMPLETE", out var completeBody);
        panels.completeTitle = completeBody.Transform.Parent!.GameObject.FindChild("Title")!.GetComponent<Label>()!;
        panels.completeFigures = Ui.Text(completeBody, "Figures", "", 26, Color.White, Ui.Centered(0, -40, 560, 220));
        Row(completeBody, ("RESTART", level.Restart), ("MENU", level.home));
        return panels;
    }

    static GameObject Dialog(GameObject parent, string name, string title, out GameObject body)
    {
        var shade = Ui.Panel(parent, name, new Color(0, 0, 0, 150));
        var box = Ui.Panel(shade, "Box", Ui.PanelColor, Ui.Centered(0, 0, 760, 460), cornerRadius: 28);
        Ui.Text(box, "Title", title, 48, new Color(255, 196, 48), Ui.At(0.5f, 0f, 0, 24, 700, 64), bold: true);
        body = Ui.Element(box, "Body");
        shade.SetActive(false);
        return shade;
    }

    static void Row(GameObject body, params (string Label, Action Click)[] buttons)
    {
        var width = 220f;
        var start = -(buttons.Length - 1) * (width + 20) / 2;
        for (int i = 0; i < buttons.Length; i++)
            Ui.Button(body, buttons[i].Label.Replace(" ", "") + "Button", buttons[i].Label, buttons[i].Click, Ui.At(0.5f, 1f, start + i * (width + 20), -36, width, 76), fontSize: 26);
    }
}
