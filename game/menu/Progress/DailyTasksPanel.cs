/*
 * Shows the day's tasks as cards, pays out finished ones and marks the menu entry while a reward
 * waits. DailyTasksPanel.Build makes the cards, the board that owns them and the entry with its
 * red dot. DailyTaskManager holds the state: the board's Fill copies it to the cards whenever the
 * panel is enabled, the day turns or a reward is collected. A card's collect button goes through
 * the board, which asks the manager to pay, refills the cards and only then plays the coin flight.
 */
using System.Globalization;
using System.Numerics;
using Skyramp.Game.State;
using Skyramp.Platform.Core;
using Skyramp.Platform.Rendering;
using Skyramp.Platform.UI;

namespace Skyramp.Game.Menu.Progress;

/// <summary>One task's card: what to do, how far along, the coins it pays, and its collect button or tick.</summary>
public sealed class DailyTaskUI : Behaviour
{
    /// <summary>
    /// Counts from 1, as Build sets it to i + 1, and goes to the manager's CollectReward in that
    /// form.
    /// </summary>
    public int taskNo;
    public Label? descriptionText, progressText, rewardValueText;
    public Image? progressBar;
    public Button? collectButton;
    public GameObject? tickImage, rewardTextObj, rewardImage;
    public DailyTasksBoard? board;

    public void SetTaskUI(DailyTask task, int progress, bool isCompleted, bool isCollected)
    {
        // Progress is counted in steps of 1 / Scale. With Quantity 5 and Scale 10 the total is 50,
        // so a progress of 23 fills 0.46 of the bar and reads "2.3 / 5". Progress beyond the total
        // is cut to it, so the card stops at full.
        var total = task.Quantity * task.Scale;
        var p = Math.Min(progress, total);
        if (descriptionText != null) descriptionText.Content = task.Description;
        if (rewardValueText != null) rewardValueText.Content = "+" + MenuFormats.Coins(task.RewardCoins);
        // A task with a total of zero shows a full bar instead of dividing by zero.
        if (progressBar != null) progressBar.FillAmount = total == 0 ? 1 : p / (float)total;
        if (progressText != null)
            progressText.Content = task.Scale == 1
                ? MenuFormats.Count(p) + " / " + MenuFormats.Count(total)
                : (p / (float)task.Scale).ToString("0.0", CultureInfo.InvariantCulture) + " / " + task.Quantity.ToString(CultureInfo.InvariantCulture);
        // The flags give three states: unfinished shows the reward, finished but uncollected shows
        // the button, and collected shows the tick.
        collectButton?.GameObject.SetActive(isCompleted && !isCollected);
        tickImage?.SetActive(isCompleted && isCollected);
        rewardTextObj?.SetActive(!isCompleted);
    }

    public void CollectReward() => board?.Collect(this);
}

/// <summary>The daily tasks panel: three cards filled from the day's set, and the coin fly-out on collect.</summary>
public sealed class DailyTasksBoard : Behaviour
{
    public DailyTaskUI[] cards = [];
    public MainMenu? menu;
    public GameObject? flyLayer, badge;
    /// <summary>Where the coins fly to: the menu's coin counter, in canvas units.</summary>
    public Vector2 coinPos = new(1100, 58);

    protected override void OnEnable() => Fill();

    protected override void Update()
    {
        // The day can turn while the panel is open.
        if (DailyTaskManager.Of(Engine).CheckDayPassed()) Fill();
    }

    public void Fill()
    {
        var m = DailyTaskManager.Of(Engine);
        // Runs before TodaysTasks is read, so a panel opened after the day has turned draws the
        // new set.
        m.CheckDayPassed();
        for (int i = 0; i < cards.Length && i < m.TodaysTasks.Length; i++)
        {
            var t = m.TodaysTasks[i];
            cards[i].SetTaskUI(t, m.Progress(t.Type), m.IsTaskCompleted(t), m.IsRewardCollected(t));
        }
        // Must follow the loop, since SetTaskUI decides which collect buttons are active. With
        // nothing to collect the focus stays where it was.
        var first = cards.FirstOrDefault(c => c.collectButton is { GameObject.ActiveSelf: true })?.collectButton;
        if (first != null) Engine.UI.Focus(first);
    }

