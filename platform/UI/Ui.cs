/*
 * Builds interface elements as engine objects with their components already attached. A tree
 * starts with Canvas, whose object is handed as parent to the other builders. Panel and Text go
 * through Element, and Button, Bar and Slider start from Panel, so the UIRect is in place before a
 * graphic is added. At and Centered place nothing themselves: they return a delegate that Element
 * runs once on the new rect.
 */
using System.Numerics;
using Skyramp.Platform.Core;
using Skyramp.Platform.Rendering;

namespace Skyramp.Platform.UI;

/// <summary>Short-hands for building interfaces in scene builders: one call per element.</summary>
public static class Ui
{
    public static readonly Color ButtonColor = new(255, 176, 32);
    public static readonly Color ButtonText = new(40, 24, 8);
    /// <summary>
    /// Alpha 230 of 255 covers about 90 per cent, so a little of what lies behind still shows.
    /// </summary>
    public static readonly Color PanelColor = new(16, 22, 36, 230);
    /// <summary>A dialog's box: opaque, so the screen below never reads through its text.</summary>
    public static readonly Color DialogColor = new(16, 22, 36, 255);

    public static GameObject Canvas(Engine engine, string name, int sortOrder = 0)
    {
        var go = engine.CreateObject(name);
        go.AddComponent(new Canvas { SortOrder = sortOrder });
        return go;
    }

    /// <summary>An empty element; place it with the returned object's <see cref="UIRect"/>.</summary>
    public static GameObject Element(GameObject parent, string name, Action<UIRect>? place = null)
    {
        var go = parent.Engine.CreateObject(name, parent);
        var rect = go.AddComponent<UIRect>();
        // Stretch is only the fallback: a delegate gets the rect as it was created and must set
        // every property it relies on.
        if (place != null) place(rect); else rect.Stretch();
        return go;
    }

    public static GameObject Panel(GameObject parent, string name, Color color, Action<UIRect>? place = null, float cornerRadius = 0)
    {
        var go = Element(parent, name, place);
        go.AddComponent(new Image { Color = color, CornerRadius = cornerRadius });
        return go;
    }

    public static Label Text(GameObject parent, string name, string text, float size, Color color, Action<UIRect>? place = null,
        TextAlign align = TextAlign.Center, bool bold = false)
    {
        var go = Element(parent, name, place);
        return go.AddComponent(new Label { Content = text, FontSize = size, Color = color, Align = align, Bold = bold });
    }

    public static Button Button(GameObject parent, string name, string label, Action onClick, Action<UIRect> place,
        Color? color = null, float fontSize = 30)
    {
        // The default colour is filled in here because a static readonly field is no compile-time
        // constant and cannot be a parameter default.
        var go = Panel(parent, name, color ?? ButtonColor, place, cornerRadius: 14);
        var button = go.AddComponent<Button>();
        button.OnClick += onClick;
        // No placement is passed, so the label stretches over the button. Its colour stays
        // ButtonText whatever background the caller picks.
        Text(go, "Label", label, fontSize, ButtonText, bold: true);
        return button;
    }

    /// <summary>A progress bar: a track with a horizontal fill image, returned for setting its amount.</summary>
    public static Image Bar(GameObject parent, string name, Color track, Color fill, Action<UIRect> place)
    {
        var go = Panel(parent, name, track, place, cornerRadius: 8);
        var fillGo = Element(go, "Fill", r => r.Stretch(3));
        // The fill is returned, not the track, and starts empty at 0; the caller moves the bar
        // through its FillAmount.
        return fillGo.AddComponent(new Image { Color = fill, FillMethod = FillMethod.Horizontal, FillAmount = 0, CornerRadius = 6 });
    }

    public static Slider Slider(GameObject parent, string name, Action<UIRect> place, float value = 0)
    {
        var go = Panel(parent, name, new Color(60, 66, 80), place, cornerRadius: 8);
        var fill = Element(go, "Fill", r => r.Stretch(3)).AddComponent(new Image { Color = ButtonColor, FillMethod = FillMethod.Horizontal, CornerRadius = 6 });
        // Both anchors sit on one point, the left edge at mid-height, so SizeDelta is the handle's
        // whole size, 28 by 40.
        var handle = Element(go, "Handle", r => { r.AnchorMin = r.AnchorMax = new Vector2(0, 0.5f); r.SizeDelta = new Vector2(28, 40); });
        handle.AddComponent(new Image { Color = Color.White, CornerRadius = 8, RaycastTarget = false });
        var slider = go.AddComponent(new Slider { Fill = fill, Handle = handle.GetComponent<UIRect>() });
        slider.TargetGraphic = go.GetComponent<Image>();
        // Comes after Fill and Handle are assigned, so the starting value has both parts to act
        // on.
        slider.SetValueWithoutNotify(value);
        return slider;
    }

    /// <summary>Placement: centred at an anchor point of the parent with an offset and size in reference units.</summary>
    public static Action<UIRect> At(float ax, float ay, float x, float y, float w, float h) =>
        r => r.At(new Vector2(ax, ay), new Vector2(x, y), new Vector2(w, h));

    /// <summary>Placement: centred on the parent's centre.</summary>
    public static Action<UIRect> Centered(float x, float y, float w, float h) =>
        r => { r.AnchorMin = r.AnchorMax = r.Pivot = new Vector2(0.5f, 0.5f); r.AnchoredPosition = new Vector2(x, y); r.SizeDelta = new Vector2(w, h); };
}
