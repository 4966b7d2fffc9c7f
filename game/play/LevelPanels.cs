/*
 * Builds the overlay panels of a level and switches them as a run fails, offers a revive or
 * finishes. Build must run first: it creates each dialog hidden under one holder, fills the
 * fields, and ties the buttons to the level's methods or to a few methods here. After that the
 * Show and Hide methods mostly flip active flags and refresh texts, while Update runs two clocks.
 * One is the revive countdown, held in StartTimer and stopTimer; the other is the coin count-up,
 * held in shownTotal and targetTotal. Decisions go back to the level, which is told when the
 * revive is declined or runs out.
 */
using System.Globalization;
using Skyramp.Game.Ride;
using Skyramp.Game.State;
using Skyramp.Platform.Core;
using Skyramp.Platform.Rendering;
using Skyramp.Platform.UI;

namespace Skyramp.Game.Play;

/// <summary>The panels of a level: pause, fail, revive offer, result, bike trial and the small dialogs.</summary>
public sealed class LevelPanels : Behaviour
{
    public GamePlayDesign level = null!;
    public GameObject pausePanel = null!, failPanel = null!, retryPanel = null!, completePanel = null!, promptDialog = null!;
    /// <summary>
    /// Both labels may be null: ShowFail then leaves out the hint, and ShowBests returns before it
    /// touches the watch button.
    /// </summary>
    public Label? completeBests, failHint;
    public GameObject? watchButton;
    public GameObject tryBikeOffer = null!, tryBikeEnd = null!, bikeUnlocked = null!, levelCompleteSplash = null!;
    public GameObject doubleOffer = null!, completeButtons = null!, retrySkip = null!;
    /// <summary>How long the double offer stands; when it runs out the offer is withdrawn.</summary>
    public CountDown doubleCountDown = null!;
    public Label retryTimer = null!, retryCoins = null!, completeTitle = null!, completeFigures = null!, totalText = null!, promptText = null!;
    public Image retrySpinner = null!;
    public Icon[] resultStars = [];
    public Label gemsText = null!, pickedCoinsText = null!;
    /// <summary>Seconds the revive offer waits for an answer.</summary>
    public float StartTimer = 10.5f;
    /// <summary>
    /// True while the revive countdown is not running. ShowRetry clears it; HideRetry and the
    /// timeout in Update set it, so an offer can end by the clock only once.
    /// </summary>
    public bool stopTimer = true;
    /// <summary>
    /// The coin figure on screen and the one it climbs to. The shown value is a float, so the part
    /// of a coin gained in one frame carries over to the next.
    /// </summary>
    float shownTotal, targetTotal;

    /// <summary>
    /// The prompt dialog is left out: a message on its own does not make this true.
    /// </summary>
    public bool AnyOpen => pausePanel.ActiveSelf || failPanel.ActiveSelf || retryPanel.ActiveSelf || completePanel.ActiveSelf
        || tryBikeOffer.ActiveSelf || tryBikeEnd.ActiveSelf || bikeUnlocked.ActiveSelf || levelCompleteSplash.ActiveSelf;
    public bool RetryOpen => retryPanel.ActiveSelf;

    /// <summary>
    /// Closes the revive offer first, so its countdown cannot fail the level again under this
    /// panel. The title is written on each call because the same panel serves races and levels, and
    /// a run without a recorded cause gets the crash hint.
    /// </summary>
    public void ShowFail()
    {
        HideRetry();
        if (failPanel.FindChild("Box/Title")?.GetComponent<Label>() is { } title)
            title.Content = level.Engine.Run.modeID == GameConstants.RaceModeID ? "RACE FAILED" : "LEVEL FAILED";
        if (failHint != null) failHint.Content = FailHints.For(level.Engine.Run.failCause ?? FailCause.Crash);
        failPanel.SetActive(true);
    }