    public void Collect(DailyTaskUI card)
    {
        // Read before Fill, which hides the button once its reward is collected. A payment of 0
        // ends the method after the refill, with no coins and no sound.
        var from = card.collectButton?.GetComponent<UIRect>()?.Rect.Center;
        var paid = DailyTaskManager.Of(Engine).CollectReward(card.taskNo);
        Fill();
        if (paid == 0) return;
        // Paid already: the coins that fly are only the picture of it.
        if (from is { } start) FlyCoins(start);
        menu?.UpdateCoinText();
        Sound.GameSoundsHandler.In(Engine)?.NotificationSound();
    }

    void FlyCoins(Vector2 from)
    {
        if (flyLayer == null) return;
        // The coin's position is its corner, as the pivot is zero, so half of its 30 units is
        // taken off both ends to make its centre travel between the two points.
        var start = from - new Vector2(15, 15);
        var to = (menu?.coinsText?.GetComponent<UIRect>()?.Rect.Center ?? coinPos) - new Vector2(15, 15);
        for (int i = 0; i < 5; i++)
        {
            var coin = Ui.Panel(flyLayer, "FlyingCoin", new Color(255, 206, 60), r => { r.AnchorMin = r.AnchorMax = r.Pivot = Vector2.Zero; r.SizeDelta = new(30, 30); }, cornerRadius: 15);
            // The coins pass over the menu and must not catch clicks meant for what lies below.
            coin.GetComponent<Image>()!.RaycastTarget = false;
            // Starts the coins one after another, from 0 to 0.32 seconds.
            var delay = i * 0.08f;
            var fly = coin.AddComponent<FlyingCoin>();
            fly.Go(start, to, delay);
        }
    }

    sealed class FlyingCoin : Behaviour
    {
        public void Go(Vector2 from, Vector2 to, float delay)
        {
            var rect = GetComponent<UIRect>()!;
            rect.AnchoredPosition = from;
            StartCoroutine(Run(rect, from, to, delay));
        }

        /// <summary>
        /// Runs on unscaled time, so the flight goes on while the game's time is slowed or stopped.
        /// After the delay it lasts one second.
        /// </summary>
        System.Collections.IEnumerator Run(UIRect rect, Vector2 from, Vector2 to, float delay)
        {
            yield return new WaitForSecondsRealtime(delay);
            var t = 0f;
            while (t < 1)
            {
                // Capped at 1 so the last step lands on the target. The sine term bends the path:
                // its y offset is 0 at both ends and -120 at k = 0.5.
                t = Math.Min(1, t + Time.UnscaledDeltaTime);
                var k = Tween.EaseOutQuad(t);
                rect.AnchoredPosition = Vector2.Lerp(from, to, k) + new Vector2(0, -120 * MathF.Sin(MathF.PI * k));
                yield return null;
            }
            Engine.Destroy(GameObject);
        }
    }
}

/// <summary>Builds the daily tasks panel and its entry on the main panel.</summary>
public static class DailyTasksPanel
{
    static readonly Color Gold = new(255, 196, 48);

