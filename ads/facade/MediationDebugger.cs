/*
 * Shows the live state of the Ravenquill layer as text on a panel over the game. Update checks the
 * setting, then the key, and rewrites the text while the panel is open. SetOpen builds the canvas
 * on the first opening and afterwards only switches it on or off, so once it returns, canvas and
 * text are either both set or both null. Describe builds the string from the layer alone and needs
 * no panel.
 */
using System.Globalization;
using System.Text;
using Skyramp.Platform.Core;
using Skyramp.Platform.Input;
using Skyramp.Platform.Rendering;
using Skyramp.Platform.UI;

namespace Skyramp.Ads.Facade;

/// <summary>
/// The studio's look inside the ad layer, over the game: each network's state, every ad unit's last load answer,
/// the banners, the interstitial gate's time left and the layer's last decisions. F8 opens and closes it, and only
/// when the settings allow it, so a player never meets it.
/// </summary>
public sealed class MediationDebugger : Behaviour
{
    public const Key Toggle = Key.F8;

    public required Ravenquill Ads { get; init; }

    GameObject? canvas;
    Label? text;
    double nextRefresh;

    public MediationDebugger() => RunsWhileGameHeld = true;

    public bool IsOpen => canvas is { ActiveSelf: true };

    protected override void Update()
    {
        // Tested before the key, so with the setting off the key does nothing, and a panel opened
        // through SetOpen keeps the text it got on opening.
        if (!Ads.Settings.EnableMediationDebugger) return;
        if (Input.GetKeyDown(Toggle)) SetOpen(!IsOpen);
        if (!IsOpen || Time.UnscaledTime < nextRefresh) return;
        // Unscaled time keeps the refresh independent of the game's time scale: a refresh at 10.0
        // s allows the next from 10.25 s.
        nextRefresh = Time.UnscaledTime + 0.25;
        text!.Content = Describe();
    }

    public void SetOpen(bool open)
    {
        if (open && canvas == null)
        {
            canvas = Ui.Canvas(Engine, "MediationDebugger", sortOrder: 20_000);
            Engine.DontDestroyOnLoad(canvas);
            canvas.GetComponent<Canvas>()!.ShownOverHold = true;
            var panel = Ui.Panel(canvas, "Panel", new Color(10, 14, 24, 225), Ui.At(1f, 0.5f, -20, 0, 620, 680), cornerRadius: 10);
            text = Ui.Text(panel, "Text", "", 15, new Color(220, 235, 255), r => r.Stretch(14), TextAlign.Left);
        }
        // Closing before any opening finds no canvas and does nothing.
        canvas?.SetActive(open);
        // Filled here as well, so a reopened panel doesn't show old text until the next refresh is
        // due.
        if (open && text != null) text.Content = Describe();
    }

    /// <summary>What the panel shows, as text.</summary>
    public string Describe()
    {
        var c = CultureInfo.InvariantCulture;
        var b = new StringBuilder();
        b.AppendLine("MEDIATION DEBUGGER  (F8 closes)");
        b.AppendLine(string.Create(c, $"MAX: {(Ads.MaxNetwork.IsInitialized ? "initialised" : "not started")}    AdMob: {(Ads.AdmobNetwork.IsInitialized ? "initialised" : "not started")}    init call: {(Ads.AdsSDKInitialized ? "yes" : "no")}"));
        b.AppendLine(string.Create(c, $"attribution: {(Ads.isAttributionReady ? "ready" : "waiting")}  buffered {Ads.BufferedReports.Count}    session {Ads.SDKsessionNumber}, day {Ads.UserDayPlayingTheGame}"));
        // Timer length minus the seconds since the last ad: with a timer of 30, an ad 12 s ago
        // leaves 18.0 s, and one 45 s ago gives -15, shown as open.
        var left = Ads.getadTimerInter() - (Ads.UtcNow - Ads.lastAdShownTime).TotalSeconds;
        b.AppendLine(string.Create(c, $"interstitial gate: {(left > 0 ? left.ToString("F1", c) + " s left" : "open")} ({Ads.getadTimerInter()} s)    LTV ${Ads.userLevelLTV:F6}"));
        b.AppendLine(string.Create(c, $"banner shown {Ads.bannerBeingShown}  hide pending {Ads.bannerHideCallSent}    big banner shown {Ads.BigbannerBeingShown}  hide pending {Ads.bigBannerHideCallSent}"));
        b.AppendLine();
        b.AppendLine("ad units (last load answer):");
        // Ordinal order by key keeps the rows in place between refreshes; the key itself is not
        // printed.
        foreach (var (unit, state) in Ads.UnitStates.OrderBy(u => u.Key, StringComparer.Ordinal))
            b.AppendLine(string.Create(c, $"  {state.Platform,-5} {state.Format,-21} {(state.Error == null ? "loaded" : "failed: " + state.Error)}  ({(Ads.UtcNow - state.At).TotalSeconds:F0} s ago)"));
        b.AppendLine();
        b.AppendLine("last decisions:");
        // An 80-character line becomes its first 74 plus three dots; one of exactly 74 stays
        // whole.
        foreach (var line in Ads.RecentDecisions) b.AppendLine("  " + (line.Length > 74 ? line[..74] + "..." : line));
        if (Ads.Pipeline?.Outbox is { } outbox)
            b.AppendLine(string.Create(c, $"outbox: {outbox.Count} waiting{(Ads.Pipeline.Sender is { } s ? $", {s.SentBatches} batches sent, {s.FailedAttempts} failed tries" : ", kept local")}"));
        return b.ToString();
    }
}
