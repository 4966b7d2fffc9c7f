using System.Numerics;
using Skyramp.Platform.Core;
using Skyramp.Platform.Rendering;

namespace Skyramp.Platform.UI;

/// <summary>
/// Where an interface element sits inside its parent, in reference units (y down). Anchors are fractions of
/// the parent (0,0 top-left, 1,1 bottom-right); the pivot is the point of the element placed at the anchor
/// plus <see cref="AnchoredPosition"/>; <see cref="SizeDelta"/> is the size beyond the anchors' span.
/// </summary>
public sealed class UIRect : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>Set by the last layout pass: the rectangle in canvas reference units.</summary>
    public RectF Rect { get; internal set; }

    public RectF Compute(RectF parent)
    {
        var w = (AnchorMax.X - AnchorMin.X) * parent.Width + SizeDelta.X;
        var h = (AnchorMax.Y - AnchorMin.Y) * parent.Height + SizeDelta.Y;
        var refX = parent.X + parent.Width * (AnchorMin.X + (AnchorMax.X - AnchorMin.X) * Pivot.X);
        var refY = parent.Y + parent.Height * (AnchorMin.Y + (AnchorMax.Y - AnchorMin.Y) * Pivot.Y);
        var px = refX + AnchoredPosition.X;
        var py = refY + AnchoredPosition.Y;
        return new RectF(px - Pivot.X * w, py - Pivot.Y * h, w, h);
    }

    /// <summary>Fills the parent, less a margin on every side.</summary>
    public UIRect Stretch(float margin = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new(0.5f, 0.5f);
        AnchoredPosition = Vector2.Zero;
        SizeDelta = new(-2 * margin, -2 * margin);
        return this;
    }

    /// <summary>A fixed-size element anchored at a point of the parent (fractions), with its pivot at the same fractions.</summary>
    public UIRect At(Vector2 anchor, Vector2 offset, Vector2 size)
    {
        AnchorMin = AnchorMax = anchor;
        Pivot = anchor;
        AnchoredPosition = offset;
        SizeDelta = size;
        return this;
    }
}

/// <summary>
/// The root of an interface: lays its elements out at a reference resolution and scales that to the window,
/// matching width and height by <see cref="MatchWidthOrHeight"/> (0 width, 1 height).
/// </summary>
public sealed class Canvas : Component
{
    public Vector2 ReferenceResolution { get; set; } = new(1280, 720);
    public float MatchWidthOrHeight { get; set; } = 0.5f;
    public int SortOrder { get; set; }
    /// <summary>Takes the pointer and focus while the game is held (an overlay that holds it).</summary>
    public bool ShownOverHold { get; set; }

    /// <summary>Screen pixels per reference unit, from the last layout pass.</summary>
    public float Scale { get; internal set; } = 1f;
    /// <summary>The whole canvas in reference units.</summary>
    public RectF Bounds { get; internal set; }

    internal void Fit(int screenWidth, int screenHeight)
    {
        var lw = MathF.Log2(Math.Max(1, screenWidth) / ReferenceResolution.X);
        var lh = MathF.Log2(Math.Max(1, screenHeight) / ReferenceResolution.Y);
        Scale = MathF.Pow(2, lw + (lh - lw) * Math.Clamp(MatchWidthOrHeight, 0f, 1f));
        Bounds = new RectF(0, 0, screenWidth / Scale, screenHeight / Scale);
    }
}

/// <summary>Fades and blocks a whole subtree.</summary>
public sealed class CanvasGroup : Component
{
    public float Alpha { get; set; } = 1f;
    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;
}
