using Raylib_cs;

namespace Skyramp.Tests.App;

/// <summary>What a window test reads off a screenshot.</summary>
static class Screenshot
{
    /// <summary>Captures the next frame drawn, which <paramref name="frame"/> draws, into <paramref name="path"/>.</summary>
    public static string Take(Skyramp.Platform.Rendering.IRenderer renderer, string path, Action frame)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        renderer.TakeScreenshot(path);
        frame();
        return path;
    }

    /// <summary>The share of sampled pixels (every third each way) that differ clearly between two pictures of the same size.</summary>
    public static float Changed(string a, string b)
    {
        var (x, y) = (Raylib.LoadImage(a), Raylib.LoadImage(b));
        try
        {
            int n = 0, differ = 0;
            for (int j = 0; j < x.Height; j += 3)
                for (int i = 0; i < x.Width; i += 3, n++)
                {
                    var (p, q) = (Raylib.GetImageColor(x, i, j), Raylib.GetImageColor(y, i, j));
                    if (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 40) differ++;
                }
            return differ / (float)n;
        }
        finally { Raylib.UnloadImage(x); Raylib.UnloadImage(y); }
    }

    /// <summary>Samples (every fourth pixel each way) within a small distance of a colour.</summary>
    public static int Near(string png, (byte R, byte G, byte B) c)
    {
        var image = Raylib.LoadImage(png);
        try
        {
            int n = 0;
            for (int y = 0; y < image.Height; y += 4)
                for (int x = 0; x < image.Width; x += 4)
                {
                    var p = Raylib.GetImageColor(image, x, y);
                    if (Math.Abs(p.R - c.R) + Math.Abs(p.G - c.G) + Math.Abs(p.B - c.B) < 30) n++;
                }
            return n;
        }
        finally { Raylib.UnloadImage(image); }
    }
}
