using System.Globalization;
using System.Numerics;
using System.Text;
using Skyramp.Platform.Core;
using Skyramp.Platform.Input;
using Skyramp.Platform.Rendering;
using Skyramp.Platform.UI;

namespace Skyramp.Ads.Facade;

/// <summary>
/// The studio's look inside the ad layer, over the game: each network's state, every ad unit's last load answer
/// with LOAD and SHOW for each full-screen unit, the banners, the interstitial gate's time left and the layer's
/// last decisions. F8 opens and closes it, and only when the settings allow it, so a player never meets it.
/// The panel is opaque and sized to what it says.
/// </summary>
public sealed class MediationDebugger : Behaviour
{
    public const Key Toggle = Key.F8;
    const float FontSize = 15, LineHeight = FontSize * 1.15f, Pad = 14, RowHeight = 30, ButtonWidth = 66, ButtonGap = 6, Margin = 16;
    static readonly Vector2 Screen = new(1280, 720);
    static readonly Color Ink = new(220, 235, 255);
    static readonly CultureInfo C = CultureInfo.InvariantCulture;

    public required DebuggerContext Ads { get; init; }

    GameObject? canvas, panel;
    Label? header, footer;
    readonly List<(DebuggerUnit Unit, Label Text, Button Load, Button Show)> rows = [];
    double nextRefresh;
    float unitWidth;
    // An ad shown from here covers the screen: the panel steps aside until it has closed.
    bool backAfterAd, adSeen;
    double adAskedAt;
    Button? shownFrom;

    public MediationDebugger() => RunsWhileGameHeld = true;

    public bool IsOpen => canvas is { ActiveSelf: true };

    /// <summary>The rows of the full-screen units, for driving them as a player would.</summary>
    public IReadOnlyList<(DebuggerUnit Unit, Button Load, Button Show)> Units => rows.Select(r => (r.Unit, r.Load, r.Show)).ToList();

    /// <summary>The panel's size in reference units, as last laid out.</summary>
    public Vector2 PanelSize => panel?.GetComponent<UIRect>()!.SizeDelta ?? Vector2.Zero;

    protected override void Update()
    {
        if (!Ads.Settings().EnableMediationDebugger) return;
        if (Input.GetKeyDown(Toggle)) SetOpen(!IsOpen && !backAfterAd);
        if (backAfterAd)
        {
            adSeen |= Engine.Hold.IsHeld;
            // Back once the ad has gone, or at once if it never came up (a show the network refused).
            if ((adSeen && !Engine.Hold.IsHeld) || (!adSeen && Time.UnscaledTime - adAskedAt > 1.5))
            {
                backAfterAd = false;
                SetOpen(true);
                if (shownFrom != null) Engine.UI.Focus(shownFrom); // where the player left off
            }
        }
        if (!IsOpen || Time.UnscaledTime < nextRefresh) return;
        nextRefresh = Time.UnscaledTime + 0.25;
        Refresh();
    }

    public void SetOpen(bool open)
    {
        if (open && canvas == null) Build();
        if (!open) backAfterAd = false;
        canvas?.SetActive(open);
        if (!open) return;
        Refresh();
        // The keyboard starts on the panel's first button, so it can be worked without the pointer.
        if (rows.Count > 0) Engine.UI.Focus(rows[0].Load);
    }

    void Build()
    {
        canvas = Ui.Canvas(Engine, "MediationDebugger", sortOrder: 20_000);
        Engine.DontDestroyOnLoad(canvas);
        canvas.GetComponent<Canvas>()!.ShownOverHold = true;
        panel = Ui.Panel(canvas, "Panel", Ui.DialogColor, Ui.At(1, 0, -Margin, Margin, 600, 400), cornerRadius: 10);
        header = Ui.Text(panel, "Header", "", FontSize, Ink, null, TextAlign.Left);
        header.VAlign = TextVAlign.Top;
        foreach (var unit in DebuggerUnit.All(Ads))
        {
            var text = Ui.Text(panel, "Unit " + unit.Unit, "", FontSize, Ink, null, TextAlign.Left);
            var load = Ui.Button(panel, "Load " + unit.Unit, "LOAD", unit.Load, Ui.At(0, 0, 0, 0, ButtonWidth, RowHeight - 6), fontSize: 13);
            Button? show = null;
            show = Ui.Button(panel, "Show " + unit.Unit, "SHOW", () => ShowFrom(unit, show!), Ui.At(0, 0, 0, 0, ButtonWidth, RowHeight - 6), fontSize: 13);
            rows.Add((unit, text, load, show));
        }
        footer = Ui.Text(panel, "Footer", "", FontSize, Ink, null, TextAlign.Left);
        footer.VAlign = TextVAlign.Top;
    }

    void ShowFrom(DebuggerUnit unit, Button button)
    {
        if (!unit.Show()) return;
        shownFrom = button;
        canvas?.SetActive(false);
        (backAfterAd, adSeen, adAskedAt) = (true, false, Time.UnscaledTime);
    }

    float Width(string text) => text.Split('\n').Select(l => Engine.Renderer.MeasureText(l, FontSize).X).DefaultIfEmpty(0).Max();

    static int Lines(string text) => text.Length == 0 ? 0 : text.TrimEnd('\n').Split('\n').Length;

