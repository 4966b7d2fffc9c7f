using Skyramp.Platform.Rendering;
using Level = Skyramp.Quality.QualityAdjuster.DeviceQualityLevel;

namespace Skyramp.Quality;

/// <summary>What each level costs the renderer. A software renderer draws every pixel on the processor, so it
/// never multisamples and lights per vertex; it keeps the rest of the level's look.</summary>
public static class QualityPresets
{
    public static RenderQuality For(Level level, bool softwareRenderer)
    {
        var q = level switch
        {
            Level.Poor => new RenderQuality { Multisampling = false, PerPixelLighting = false, FlatShading = true, SceneryDensity = 0.25f, DrawDistance = 180, ResolutionScale = 1f, TargetFrameRate = 30 },
            Level.Low => new RenderQuality { Multisampling = false, PerPixelLighting = false, FlatShading = true, SceneryDensity = 0.5f, DrawDistance = 260, ResolutionScale = 1f, TargetFrameRate = 30 },
            Level.Medium => new RenderQuality { Multisampling = false, PerPixelLighting = true, SceneryDensity = 0.75f, DrawDistance = 420, ResolutionScale = 1f, TargetFrameRate = 45 },
            Level.High => new RenderQuality { Multisampling = true, PerPixelLighting = true, SceneryDensity = 1f, DrawDistance = 800, ResolutionScale = 1f, TargetFrameRate = 60 },
            _ => new RenderQuality { Multisampling = true, PerPixelLighting = true, SceneryDensity = 1f, DrawDistance = 1500, ResolutionScale = 1f, TargetFrameRate = 60 },
        };
        if (softwareRenderer)
        {
            q.Multisampling = false;
            q.PerPixelLighting = false;
        }
        return q;
    }

    /// <summary>
    /// Whether to open the window with multisampling, decided before there is a window to ask: only after a
    /// graphics card drew the last run, and only for a level that wants it. The first start assumes the cheap case.
    /// </summary>
    public static bool MultisamplingAtOpen(string rendererKind, int choice, int lastLevel) =>
        rendererKind == "hardware" && For(LevelAtOpen(choice, lastLevel), false).Multisampling;

    /// <summary>The level a window opens at: the player's choice, else the level the last run ended on, else High.</summary>
    public static Level LevelAtOpen(int choice, int lastLevel) =>
        choice is >= (int)Level.Poor and <= (int)Level.UltraHigh ? (Level)choice
            : lastLevel is >= (int)Level.Poor and <= (int)Level.UltraHigh ? (Level)lastLevel : Level.High;
}

/// <summary>Settings for the processor-side renderer, made before its first window opens.</summary>
public static partial class SoftwareRenderer
{
    /// <summary>
    /// Drawing threads. Each thread the driver wakes costs processor time of its own every frame, more than it
    /// saves on a frame this size: measured here, one thread keeps 60 frames a second on every screen and costs
    /// 0.7-2 ms less a frame than two.
    /// </summary>
    public const int Threads = 1;

    /// <summary>
    /// Sets the drawing threads unless a graphics card drew the last run or the player set them. A first start
    /// does not know its renderer yet and sets them too: only the software driver reads them, and it reads them
    /// once, as the window opens, so waiting for the renderer's name would leave the first run on the driver's default.
    /// </summary>
    public static void Prepare(string rendererKind)
    {
        if (rendererKind == "hardware" || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("LP_NUM_THREADS"))) return;
        var value = Threads.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Environment.SetEnvironmentVariable("LP_NUM_THREADS", value);
        // The driver reads the C library's environment, which the managed one does not reach.
        if (OperatingSystem.IsLinux()) _ = SetEnv("LP_NUM_THREADS", value, 1);
    }

    [System.Runtime.InteropServices.LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = System.Runtime.InteropServices.StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);
}