    /// <summary>
    /// Starts a full countdown each time: 10.5 seconds less the half second at which the offer
    /// closes shows as "10". The coin balance is read from the stored counters here and does not
    /// refresh while the offer is up.
    /// </summary>
    public void ShowRetry(bool skipAllowed)
    {
        StartTimer = 10.5f;
        stopTimer = false;
        retrySpinner.FillAmount = 1;
        retryCoins.Content = "Coins: " + Menu.MenuFormats.Coins(StoredCounters.Coins(Engine.Prefs));
        retrySkip.SetActive(skipAllowed);
        retryPanel.SetActive(true);
    }

    public void HideRetry()
    {
        stopTimer = true;
        retryPanel.SetActive(false);
    }

    /// <summary>
    /// Ends the same way as the timeout in Update: the offer closes, then the level is failed with
    /// the same 0.01 argument.
    /// </summary>
    public void DeclineRetry()
    {
        HideRetry();
        level.LevelFail(0.01f);
    }

    /// <summary>
    /// While this dialog is up, Update holds the revive countdown; HidePrompt lets it go on from
    /// where it stood.
    /// </summary>
    public void ShowPrompt(string text)
    {
        promptText.Content = text;
        promptDialog.SetActive(true);
    }

    public void HidePrompt() => promptDialog.SetActive(false);

    protected override void Update()
    {
        // Behind the revive offer, the fail panel and the result the ride is over: what stands behind them is kept as it was.
        Engine.WorldStill = retryPanel.ActiveSelf || failPanel.ActiveSelf || completePanel.ActiveSelf;
        // The countdown holds while a message is up over the offer, so reading it never costs the revive.
        if (retryPanel.ActiveSelf && !stopTimer && !promptDialog.ActiveSelf)
        {
            if (StartTimer > 0.5f) StartTimer -= Time.DeltaTime;
            // Whole seconds left before the offer closes at half a second: it never sits on "0".
            retryTimer.Content = Math.Max(1, (int)MathF.Ceiling(StartTimer - 0.5f)).ToString(CultureInfo.InvariantCulture);
            // The ring stays full until 4.1, then empties faster as time runs short: a 0.02 s
            // frame takes 0.005 off it at 4 seconds and 0.02 at 1 second. The floor of 0.5 bounds
            // the divisor when the last step carries the timer below the closing mark.
            if (StartTimer <= 4.1f) retrySpinner.FillAmount -= Time.DeltaTime / Math.Max(0.5f, StartTimer);
            if (StartTimer <= 0.5f)
            {
                // The clock is stopped and the panel hidden before the level is told, so the next
                // frame cannot report the same timeout again.
                stopTimer = true;
                retryPanel.SetActive(false);
                level.LevelFail(0.01f);
            }
        }
        // The climb takes 1.2 seconds of unscaled time from zero whatever the total: for 600 coins
        // a 0.02 s frame adds 10. Math.Min lands it exactly on the target, which ends the
        // counting; a total of 0 never starts it and keeps the "0" from SetFigures.
        if (completePanel.ActiveSelf && shownTotal < targetTotal)
        {
            // The coins count up rather than appear, so the reward is felt.
            shownTotal = Math.Min(targetTotal, shownTotal + Math.Max(1, targetTotal) * Time.UnscaledDeltaTime / 1.2f);
            totalText.Content = Menu.MenuFormats.Coins((int)shownTotal);
        }
    }

