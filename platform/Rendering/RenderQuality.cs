namespace Skyramp.Platform.Rendering;

/// <summary>
/// How much drawing the machine can afford: set by the quality governor, read by the renderer (each frame)
/// and by scene builders (when a level is built). Hung on the engine with <c>engine.Set</c>.
/// </summary>
public sealed class RenderQuality
{
    /// <summary>The player's choice in the settings: 0 automatic, else a level from 1 (poorest) to 5.</summary>
    public const string ChoiceKey = "GraphicsQuality";
    /// <summary>"software" or "hardware": what drew the last run, known only once a window is open.</summary>
    public const string RendererKindKey = "GraphicsRendererKind";
    /// <summary>The level the last run ended on, for choosing multisampling before the next window opens.</summary>
    public const string LastLevelKey = "GraphicsLastLevel";

    /// <summary>Multisampling wanted; the window's samples are fixed when it opens, so a change shows at the next start.</summary>
    public bool Multisampling { get; set; }
    /// <summary>Light and fog per pixel; off, per vertex, which is much cheaper on a software renderer.</summary>
    public bool PerPixelLighting { get; set; } = true;
    /// <summary>Lit per vertex, each triangle one colour: nothing left to carry across its pixels. Faceted round shapes.</summary>
    public bool FlatShading { get; set; }
    /// <summary>Fraction of the decorative scenery built into a level, 0..1.</summary>
    public float SceneryDensity { get; set; } = 1f;
    /// <summary>Metres beyond which meshes are not drawn (fog hides the edge).</summary>
    public float DrawDistance { get; set; } = 1500f;
    /// <summary>Fraction of the window's size the world is drawn at; the interface is always drawn sharp.</summary>
    public float ResolutionScale { get; set; } = 1f;
    public int TargetFrameRate { get; set; } = 60;

    public RenderQuality Clone() => (RenderQuality)MemberwiseClone();

    public override string ToString() =>
        $"msaa {(Multisampling ? "on" : "off")}, lighting {(PerPixelLighting ? "per pixel" : FlatShading ? "flat" : "per vertex")}, scenery {SceneryDensity:0.##}, " +
        $"distance {DrawDistance:0}, scale {ResolutionScale:0.##}, {TargetFrameRate} fps";
}

/// <summary>A renderer that can tell what draws it and follow a <see cref="RenderQuality"/>.</summary>
public interface IQualityRenderer
{
    /// <summary>The graphics driver's renderer name, empty when unknown.</summary>
    string GpuName { get; }
    bool IsSoftware { get; }
    /// <summary>Whether the open window was made with multisampling.</summary>
    bool HasMultisampling { get; }
    void Apply(RenderQuality quality);
}

public static class GpuKind
{
    static readonly string[] SoftwareNames = ["llvmpipe", "softpipe", "swrast", "software rasterizer", "swiftshader", "basic render"];

    /// <summary>Rasterised on the processor rather than a graphics card, by the driver's renderer string.</summary>
    public static bool IsSoftware(string renderer) =>
        SoftwareNames.Any(n => renderer.Contains(n, StringComparison.OrdinalIgnoreCase));
}
