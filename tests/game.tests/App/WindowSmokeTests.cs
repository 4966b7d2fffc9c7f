using Raylib_cs;

namespace Skyramp.Tests.App;

/// <summary>The real window, under the display the test runner has (a virtual one in CI).</summary>
public class WindowSmokeTests
{

    /// <summary>Counts pixels close to a colour, and distinct colours, in a PNG.</summary>
    static (int Near, int Distinct) Inspect(string png, (byte R, byte G, byte B) colour)
    {
        var image = Raylib.LoadImage(png);
        try
        {
            Assert.True(image.Width == 1280 && image.Height == 720, $"screenshot is {image.Width}x{image.Height}");
            int near = 0;
            var seen = new HashSet<int>();
            for (int y = 0; y < image.Height; y += 4)
                for (int x = 0; x < image.Width; x += 4)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    seen.Add(c.R << 16 | c.G << 8 | c.B);
                    if (Math.Abs(c.R - colour.R) + Math.Abs(c.G - colour.G) + Math.Abs(c.B - colour.B) < 30) near++;
                }
            return (near, seen.Count);
        }
        finally { Raylib.UnloadImage(image); }
    }

    [Fact]
    public void TheWindowShowsTheSplashWithItsBar_ThenTheMenu()
    {
        WindowTests.Require("Window smoke test");
        var dir = AppProcess.TempDir();
        var splash = Path.Combine(dir, "splash.png");
        var (code, output, err) = AppProcess.Run("--frames", "90", "--screenshot", splash, "--data-dir", dir);
        Assert.True(code == 0, $"exit {code}: {output} {err}");
        var (gold, distinct) = Inspect(splash, (255, 196, 48)); // the title and the loading bar's fill
        Assert.True(gold > 200, $"only {gold} title-coloured samples");
        Assert.True(distinct > 20, "the splash looks blank");

        var menu = Path.Combine(dir, "menu.png");
        (code, output, err) = AppProcess.Run("--frames", "330", "--screenshot", menu, "--data-dir", dir);
        Assert.True(code == 0, $"exit {code}: {output} {err}");
        Assert.Contains("Scene 'MainMenu' loaded.", output);
        var (buttons, _) = Inspect(menu, (255, 176, 32)); // the orange mode buttons
        Assert.True(buttons > 1000, $"only {buttons} button-coloured samples");
    }
}

public class ScreenshotFailureTests
{
    [Fact]
    public void AScreenshotThatCouldNotBeWrittenFailsTheRun()
    {
        WindowTests.Require("Screenshot failure");
        var dir = AppProcess.TempDir();
        // A folder nobody can create, root included.
        var (code, _, err) = AppProcess.Run("--frames", "30", "--screenshot", "/proc/no-such/shot.png", "--data-dir", dir);
        Assert.NotEqual(0, code);
        Assert.Contains("could not be written", err);
    }
}

/// <summary>Whether the real window can be opened here; test.sh provides a virtual screen.</summary>
static class WindowTests
{
    /// <summary>Reports the test skipped, not passed, when test.sh found no screen to open the window on.</summary>
    public static void Require(string what)
    {
        Assert.SkipWhen(Environment.GetEnvironmentVariable("SKYRAMP_NO_WINDOW") == "1", $"{what} not run: test.sh found no display and no Xvfb");
        Assert.SkipWhen(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), $"{what} not run: no display (./test.sh provides a virtual one)");
    }
}