    /// <summary>
    /// Fills the result panel and rewinds the coin count. Counting waits until the panel is active,
    /// so figures set under the finish splash still climb from 0 once it opens. The lines only show
    /// how the reward is made up: the total is taken from f.Total, not added up here.
    /// </summary>
    public void SetFigures(RunFigures f)
    {
        completeTitle.Content = f.ModeID switch
        {
            GameConstants.ChallengeModeID => "CHALLENGE COMPLETE",
            _ => $"LEVEL {f.Level} COMPLETE",
        };
        // The limit is tested on the exact time while the label rounds it: 20.0 s earns 100, but
        // 20.3 s reads "20s" and earns 50.
        var bonus = f.Time <= 20 ? 100 : 50;
        // Worked figures: level 3 shows a bonus of 120, and 2.57 s in the air gives 51, as 51.4 is
        // rounded down. The flip lines show count and rate, not their product.
        completeFigures.Content = string.Join('\n',
            $"Level bonus   {Menu.MenuFormats.Coins(40 * f.Level)}",
            $"Back flips   {f.BackFlips} x 10",
            $"Front flips   {f.FrontFlips} x 10",
            string.Create(CultureInfo.InvariantCulture, $"Time   {f.Time:0}s   +{bonus}"),
            string.Create(CultureInfo.InvariantCulture, $"Best air time   {f.AirTime:0.00}s   +{(int)MathF.Floor(20 * f.AirTime)}"));
        // The pickups are gems, so "stars" on screen only ever means the rating.
        gemsText.Content = "GEMS " + f.Stars.ToString(CultureInfo.InvariantCulture);
        pickedCoinsText.Content = Menu.MenuFormats.Coins(f.Coins);
        targetTotal = f.Total;
        shownTotal = 0;
        totalText.Content = "0";
    }

    /// <summary>
    /// Only the splash appears now; OpenComplete swaps it for the result two seconds later.
    /// </summary>
    public void ShowComplete()
    {
        levelCompleteSplash.SetActive(true);
        Invoke(OpenComplete, 2f);
    }

    public void OpenComplete()
    {
        levelCompleteSplash.SetActive(false);
        // With no star handler the rating is 0. Each star is recoloured, so with a rating of 2 the
        // first two light up and the third goes dark even if it was lit before.
        var stars = level._starTimerBarHandler?.gaindStar ?? 0;
        for (int i = 0; i < resultStars.Length; i++) resultStars[i].Color = i < stars ? Menu.LevelCardView.StarLit : Menu.LevelCardView.StarDark;
        // Switched on again here because HideDoubleOffer may have turned it off for an earlier
        // result.
        doubleOffer.SetActive(true);
        completeButtons.SetActive(true);
        completePanel.SetActive(true);
        ShowBests();
    }

    /// <summary>The level's bests under the figures, "NEW BEST" where this run beat one; WATCH once its replay is kept.</summary>
    void ShowBests()
    {
        if (completeBests == null) return;
        var tape = Replays.RideTape.In(level.Engine);
        var run = tape?.Finished;
        // The button depends on the replay file alone, so it is set before the early return for a
        // missing run.
        watchButton?.SetActive(tape?.File != null);
        if (run == null) { completeBests.Content = ""; return; }
        var best = Replays.ReplayShelf.Best(level.Engine.Prefs, run.Mode, run.Level);
        // A non-null run can only have come from a non-null tape, which is why the null check is
        // waived here.
        var news = tape!.NewBests;
        static string Mark(bool beat) => beat ? "  NEW BEST" : "";
        completeBests.Content = string.Join('\n',
            $"Time {run.Result!.RideSeconds(run.FixedStep):0.00}s   best {best.Time:0.00}s{Mark(news.Time)}",
            $"Best flips {best.Flips}{Mark(news.Flips)}   Best air {best.AirTime:0.00}s{Mark(news.AirTime)}");
    }

    /// <summary>Asks the window to play this run's replay.</summary>
    void Watch()
    {
        if (Replays.RideTape.In(level.Engine)?.File is { } file) level.Engine.Set(new Replays.WatchRequest(file));
    }

    /// <summary>
    /// The shown figure is not reset, so the count goes on from where it stands at the new total's
    /// pace: from 300 to 600 takes 0.6 s.
    /// </summary>
    public void ShowDoubled(int total)
    {
        targetTotal = total;
        HideDoubleOffer();
    }

    public void HideDoubleOffer() => doubleOffer.SetActive(false);

    /// <summary>The video decides from here: the offer no longer runs out under it.</summary>
    void AskDouble()
    {
        // Stopped before the request goes out; otherwise the countdown could finish meanwhile and
        // withdraw the offer.
        doubleCountDown.Stop_CountDown();
        level.GameButtonDesign("double");
    }

