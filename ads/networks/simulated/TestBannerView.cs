using System.Numerics;
using Skyramp.Platform.Core;
using Skyramp.Platform.Input;
using Skyramp.Platform.Rendering;
using Skyramp.Platform.UI;

namespace Skyramp.Ads.Networks.Simulated;

/// <summary>
/// A simulated banner on the screen: a marked test creative at its corner or edge, over the game but never holding
/// it. A tap on it is the banner's click. A collapsible banner opens expanded, grown away from its edge, until the
/// player collapses it (its tab, C on the keyboard, Y on the pad); while expanded it keeps clear of every button of
/// the game under it, and collapses when there is no room left.
/// </summary>
public sealed class TestBannerView : Behaviour
{
    static readonly Color Fill = new(255, 214, 0);
    static readonly Color Ink = new(20, 20, 20);
    /// <summary>The expanded creative as the network would like it, and how near a game button it may come.</summary>
    public static readonly Vector2 ExpandedSize = new(480, 250);
    public const float ButtonMargin = 8;
    public const Key CollapseKey = Key.C;
    public const GamepadButton CollapseButton = GamepadButton.North;

    public string Network { get; private set; } = "";
    public string Unit { get; private set; } = "";
    public Vector2 Size { get; private set; }
    public Vector2 Anchor { get; private set; }
    /// <summary>Where it is drawn, in reference units of a 1280 x 720 screen.</summary>
    public RectF Rect => creative?.Rect ?? default;
    /// <summary>Open as the expanded creative of a collapsible banner.</summary>
    public bool Expanded { get; private set; }
    /// <summary>The player (or the lack of room) collapsed it.</summary>
    internal Action? Collapsed;
    UIRect? creative;
    Label? label;
    GameObject? tab;
    Canvas? canvas;
    bool growsDown;

    internal static TestBannerView Create(Engine engine, string network, string unit, Vector2 size, Vector2 anchor, Action clicked)
    {
        var canvas = Ui.Canvas(engine, "TestBanner " + unit, sortOrder: 9_000);
        engine.DontDestroyOnLoad(canvas);
        var view = canvas.AddComponent(new TestBannerView { Network = network, Unit = unit, Size = size, Anchor = anchor });
        view.canvas = canvas.GetComponent<Canvas>();
        var panel = Ui.Panel(canvas, "Creative", Fill, r =>
        {
            r.AnchorMin = r.AnchorMax = r.Pivot = anchor;
            r.AnchoredPosition = Vector2.Zero;
            r.SizeDelta = size;
        });
        panel.GetComponent<Image>()!.Outline = Ink;
        view.creative = panel.GetComponent<UIRect>();
        view.label = Ui.Text(panel, "Text", view.Caption(), view.Large ? 24 : 16, Ink, bold: true);
        var tap = Ui.Button(panel, "Tap", "", clicked, r => r.Stretch());
        tap.Navigable = false; // a banner is tapped, never reached with the keys meant for the game
        tap.GameObject.GetComponent<Image>()!.Color = new Color(0, 0, 0, 0);
        canvas.SetActive(false);
        return view;
    }

    bool Large => Expanded || Size.Y > 100;

    string Caption() => Expanded ? "TEST BANNER\ncollapsible, expanded\n" + Network
        : Size.Y > 100 ? "TEST BANNER\n300 x 250\n" + Network : "TEST BANNER  -  " + Network;

    public bool Visible => GameObject.ActiveSelf;

    internal void SetVisible(bool visible) => GameObject.SetActive(visible);

    /// <summary>Opens the expanded creative, grown down from a top edge or up from a bottom one.</summary>
    internal void Expand(bool fromTop)
    {
        if (creative == null || Expanded) return;
        Expanded = true;
        growsDown = fromTop;
        label!.Content = Caption();
        label.FontSize = 24;
        var panel = creative.GameObject;
        var corner = new Vector2(Anchor.X, fromTop ? 1 : 0);
        var button = Ui.Button(panel, "Collapse", fromTop ? "\u25B2 CLOSE (C)" : "\u25BC CLOSE (C)", Collapse,
            r => r.At(corner, new Vector2(0, fromTop ? -6 : 6) + new Vector2(Anchor.X < 0.5f ? 6 : Anchor.X > 0.5f ? -6 : 0, 0), new(150, 34)),
            fontSize: 16);
        button.Navigable = false;
        tab = button.GameObject;
        Fit();
    }

