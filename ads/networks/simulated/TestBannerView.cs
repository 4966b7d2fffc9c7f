using System.Numerics;
using Skyramp.Platform.Core;
using Skyramp.Platform.Rendering;
using Skyramp.Platform.UI;

namespace Skyramp.Ads.Networks.Simulated;

/// <summary>
/// A simulated banner on the screen: a marked test creative at its corner or edge, over the game but never holding
/// it. A tap on it is the banner's click.
/// </summary>
public sealed class TestBannerView : Behaviour
{
    static readonly Color Fill = new(255, 214, 0);
    static readonly Color Ink = new(20, 20, 20);

    public string Network { get; private set; } = "";
    public string Unit { get; private set; } = "";
    public Vector2 Size { get; private set; }
    public Vector2 Anchor { get; private set; }
    /// <summary>Where it is drawn, in reference units of a 1280 x 720 screen.</summary>
    public RectF Rect => creative?.Rect ?? default;
    UIRect? creative;

    internal static TestBannerView Create(Engine engine, string network, string unit, Vector2 size, Vector2 anchor, Action clicked)
    {
        var canvas = Ui.Canvas(engine, "TestBanner " + unit, sortOrder: 9_000);
        engine.DontDestroyOnLoad(canvas);
        var view = canvas.AddComponent(new TestBannerView { Network = network, Unit = unit, Size = size, Anchor = anchor });
        var large = size.Y > 100;
        var panel = Ui.Panel(canvas, "Creative", Fill, r =>
        {
            r.AnchorMin = r.AnchorMax = r.Pivot = anchor;
            r.AnchoredPosition = Vector2.Zero;
            r.SizeDelta = size;
        });
        panel.GetComponent<Image>()!.Outline = Ink;
        view.creative = panel.GetComponent<UIRect>();
        Ui.Text(panel, "Text", large ? "TEST BANNER\n300 x 250\n" + network : "TEST BANNER  -  " + network, large ? 24 : 16, Ink, bold: true);
        var tap = Ui.Button(panel, "Tap", "", clicked, r => r.Stretch());
        tap.Navigable = false; // a banner is tapped, never reached with the keys meant for the game
        tap.GameObject.GetComponent<Image>()!.Color = new Color(0, 0, 0, 0);
        canvas.SetActive(false);
        return view;
    }

    public bool Visible => GameObject.ActiveSelf;

    internal void SetVisible(bool visible) => GameObject.SetActive(visible);
}
