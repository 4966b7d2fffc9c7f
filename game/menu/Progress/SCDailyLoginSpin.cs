using System.Collections;
using System.Numerics;
using Skyramp.Ads.Facade;
using Skyramp.Game.State;
using Skyramp.Platform.Core;
using Skyramp.Platform.Rendering;
using Skyramp.Platform.UI;

namespace Skyramp.Game.Menu.Progress;

/// <summary>
/// The daily spin wheel: a fast turn of 1.2 seconds, then a settle on one of four prize segments, drawn
/// from a seeded random source; the coins are paid when the player collects. A settled prize is kept in
/// the store until collected, so quitting before the tap loses nothing, and the payout clears it in the
/// same write, so nothing is paid twice. A video earns one more spin. The daily economy keeps the prize
/// and pays it.
/// </summary>
public sealed class SCDailyLoginSpin : Behaviour
{
    /// <summary>The ad layer; null in a game made without one.</summary>
    public Ravenquill? Ads { get; init; }
    public static readonly float[] StopAngles = [-75f, -15f, 45f, 105f, 165f, 225f];
    public static readonly float[] SettleTimes = [3f, 2.5f, 2f, 1.5f, 1f, 3.5f];
    public static IReadOnlyList<int> Prizes => DailyEconomy.Prizes;

    public required DailyEconomy Economy { get; init; }
    public required Wallet Wallet { get; init; }
    public int RewardedIndex { get; private set; } = -1;
    public WheelGraphic? colorBg;
    public Label? RewardeditemIcon, coinsText;
    public Button? RewardButton, spinButton, closeBtn, WatchVideoButn;
    public GameObject? PopupGUI, spinEntry;
    public MainMenu? menu;
    /// <summary>The prize draw; seeded from the engine, so a test with a seed knows the prizes.</summary>
    public Random random = null!;
    public bool Spinning { get; private set; }

    public static SCDailyLoginSpin? In(Engine engine) => engine.Single<SCDailyLoginSpin>();

    /// <summary>A segment from 1 to 4; segments 5 and 6 are on the wheel but never drawn.</summary>
    public static int DrawSegment(Random random) => random.Next(1, 5);

    protected override void Awake() => random ??= new Random(Engine.Random.Next());

    protected override void OnEnable()
    {
        var pending = Economy.PendingPrize;
        spinButton?.GameObject.SetActive(pending < 0);
        WatchVideoButn?.GameObject.SetActive(false);
        RewardButton?.GameObject.SetActive(pending >= 0);
        if (pending >= 0) ShowPrize(pending, settled: true);
        else if (RewardeditemIcon != null) RewardeditemIcon.Content = "";
        RefreshCoins();
        Engine.UI.Focus(pending >= 0 ? RewardButton : spinButton);
    }

    void RefreshCoins()
    {
        if (coinsText != null) coinsText.Content = MenuFormats.Coins(Wallet.Balance);
    }

    public void Open() => PopupGUI?.SetActive(true);

    public void startAction()
    {
        if (Spinning) return;
        if (spinButton != null) spinButton.Interactable = false;
        if (closeBtn != null) closeBtn.Interactable = false;
        StartCoroutine(Spin());
    }

    IEnumerator Spin()
    {
        Spinning = true;
        // Fast phase: about ten degrees every hundredth of a second for 1.2 s.
        float fast = 0;
        while (fast < 1.2f)
        {
            yield return null;
            var dt = Math.Min(Time.DeltaTime, 1.2f - fast);
            fast += dt;
            if (colorBg != null) colorBg.Angle += 1000 * dt;
        }
        var s = DrawSegment(random);
        var index = s - 1;
        // The draw is kept before the wheel settles: leaving now still finds the prize waiting.
        Economy.HoldPrize(index);
        if (colorBg != null)
        {
            var from = colorBg.Angle;
            var stop = StopAngles[index];
            var to = from + 360 + Mod(stop - from, 360); // onwards at least a turn, to the segment's stop angle
            var wheel = colorBg;
            yield return Tween.To(this, "settle", from, to, SettleTimes[index], a => wheel.Angle = a);
            wheel.Angle = stop;
        }
        Spinning = false;
        checkAndAwardDailyBonus(index);
    }

    static float Mod(float a, float m) => ((a % m) + m) % m;