    /// <summary>Back to the plain banner; said once to the network.</summary>
    public void Collapse()
    {
        if (!Expanded || creative == null) return;
        Expanded = false;
        creative.SizeDelta = Size;
        label!.Content = Caption();
        label.FontSize = Size.Y > 100 ? 24 : 16;
        if (tab != null) Engine.Destroy(tab);
        tab = null;
        Collapsed?.Invoke();
    }

    protected override void Update()
    {
        if (!Expanded) return;
        if (Input.GetKeyDown(CollapseKey) || Input.GetGamepadDown(CollapseButton)) Collapse();
    }

    // After every behaviour has run, so a panel opened this frame is already kept clear of.
    protected override void LateUpdate()
    {
        if (Expanded) Fit();
    }

    /// <summary>
    /// The expanded creative as tall as it may be: it stops short of the nearest game button in its way; with less
    /// room than a little more than the plain banner it collapses.
    /// </summary>
    void Fit()
    {
        if (creative == null || canvas == null) return;
        var bounds = canvas.Bounds.Width > 0 ? canvas.Bounds : new RectF(0, 0, 1280, 720);
        var width = Math.Min(Math.Max(Size.X, ExpandedSize.X), bounds.Width);
        var height = Math.Min(ExpandedSize.Y, bounds.Height);
        var left = bounds.X + (bounds.Width - width) * Anchor.X;
        var edge = growsDown ? bounds.Y : bounds.Bottom;
        foreach (var b in GameButtons())
        {
            if (b.Right <= left || b.X >= left + width) continue;
            var room = growsDown ? b.Y - ButtonMargin - edge : edge - (b.Bottom + ButtonMargin);
            if (room < height && (growsDown ? b.Bottom > edge : b.Y < edge)) height = Math.Max(0, room);
        }
        if (height < Size.Y * 1.4f)
        {
            Collapse();
            return;
        }
        creative.SizeDelta = new Vector2(width, height);
    }

    /// <summary>The rectangles, in this canvas's units, of the buttons the player can press under this banner.</summary>
    IEnumerable<RectF> GameButtons()
    {
        var scale = canvas!.Scale <= 0 ? 1 : canvas.Scale;
        foreach (var button in Engine.FindObjectsOfType<Button>())
        {
            if (!button.Interactable || !button.IsActiveAndEnabled || button.GameObject.GetComponent<UIRect>() is not { } ui) continue;
            var (owner, chain, open) = Climb(button.GameObject);
            if (owner == null || !open || owner.SortOrder >= canvas.SortOrder || owner.GameObject.GetComponent<TestBannerView>() != null) continue;
            var rect = owner.Bounds.Width > 0 ? owner.Bounds : new RectF(0, 0, 1280, 720);
            for (var i = chain.Count - 1; i >= 0; i--) rect = chain[i].Compute(rect);
            var s = (owner.Scale <= 0 ? 1 : owner.Scale) / scale;
            yield return rect.Scaled(s);
        }
    }

    static (Canvas? Owner, List<UIRect> Chain, bool Open) Climb(GameObject go)
    {
        var chain = new List<UIRect>();
        var open = true;
        for (var t = go.Transform; t != null; t = t.Parent)
        {
            var g = t.GameObject;
            if (g.GetComponent<CanvasGroup>() is { } group && (!group.Interactable || !group.BlocksRaycasts || group.Alpha <= 0.01f)) open = false;
            if (g.GetComponent<Canvas>() is { } c) return (c, chain, open);
            if (g.GetComponent<UIRect>() is { } ui) chain.Add(ui);
        }
        return (null, chain, open);
    }
}