    /// <summary>A thin bar with the seconds left, left of the offer's buttons (the result's big banner stands at the bottom right); counts in real time, once the panel has settled.</summary>
    static CountDown DoubleCountDown(GameObject offer)
    {
        var bar = Ui.Slider(offer, "DoubleCountDown", Ui.At(0.5f, 1f, -330, -116, 140, 12));
        bar.Interactable = false; // a gauge, not a control: never takes the focus
        // Being non-interactable would give the bar its disabled tint, so that tint is made the
        // same as the normal one.
        bar.DisabledTint = bar.NormalTint;
        bar.Handle!.GameObject.SetActive(false);
        var seconds = Ui.Text(offer, "DoubleCountDownText", "", 20, Color.White, Ui.At(0.5f, 1f, -330, -140, 140, 30), bold: true);
        return offer.AddComponent(new CountDown { CountDown_Time = DoubleOfferSeconds, StarDelay = 1, IsUnScaledTime = true, CountDown_Text = seconds, Filler = bar });
    }

    public const float DoubleOfferSeconds = 10;

    public void ShowTryBikeOffer()
    {
        completePanel.SetActive(false);
        tryBikeOffer.SetActive(true);
    }

    public void ShowTryBikeEnd()
    {
        completePanel.SetActive(false);
        tryBikeEnd.SetActive(true);
    }

    public void ShowBikeUnlocked()
    {
        tryBikeEnd.SetActive(false);
        bikeUnlocked.SetActive(true);
    }

