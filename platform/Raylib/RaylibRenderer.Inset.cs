using System.Numerics;
using Raylib_cs;
using Skyramp.Platform.Rendering;
using RL = Raylib_cs.Raylib;

namespace Skyramp.Platform.Raylib;

/// <summary>
/// Corner views: drawn into a picture of the corner's own size, so a software renderer only shades those
/// pixels, and pasted over the main view.
/// </summary>
public sealed unsafe partial class RaylibRenderer
{
    RenderTexture2D insetTarget;
    bool insetTargetMade, drawingInset;
    RectF insetRect;

    void BeginInset(CameraView v, RectF rect)
    {
        view = v;
        insetRect = rect;
        drawingInset = true;
        int w = Math.Max(1, (int)MathF.Round(rect.Width)), h = Math.Max(1, (int)MathF.Round(rect.Height));
        if (!insetTargetMade || insetTarget.Texture.Width != w || insetTarget.Texture.Height != h)
        {
            if (insetTargetMade) RL.UnloadRenderTexture(insetTarget);
            insetTarget = RL.LoadRenderTexture(w, h);
            insetTargetMade = true;
        }
        RL.BeginTextureMode(insetTarget);
        RL.ClearBackground(new Raylib_cs.Color(v.Background.R, v.Background.G, v.Background.B, v.Background.A));
    }

    void EndInset()
    {
        drawingInset = false;
        RL.EndTextureMode();
        var t = insetTarget.Texture;
        // Render textures are stored upside down.
        RL.DrawTexturePro(t, new Rectangle(0, 0, t.Width, -t.Height), new Rectangle(insetRect.X, insetRect.Y, insetRect.Width, insetRect.Height), Vector2.Zero, 0, Raylib_cs.Color.White);
    }

    void UnloadInset()
    {
        if (insetTargetMade) RL.UnloadRenderTexture(insetTarget);
        insetTargetMade = false;
    }

    float ViewAspect => view.Viewport is { } r ? r.Width / Math.Max(1f, r.Height) : Width / (float)Math.Max(1, Height);
}
