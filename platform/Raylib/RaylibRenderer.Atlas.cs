using Raylib_cs;
using Skyramp.Platform.Logging;
using RL = Raylib_cs.Raylib;

namespace Skyramp.Platform.Raylib;

/// <summary>
/// Shapes drawn from the text atlas's white corner: panels and their labels then share one texture, so the
/// interface goes to the driver in a few draw calls instead of one per change between a shape and a word.
/// </summary>
public sealed partial class RaylibRenderer
{
    void ShareAtlasWithShapes()
    {
        var image = RL.LoadImageFromTexture(regular.Texture);
        try
        {
            int w = image.Width, h = image.Height;
            if (w < 3 || h < 3) return;
            // The atlas builder leaves a 3x3 white square in its bottom-right corner; the middle texel is safe to sample.
            for (int y = h - 3; y < h; y++)
                for (int x = w - 3; x < w; x++)
                    if (RL.GetImageColor(image, x, y) is not { R: 255, G: 255, B: 255, A: 255 })
                    {
                        Log.Warn("The text atlas has no white corner; shapes keep their own texture.");
                        return;
                    }
            RL.SetShapesTexture(regular.Texture, new Rectangle(w - 2, h - 2, 1, 1));
        }
        finally { RL.UnloadImage(image); }
    }

    /// <summary>raylib keeps the shapes texture past its window: a window opened later must not sample a font unloaded here.</summary>
    static void GiveShapesTheirTexture() =>
        RL.SetShapesTexture(new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
            new Rectangle(0, 0, 1, 1));
}