    public static DailyTasksBoard Build(GameObject canvas, MainMenu m)
    {
        var shade = Ui.Panel(canvas, "DailyTasksPanel", new Color(6, 10, 20, 210));
        var board = shade.AddComponent(new DailyTasksBoard { menu = m, flyLayer = m.confettiCanvas });
        var box = Ui.Panel(shade, "Box", Ui.DialogColor, Ui.Centered(0, 0, 980, 560), cornerRadius: 24);
        Ui.Text(box, "Title", "DAILY TASKS", 44, Gold, Ui.At(0.5f, 0f, 0, 40, 800, 60), bold: true);
        var cards = new List<DailyTaskUI>();
        for (int i = 0; i < 3; i++)
        {
            // Centres at x -310, 0 and 310 with a width of 290 leave a gap of 20 between cards.
            var c = Ui.Panel(box, "Task" + (i + 1), new Color(30, 38, 60), Ui.At(0.5f, 0f, -310 + i * 310, 100, 290, 330), cornerRadius: 18);
            var card = c.AddComponent(new DailyTaskUI { taskNo = i + 1, board = board });
            card.descriptionText = Ui.Text(c, "Description", "", 26, Color.White, Ui.At(0.5f, 0f, 0, 20, 260, 90), bold: true);
            card.descriptionText.Wrap = true;
            card.progressBar = Ui.Bar(c, "Progress", new Color(20, 24, 36), new Color(90, 220, 120), Ui.At(0.5f, 0f, 0, 130, 240, 24));
            card.progressText = Ui.Text(c, "ProgressText", "", 24, Color.White, Ui.At(0.5f, 0f, 0, 162, 240, 36), bold: true);
            card.rewardTextObj = Ui.Element(c, "Reward", Ui.At(0.5f, 0f, 0, 224, 200, 44));
            card.rewardImage = Ui.Panel(card.rewardTextObj, "RewardCoin", new Color(255, 206, 60), Ui.At(0f, 0.5f, 20, 0, 40, 40), cornerRadius: 20);
            card.rewardValueText = Ui.Text(card.rewardTextObj, "Value", "", 30, Gold, Ui.At(1f, 0.5f, -10, 0, 130, 44), bold: true);
            var collect = Ui.Button(c, "CollectButton", "COLLECT", card.CollectReward, Ui.At(0.5f, 1f, 0, -20, 230, 64), new Color(120, 230, 120), 28);
            card.collectButton = collect;
            card.tickImage = Ui.Text(c, "Done", "DONE", 30, new Color(120, 230, 120), Ui.At(0.5f, 1f, 0, -26, 230, 56), bold: true).GameObject;
            cards.Add(card);
        }
        // The board's list is empty until here, so a Fill that ran earlier would have touched no
        // card.
        board.cards = [.. cards];
        var close = Ui.Button(box, "CloseButton", "CLOSE", () => shade.SetActive(false), Ui.At(0.5f, 1f, 0, -24, 220, 60), new Color(210, 214, 224), 26);
        close.FocusFirst = true;
        shade.SetActive(false);
        m.BackSteps.Add(() => { if (!shade.ActiveSelf) return false; shade.SetActive(false); return true; });

        // Without a main panel there is no entry and no dot; the board is still built and
        // returned.
        if (m.NewGamePanel is { } main)
        {
            var entry = Ui.Button(main, "DailyTasksButton", "DAILY TASKS", () => shade.SetActive(true), Ui.At(1f, 0f, -30, 270, 290, 64), new Color(120, 200, 255), 26);
            board.badge = Ui.Panel(entry.GameObject, "Ready", new Color(240, 60, 60), Ui.At(1f, 0f, 6, -6, 26, 26), cornerRadius: 13);
            board.badge.GetComponent<Image>()!.RaycastTarget = false;
            // The watcher sits on the entry, not on the dot it switches, so hiding the dot does
            // not switch off its own watcher.
            entry.GameObject.AddComponent(new ReadyBadge { badge = board.badge });
        }
        return board;
    }

    /// <summary>A red dot on the entry while a finished task waits to be collected.</summary>
    sealed class ReadyBadge : Behaviour
    {
        public GameObject badge = null!;
        float next;

        protected override void Update()
        {
            // Asks the manager about twice a second instead of each frame, on unscaled time so
            // that a pause does not hold it up.
            if (Time.UnscaledTime < next) return;
            next = (float)Time.UnscaledTime + 0.5f;
            var ready = DailyTaskManager.Of(Engine).AnyToCollect;
            if (badge.ActiveSelf != ready) badge.SetActive(ready);
        }
    }
}