    /// <summary>Lays the panel out around its text: as wide as its widest line, as tall as its lines, within the screen.</summary>
    void Refresh()
    {
        if (panel == null || header == null || footer == null) return;
        var head = HeaderText();
        var unitTexts = rows.Select(r => UnitText(r.Unit)).ToList();
        var maxWidth = Screen.X - 2 * Margin - 2 * Pad;
        var buttons = 2 * ButtonWidth + 2 * ButtonGap;
        // The buttons keep their place while the texts beside them change: the column only ever widens.
        // Room for the longest note from the start, so the first press does not move them either.
        unitWidth = Math.Min(Math.Max(unitWidth, unitTexts.Select(Width).DefaultIfEmpty(0).Max() + Width(" · nothing loaded to show") + 8), maxWidth - buttons);
        // Decisions are the newest first to go when the screen is short of room.
        var decisions = Ads.Logger.Recent.Reverse().ToList();
        var fixedHeight = 2 * Pad + Lines(head) * LineHeight + rows.Count * RowHeight + 2 * LineHeight;
        var room = (int)Math.Max(0, (Screen.Y - 2 * Margin - fixedHeight) / LineHeight);
        var foot = FooterText(decisions.Take(room).Reverse().ToList());
        var width = Math.Min(maxWidth, Math.Max(Math.Max(Width(head), Width(foot)), unitWidth + buttons));
        footer.Wrap = Width(foot) > width;

        var y = Pad;
        header.Content = head;
        Place(header, Pad, y, width, Lines(head) * LineHeight);
        y += Lines(head) * LineHeight + 4;
        for (int i = 0; i < rows.Count; i++)
        {
            var (_, text, load, show) = rows[i];
            text.Content = unitTexts[i];
            Place(text, Pad, y, unitWidth, RowHeight);
            PlaceButton(load, Pad + unitWidth + ButtonGap, y + 3);
            PlaceButton(show, Pad + unitWidth + ButtonGap + ButtonWidth + ButtonGap, y + 3);
            y += RowHeight;
        }
        y += 6;
        footer.Content = foot;
        var footLines = Lines(foot) + (footer.Wrap ? 2 : 0);
        Place(footer, Pad, y, width, footLines * LineHeight);
        y += footLines * LineHeight;
        var rect = panel.GetComponent<UIRect>()!;
        rect.SizeDelta = new Vector2(width + 2 * Pad, Math.Min(Screen.Y - 2 * Margin, y + Pad));
    }

    static void Place(Component c, float x, float y, float w, float h) => c.GameObject.GetComponent<UIRect>()!.At(Vector2.Zero, new Vector2(x, y), new Vector2(w, h));

    static void PlaceButton(Button b, float x, float y) => Place(b, x, y, ButtonWidth, RowHeight - 6);

    string HeaderText()
    {
        var b = new StringBuilder();
        b.AppendLine("MEDIATION DEBUGGER  (F8 closes)");
        b.AppendLine(string.Create(C, $"MAX: {(Ads.Max.IsInitialized ? "initialised" : "not started")}    AdMob: {(Ads.Admob.IsInitialized ? "initialised" : "not started")}    init call: {(Ads.Startup.Initialised ? "yes" : "no")}"));
        b.AppendLine(string.Create(C, $"attribution: {(Ads.Analytics.AttributionReady ? "ready" : "waiting")}    buffered {Ads.Analytics.Buffer.Reports.Count}    session {Ads.Run.Session}, day {Ads.Analytics.Days.Days}"));
        var left = Ads.Shared.getadTimerInter() - (Ads.Clock.UtcNow - Ads.Shared.lastAdShownTime).TotalSeconds;
        b.AppendLine(string.Create(C, $"interstitial gate: {(left > 0 ? left.ToString("F1", C) + " s left" : "open")} ({Ads.Shared.getadTimerInter()} s)    LTV ${Ads.Analytics.Value.Total:F6}"));
        b.AppendLine(string.Create(C, $"banner shown {Ads.Banners.BannerShown}, hide pending {Ads.Banners.HideCallSent}    big banner shown {Ads.Banners.BigBannerShown}, hide pending {Ads.Banners.BigHideCallSent}"));
        // Banners load and refresh by themselves: their answers are shown, with nothing to press.
        var banners = Ads.Loads.Units.Where(u => u.Value.Format is "Banner" or "MedRect").OrderBy(u => u.Key, StringComparer.Ordinal).ToList();
        foreach (var (_, state) in banners) b.AppendLine(string.Create(C, $"  {state.Platform} {state.Format}: {Answer(state)}"));
        b.AppendLine("ad units (last load answer):");
        return b.ToString();
    }

    string Answer(Layer.LoadRecord.UnitState s) =>
        string.Create(C, $"{(s.Error == null ? "loaded" : "failed: " + s.Error)} ({(Ads.Clock.UtcNow - s.At).TotalSeconds:F0} s ago)");

    string UnitText(DebuggerUnit unit)
    {
        var answer = Ads.Loads.Units.TryGetValue(unit.Unit, out var s) ? Answer(s) : "not loaded yet";
        var ready = unit.IsReady ? ", ready" : "";
        var note = unit.Note == "load asked" && s != null && s.At >= unit.LoadAskedAt ? null : unit.Note;
        return $"{unit.Platform} {unit.Format}: {answer}{ready}{(note != null ? " · " + note : "")}";
    }

    string FooterText(IReadOnlyList<string> decisions)
    {
        var b = new StringBuilder();
        b.AppendLine("last decisions:");
        foreach (var line in decisions) b.AppendLine("  " + line);
        if (Ads.Analytics.Pipeline?.Outbox is { } outbox)
            b.AppendLine(string.Create(C, $"outbox: {outbox.Count} waiting{(Ads.Analytics.Pipeline.Sender is { } s ? $", {s.SentBatches} batches sent, {s.FailedAttempts} failed tries" : ", kept local")}"));
        return b.ToString();
    }

    /// <summary>What the panel shows, as text.</summary>
    public string Describe() =>
        HeaderText() + string.Concat((rows.Count > 0 ? rows.Select(r => r.Unit) : DebuggerUnit.All(Ads)).Select(u => UnitText(u) + "\n")) + FooterText(Ads.Logger.Recent.ToList());
}