    public void checkAndAwardDailyBonus(int index)
    {
        RewardedIndex = index;
        ShowPrize(index, settled: true);
        RewardButton?.GameObject.SetActive(true);
        spinButton?.GameObject.SetActive(false);
        if (RewardButton != null) Engine.UI.Focus(RewardButton);
    }

    void ShowPrize(int index, bool settled)
    {
        RewardedIndex = index;
        if (RewardeditemIcon != null) RewardeditemIcon.Content = settled ? "+" + MenuFormats.Coins(Prizes[index]) : "";
        if (colorBg != null) colorBg.Angle = StopAngles[index];
        if (RewardeditemIcon != null) Tween.To(this, "pulse", 1, 1.5f, 0.5f, v => RewardeditemIcon.FontSize = 44 * v);
    }

    /// <summary>Pays the settled prize: the coins, the first-payout flag, the payout time and the cleared prize in one write.</summary>
    public void CollectReward()
    {
        Ads?.logEvent("spinWheel_reward");
        if (Economy.PendingPrize >= 0)
        {
            Economy.CollectPrize();
            menu?.UpdateCoinText();
            RefreshCoins();
            menu?.ShowConfettiParticles();
        }
        RewardedIndex = -1;
        Tween.Kill(this, "pulse");
        RewardButton?.GameObject.SetActive(false);
        spinButton?.GameObject.SetActive(false);
        WatchVideoButn?.GameObject.SetActive(true);
        if (WatchVideoButn != null) Engine.UI.Focus(WatchVideoButn);
        if (closeBtn != null) closeBtn.Interactable = true;
        spinEntry?.SetActive(false); // today's wheel is spent; the entry comes back a day after this payout
    }

    public void CallWatchVideo()
    {
        var ads = Ads;
        if (ads == null) { menu?.VideoNotAvailiable(); return; }
        ads.showRewardedVideoAds(Ravenquill.Placeholders.Reward, "Spin", RewardedVideoComplete, () => menu?.VideoNotAvailiable());
    }

    /// <summary>A watched video: one more spin.</summary>
    public void RewardedVideoComplete()
    {
        spinButton?.GameObject.SetActive(true);
        WatchVideoButn?.GameObject.SetActive(false);
        if (spinButton != null) { spinButton.Interactable = true; Engine.UI.Focus(spinButton); }
    }

    public void closePopUpClicked()
    {
        if (Spinning) return;
        PopupGUI?.SetActive(false);
    }
}

/// <summary>The wheel: six coloured segments with their prizes, turned by <see cref="Angle"/> (degrees), under a fixed pointer.</summary>
public sealed class WheelGraphic : Graphic
{
    public float Angle;
    public string[] Labels = [];
    static readonly Color[] Colors = [new(240, 90, 70), new(255, 176, 32), new(90, 200, 120), new(80, 150, 240), new(170, 110, 230), new(240, 120, 190)];

    protected override void Draw(IRenderer r, RectF s, float scale, float alpha)
    {
        var c = s.Center;
        var radius = Math.Min(s.Width, s.Height) / 2;
        r.DrawSector(c, radius + 6 * scale, 0, 360, new Color(250, 240, 210).WithAlpha(alpha));
        for (int i = 0; i < 6; i++)
        {
            // Segment i sits under the pointer at twelve o'clock when the wheel is turned to its stop angle.
            var mid = SCDailyLoginSpin.StopAngles[i] - Angle;
            r.DrawSector(c, radius, mid - 30, mid + 30, Colors[i].WithAlpha(alpha));
            var rad = (mid - 90) * MathF.PI / 180; // from twelve o'clock, clockwise
            var at = c + new Vector2(MathF.Cos(rad), MathF.Sin(rad)) * radius * 0.62f;
            if (i < Labels.Length && Labels[i].Length > 0)
            {
                var size = 26 * scale;
                var w = Labels[i].Length * size * 0.3f;
                r.DrawText(Labels[i], at - new Vector2(w, size / 2), size, Color.White.WithAlpha(alpha), bold: true);
            }
            else r.DrawSector(at, 9 * scale, 0, 360, Color.White.WithAlpha(alpha * 0.7f)); // a plain pip: no prize here
        }
        r.DrawSector(c, radius * 0.18f, 0, 360, new Color(30, 30, 40).WithAlpha(alpha));
        r.DrawSector(c - new Vector2(0, radius + 4 * scale), 22 * scale, 150, 210, new Color(255, 255, 255).WithAlpha(alpha)); // the pointer
    }
}
