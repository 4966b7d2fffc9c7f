using System.Numerics;
using Skyramp.Platform.Rendering;

namespace Skyramp.Platform.UI;

public enum IconShape { Star, Gem, Padlock }

/// <summary>A small drawn picture: a five-pointed star, a cut gem or a padlock, fitted into its box.</summary>
public sealed class Icon : Graphic
{
    public IconShape Shape { get; set; }
    /// <summary>A darker rim drawn first, so the icon reads on any background.</summary>
    public Color? Rim { get; set; } = new Color(60, 40, 10, 200);

    public Icon() => RaycastTarget = false;

    protected internal override void Draw(IRenderer r, RectF s, float scale, float alpha)
    {
        var c = Effective(alpha);
        var size = Math.Min(s.Width, s.Height);
        var center = s.Center;
        switch (Shape)
        {
            case IconShape.Star:
                if (Rim is { } rim) Star(r, center, size * 0.5f, rim.WithAlpha(alpha * rim.A / 255f));
                Star(r, center, size * 0.5f - Math.Max(1.5f, size * 0.06f), c);
                break;
            case IconShape.Gem:
                Gem(r, center, size * 0.5f, c);
                break;
            case IconShape.Padlock:
                Padlock(r, center, size, c);
                break;
        }
    }

    static Vector2 Polar(Vector2 center, float radius, float degrees)
    {
        var a = (degrees - 90) * MathF.PI / 180;
        return center + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
    }

    static void Star(IRenderer r, Vector2 center, float outer, Color c)
    {
        // Centred on its own bounding box rather than its circle, so it sits level with text beside it.
        center.Y += outer * 0.1f;
        var inner = outer * 0.45f;
        for (int i = 0; i < 5; i++)
        {
            var tip = Polar(center, outer, i * 72);
            var left = Polar(center, inner, i * 72 - 36);
            var right = Polar(center, inner, i * 72 + 36);
            r.DrawTriangle(tip, left, right, c);
            r.DrawTriangle(center, right, Polar(center, inner, i * 72 + 108), c);
        }
    }

    static void Gem(IRenderer r, Vector2 center, float radius, Color c)
    {
        // A brilliant seen from the side: a flat crown over a deep point, the crown's facets lighter.
        var w = radius;
        var top = center.Y - radius * 0.55f;
        var girdle = center.Y - radius * 0.1f;
        var point = new Vector2(center.X, center.Y + radius * 0.85f);
        var light = new Color((byte)Math.Min(255, c.R + 70), (byte)Math.Min(255, c.G + 70), (byte)Math.Min(255, c.B + 70), c.A);
        var tl = new Vector2(center.X - w * 0.55f, top);
        var tr = new Vector2(center.X + w * 0.55f, top);
        var gl = new Vector2(center.X - w, girdle);
        var gr = new Vector2(center.X + w, girdle);
        r.DrawTriangle(tl, tr, gr, light);
        r.DrawTriangle(tl, gr, gl, light);
        r.DrawTriangle(gl, gr, point, c);
    }

    static void Padlock(IRenderer r, Vector2 center, float size, Color c)
    {
        var body = new RectF(center.X - size * 0.36f, center.Y - size * 0.05f, size * 0.72f, size * 0.5f);
        var shackle = new RectF(center.X - size * 0.24f, center.Y - size * 0.45f, size * 0.48f, size * 0.62f);
        r.DrawRectOutline(shackle, c, Math.Max(2, size * 0.1f), size * 0.24f);
        r.DrawRect(body, c, size * 0.08f);
    }
}
