using System.Numerics;
using Skyramp.Platform.Core;
using Skyramp.Platform.Rendering;
using Skyramp.Platform.Text;

namespace Skyramp.Platform.UI;

/// <summary>Something an interface element draws. A raycast target also catches the pointer, blocking what lies below.</summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;
    public bool RaycastTarget { get; set; } = true;
    /// <summary>Multiplied into <see cref="Color"/> by a button's state.</summary>
    public Color Tint { get; set; } = Color.White;

    protected internal abstract void Draw(IRenderer renderer, RectF screen, float scale, float alpha);

    protected Color Effective(float alpha) => Color.Multiply(Tint).WithAlpha(alpha);
}

public enum FillMethod { None, Horizontal, Vertical, Radial360 }

/// <summary>A coloured rectangle, optionally rounded and outlined, that can be partly filled (bars, timers).</summary>
public sealed class Image : Graphic
{
    float fill = 1f;
    public FillMethod FillMethod { get; set; } = FillMethod.None;
    /// <summary>Horizontal fills from the left unless set; vertical from the bottom unless set.</summary>
    public bool FillFromEnd { get; set; }
    public float FillAmount { get => fill; set => fill = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f; }
    public float CornerRadius { get; set; }
    public Color? Outline { get; set; }
    public float OutlineThickness { get; set; } = 2f;

    protected internal override void Draw(IRenderer r, RectF s, float scale, float alpha)
    {
        var c = Effective(alpha);
        var radius = CornerRadius * scale;
        switch (FillMethod)
        {
            case FillMethod.None:
                if (c.A > 0) r.DrawRect(s, c, radius);
                break;
            case FillMethod.Horizontal:
                if (fill > 0)
                {
                    var w = s.Width * fill;
                    r.DrawRect(FillFromEnd ? s with { X = s.Right - w, Width = w } : s with { Width = w }, c, Math.Min(radius, w / 2));
                }
                break;
            case FillMethod.Vertical:
                if (fill > 0)
                {
                    var h = s.Height * fill;
                    r.DrawRect(FillFromEnd ? s with { Height = h } : s with { Y = s.Bottom - h, Height = h }, c, Math.Min(radius, h / 2));
                }
                break;
            case FillMethod.Radial360:
                if (fill > 0) r.DrawSector(s.Center, Math.Min(s.Width, s.Height) / 2, 0, 360 * fill, c);
                break;
        }
        if (Outline is { } o) r.DrawRectOutline(s, o.WithAlpha(alpha), OutlineThickness * scale, radius);
    }

    /// <summary>Whether this fill, drawn at <paramref name="s"/>, hides every pixel of a window this size.</summary>
    internal bool HidesWindow(RectF s, float scale, float alpha, float width, float height) =>
        FillMethod == FillMethod.None && CornerRadius * scale <= 0.5f && Effective(alpha).A == 255
        && s.X <= 0 && s.Y <= 0 && s.Right >= width && s.Bottom >= height;
}

/// <summary>
/// A label. Arabic text is shaped and laid out right to left before drawing; long text wraps at word
/// boundaries when <see cref="Wrap"/> is on.
/// </summary>
public sealed class Label : Graphic
{
    string content = "";
    string shown = "";
    string shaped = "";
    int shapedRevision;

    // The engine's translator turns content into the player's language; a new one makes every label
    // translate again before it is next drawn.
    int Revision => IsAttached ? Engine.UI.LanguageRevision : 0;

    public Label() => RaycastTarget = false;

    public string Content
    {
        get => content;
        set
        {
            value ??= "";
            if (value == content && shapedRevision == Revision) return;
            content = value;
            Reshape();
        }
    }

    void Reshape()
    {
        shown = (IsAttached ? Engine.UI.Translator : null)?.Invoke(content) ?? content;
        shaped = ArabicShaper.Shape(shown);
        shapedRevision = Revision;
    }

    /// <summary>The content in the player's language, before shaping.</summary>
    public string Shown { get { if (shapedRevision != Revision) Reshape(); return shown; } }

    /// <summary>What is drawn: the content in the player's language after shaping.</summary>
    public string Shaped { get { if (shapedRevision != Revision) Reshape(); return shaped; } }
    public float FontSize { get; set; } = 28;
    public bool Bold { get; set; }
    public TextAlign Align { get; set; } = TextAlign.Center;
    /// <summary>
    /// Left means the left edge even for right-to-left text (a layout that mirrors itself has chosen the side);
    /// otherwise left means where the line starts.
    /// </summary>
    public bool PhysicalAlign { get; set; }
    public TextVAlign VAlign { get; set; } = TextVAlign.Middle;
    public bool Wrap { get; set; }
    public Color? Shadow { get; set; }

    protected internal override void Draw(IRenderer r, RectF s, float scale, float alpha)
    {
        var size = FontSize * scale;
        foreach (var (line, at) in Lines(r, s, scale))
        {
            if (Shadow is { } sh) r.DrawText(line, new Vector2(at.X + size * 0.06f, at.Y + size * 0.06f), size, sh.WithAlpha(alpha), Bold);
            r.DrawText(line, new Vector2(at.X, at.Y), size, Effective(alpha), Bold);
        }
    }

    /// <summary>Where each drawn line lands inside the screen rectangle <paramref name="s"/>: its text and its box.</summary>
    public List<(string Text, RectF Box)> Lines(IRenderer r, RectF s, float scale)
    {
        if (shapedRevision != Revision) Reshape();
        var result = new List<(string, RectF)>();
        if (shaped.Length == 0) return result;
        var size = FontSize * scale;
        var lines = Layout(r, shaped, size, s.Width);
        var lineHeight = size * 1.15f;
        var total = lines.Count * lineHeight;
        var y = VAlign switch
        {
            TextVAlign.Top => s.Y,
            TextVAlign.Bottom => s.Bottom - total,
            _ => s.Y + (s.Height - total) / 2,
        };
        var align = Align == TextAlign.Left && !PhysicalAlign && ArabicShaper.IsRightToLeft(shown) ? TextAlign.Right : Align;
        foreach (var line in lines)
        {
            var w = r.MeasureText(line, size, Bold).X;
            var x = align switch
            {
                TextAlign.Left => s.X,
                TextAlign.Right => s.Right - w,
                _ => s.X + (s.Width - w) / 2,
            };
            result.Add((line, new RectF(x, y, w, size)));
            y += lineHeight;
        }
        return result;
    }

    List<string> Layout(IRenderer r, string text, float size, float width)
    {
        var result = new List<string>();
        foreach (var paragraph in text.Split('\n'))
        {
            if (!Wrap || r.MeasureText(paragraph, size, Bold).X <= width) { result.Add(paragraph); continue; }
            var words = paragraph.Split(' ');
            var line = "";
            foreach (var word in words)
            {
                var candidate = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && r.MeasureText(candidate, size, Bold).X > width) { result.Add(line); line = word; }
                else line = candidate;
            }
            result.Add(line);
        }
        return result;
    }
}