    /// <summary>
    /// Creates the whole set under one "Panels" holder and returns the component with its fields
    /// filled. The strings passed to GameButtonDesign are commands that the level must recognise,
    /// so renaming one means changing both ends. The prompt is built last, so that it comes after
    /// the revive offer it can cover.
    /// </summary>
    public static LevelPanels Build(GameObject canvas, GamePlayDesign level)
    {
        var holder = Ui.Element(canvas, "Panels");
        var p = holder.AddComponent(new LevelPanels { level = level });
        var gold = new Color(255, 196, 48);

        // The pause and fail panels and every row of buttons stay between the bottom corners, where the 300 x 250
        // banner shows over them.
        p.pausePanel = Dialog(holder, "LevelPausePanel", "PAUSED", out var pause, CornerFreeWidth);
        Row(pause, -40, ("RESUME", level.LevelResume), ("RESTART", () => level.GameButtonDesign("restart")), ("HOME", () => level.GameButtonDesign("home")));

        p.failPanel = Dialog(holder, "LevelFailPanel", "LEVEL FAILED", out var fail, CornerFreeWidth);
        p.failHint = Ui.Text(fail, "Hint", FailHints.For(FailCause.Crash), 26, Color.White, Ui.Centered(0, -30, 640, 60));
        Menu.Progress.EnergyStrip.Add(fail);
        Row(fail, -40, ("RESTART", () => level.RestartButtonPressed("FailDialog")), ("HOME", () => level.GameButtonDesign("FailHomePressed")));

        p.retryPanel = Dialog(holder, "LevelRetryPanel", "CONTINUE?", out var retry);
        p.retrySpinner = Ui.Element(retry, "Spinner", Ui.Centered(0, -70, 120, 120)).AddComponent(new Image { Color = new Color(255, 176, 32), FillMethod = FillMethod.Radial360 });
        p.retryTimer = Ui.Text(retry, "Timer", "10", 54, Color.White, Ui.Centered(0, -70, 120, 120), bold: true);
        p.retryCoins = Ui.Text(retry, "Coins", "", 24, Color.White, Ui.Centered(0, 12, 400, 36));
        // Both ways to continue are marked as spending; the refusal sits in a row of its own and
        // stays unmarked. With buttons 70 high, bottoms of -110 and -24 leave 16 units between the
        // two rows.
        Spending(Row(retry, -110, ($"{GamePlayDesign.ContinueCost} COINS", () => level.GameButtonDesign("continueBySpendingCoins")), ("WATCH VIDEO", () => level.GameButtonDesign("continue"))));
        Row(retry, -24, ("NO THANKS", p.DeclineRetry));
        var skip = Ui.Button(retry, "SkipLevelButton", "SKIP LEVEL", level.SkipLevelGameplay, Ui.At(1f, 0f, -20, 20, 190, 50), new Color(200, 200, 210), 22);
        skip.Spends = true; // a video
        p.retrySkip = skip.GameObject;

        p.levelCompleteSplash = Ui.Panel(holder, "LevelCompleteSplash", new Color(0, 0, 0, 90));
        Ui.Text(p.levelCompleteSplash, "Text", "FINISH!", 96, gold, bold: true).Shadow = new Color(0, 0, 0, 180);
        p.levelCompleteSplash.SetActive(false);

        p.completePanel = Dialog(holder, "LevelCompletePanel", "LEVEL COMPLETE", out var complete, 880, 660);
        // Dialog hands out only the body, so the title is reached through the body's parent, the
        // box.
        p.completeTitle = complete.Transform.Parent!.GameObject.FindChild("Title")!.GetComponent<Label>()!;
        p.resultStars = new Icon[3];
        for (int i = 0; i < 3; i++)
            p.resultStars[i] = Ui.Element(complete, "Star" + (i + 1), Ui.At(0.5f, 0f, (i - 1) * 84, 96, 72, 72)).AddComponent(new Icon { Shape = IconShape.Star, Color = Menu.LevelCardView.StarDark });
        p.completeFigures = Ui.Text(complete, "Figures", "", 24, Color.White, Ui.At(0.5f, 0f, 0, 176, 700, 150));
        var pickups = Ui.Element(complete, "Pickups", Ui.At(0.5f, 0f, 0, 332, 520, 40));
        Ui.Element(pickups, "GemIcon", Ui.At(0f, 0.5f, 60, 0, 32, 32)).AddComponent(new Icon { Shape = IconShape.Gem, Color = GemColor });
        p.gemsText = Ui.Text(pickups, "Gems", "", 24, Color.White, Ui.At(0f, 0.5f, 100, 0, 140, 36), bold: true);
        Ui.Panel(pickups, "CoinIcon", new Color(255, 206, 60), Ui.At(1f, 0.5f, -190, 0, 28, 28), cornerRadius: 14);
        p.pickedCoinsText = Ui.Text(pickups, "PickedCoins", "", 24, Color.White, Ui.At(1f, 0.5f, -40, 0, 140, 36), TextAlign.Left, bold: true);
        Ui.Text(complete, "TotalCaption", "COINS", 24, gold, Ui.At(0.5f, 0f, -120, 388, 200, 40), bold: true);
        p.totalText = Ui.Text(complete, "Total", "0", 46, Color.White, Ui.At(0.5f, 0f, 60, 380, 260, 54), bold: true);
        p.completeBests = Ui.Text(complete, "Bests", "", 17, gold, Ui.At(0.5f, 0f, 0, 436, 760, 40));
        p.watchButton = Ui.Button(complete, "WatchButton", "WATCH", p.Watch, Ui.At(1f, 0f, -24, 24, 170, 60), fontSize: 24).GameObject;
        // Hidden until ShowBests finds a kept replay.
        p.watchButton.SetActive(false);
        Ui.Button(complete, "RateButton", "RATE US", level.RateUS, Ui.At(0f, 0f, 24, 24, 170, 60), new Color(210, 214, 224), 24);
        p.doubleOffer = Ui.Element(complete, "DoubleOffer");
        Row(p.doubleOffer, -110, ("DOUBLE COINS", p.AskDouble), ("NO THANKS", level.NoThanksCliked))[0].Spends = true;
        p.doubleCountDown = DoubleCountDown(p.doubleOffer);
        // Running out of time withdraws only the offer; the result and its other buttons stay.
        p.doubleCountDown.Timer_Complete += p.HideDoubleOffer;
        p.completeButtons = Ui.Element(complete, "CompleteButtons");
        Row(p.completeButtons, -24, ("HOME", () => level.GameButtonDesign("CompleteHomePressed")), ("RESTART", () => level.RestartButtonPressed("CompleteDialog")), ("NEXT", () => level.NextButtonPressed("CompleteDialog")))[2].FocusFirst = true;

        p.tryBikeOffer = Dialog(holder, "TryNewBikePopUpPanel", "TRY A NEW BIKE?", out var offer);
        Ui.Text(offer, "Text", "Ride the next level on a bike you do not own yet.", 26, Color.White, Ui.Centered(0, -30, 640, 60));
        Row(offer, -40, ("TRY IT", () => level.GameButtonDesign("tryBike")), ("NO THANKS", level.NextButtonFunction))[0].Spends = true;

        p.tryBikeEnd = Dialog(holder, "TryBikeEndPanel", "KEEP THIS BIKE?", out var end);
        Ui.Text(end, "Text", "Watch a video to keep the bike you just rode.", 26, Color.White, Ui.Centered(0, -30, 640, 60));
        Row(end, -40, ("KEEP IT", () => level.GameButtonDesign("unlockTriedBike")), ("NO THANKS", level.NextButtonFunction))[0].Spends = true;

        p.bikeUnlocked = Dialog(holder, "BikeUnlockCongratsDialog", "BIKE UNLOCKED!", out var congrats);
        Row(congrats, -40, ("GREAT", level.NextButtonFunction));

        p.promptDialog = Dialog(holder, "PromtDialog", "", out var prompt, 620, 300);
        p.promptText = Ui.Text(prompt, "Text", "", 28, Color.White, Ui.Centered(0, -20, 560, 80));
        Row(prompt, -24, ("OK", () => level.GameButtonDesign("close")));
        return p;
    }

