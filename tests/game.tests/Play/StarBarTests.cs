using Skyramp.Game.Play;
using Skyramp.Game.State;
using Skyramp.Platform.Rendering;
using Skyramp.Tests.Ride;

namespace Skyramp.Tests.Play;

/// <summary>A lit star on the HUD's bar is never mistaken for an unlit one, on any level's sky.</summary>
public class StarBarTests
{
    [Theory]
    [InlineData(GameConstants.CareerModeID, 2)] // desert
    [InlineData(GameConstants.CareerModeID, 13)] // island
    [InlineData(GameConstants.NightModeID, 1)] // night
    [InlineData(GameConstants.ImpossibleModeID, 2)] // sunset
    public void LitAndUnlitStarsStandApart_AndEachStandsOutOnTheSky(int mode, int level)
    {
        using var f = new RideFixture(mode: mode, level: level);
        var bar = f.Level._starTimerBarHandler!;
        Assert.True(f.Game.RunUntil(() => bar.startTimerBar, 120), "the star bar never started");
        // Past the third star's mark, short of the second's.
        bar.starTimerFiller.FillAmount = (bar.starPos2 + bar.starPos3) / 2;
        f.Game.Step();
        var (lit, unlit) = (bar.star2Image, bar.star3Image);
        var sky = f.Engine.RenderSettings.SkyColor;

        Assert.True(Contrast(lit.Color, unlit.Color) >= 4.5, $"lit {lit.Color} against unlit {unlit.Color}");
        Assert.True(Contrast(lit.Color, bar.starTimerFiller.Color) >= 2.5, $"lit {lit.Color} against the bar {bar.starTimerFiller.Color}");
        foreach (var star in new[] { lit, unlit })
        {
            // The body or the rim: at least one edge of the star reads against the sky behind it.
            var best = Math.Max(Contrast(star.Color, sky), Contrast(star.Rim!.Value, sky));
            Assert.True(best >= 3, $"{star.GameObject.Name} ({star.Color}, rim {star.Rim}) on the sky {sky}: {best:0.0}");
        }
    }

    /// <summary>The contrast ratio of two colours' relative luminances, 1 (none) to 21 (black on white).</summary>
    static double Contrast(Color a, Color b)
    {
        var (la, lb) = (Luminance(a), Luminance(b));
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    static double Luminance(Color c)
    {
        static double Channel(byte v)
        {
            var s = v / 255.0;
            return s <= 0.03928 ? s / 12.92 : Math.Pow((s + 0.055) / 1.055, 2.4);
        }
        return 0.2126 * Channel(c.R) + 0.7152 * Channel(c.G) + 0.0722 * Channel(c.B);
    }
}