    /// <summary>The colour of the gem pickups, on the track and on the result panel.</summary>
    public static readonly Color GemColor = new(70, 210, 250);

    /// <summary>
    /// Makes a shade holding "Box", which holds "Title" and "Body", and returns the shade switched
    /// off, so showing a dialog means activating the shade. Callers add their content to the body.
    /// ShowFail and Build look the title up by these names, so they must not change.
    /// </summary>
    static GameObject Dialog(GameObject parent, string name, string title, out GameObject body, float w = 780, float h = 460, float x = 0)
    {
        var shade = Ui.Panel(parent, name, new Color(0, 0, 0, 150));
        var box = Ui.Panel(shade, "Box", Ui.PanelColor, Ui.Centered(x, 0, w, h), cornerRadius: 28);
        Ui.Text(box, "Title", title, 46, new Color(255, 196, 48), Ui.At(0.5f, 0f, 0, 22, w - 60, 64), bold: true);
        body = Ui.Element(box, "Body");
        shade.SetActive(false);
        return shade;
    }

    /// <summary>A dialog's width that leaves the 300-unit corners of a 1280-unit screen free.</summary>
    const float CornerFreeWidth = 660;

    /// <summary>
    /// Lays the buttons out centred, 220 units from one to the next: three stand at -220, 0 and
    /// 220, two at -110 and 110. The array keeps the order of the arguments, and callers index it
    /// to mark a single button. Object names come from the labels, so "NO THANKS" becomes
    /// "NOTHANKSButton" and a changed label also changes the name.
    /// </summary>
    static Button[] Row(GameObject body, float bottom, params (string Label, Action Click)[] buttons)
    {
        // Three in a row span 640 units, within the corners' banners.
        const float width = 200;
        var start = -(buttons.Length - 1) * (width + 20) / 2;
        var made = new Button[buttons.Length];
        for (int i = 0; i < buttons.Length; i++)
            made[i] = Ui.Button(body, buttons[i].Label.Replace(" ", "") + "Button", buttons[i].Label, buttons[i].Click,
                Ui.At(0.5f, 1f, start + i * (width + 20), bottom, width, 70), fontSize: 25);
        return made;
    }

    static void Spending(Button[] buttons)
    {
        foreach (var b in buttons) b.Spends = true;
    }
}
