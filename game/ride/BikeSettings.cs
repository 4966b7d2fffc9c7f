using System.Text.Json;
using System.Text.Json.Serialization;
using Skyramp.Platform.Logging;
using Skyramp.Platform.Os;
using Skyramp.Platform.Text;

namespace Skyramp.Game.Ride;

/// <summary>How one bike rides; read from the bike data file.</summary>
// Properties with a default are settable, not init-only: the generated reader drops an init property's default when the file leaves it out.
public sealed record BikeSettings
{
    public string Name { get; set; } = "Bike";
    public float Speed { get; set; } = 60;
    public float SpeedUpgradeFactor { get; set; } = 1.12f;
    public float GroundedWeightFactor { get; set; } = 20;
    public float GroundedWeightUpgradeFactor { get; set; } = 1.1f;
    public float WheelieStrength { get; set; } = 15;
    public float WheelieUpgradeStrength { get; set; } = 1.1f;
    public float InAirRotationSpeed { get; set; } = 3;
    public int Fig { get; set; } = 10;
    public float Accerlation { get; set; } = 0.1f;
    public float Deceleration { get; set; } = 0.5f;
    public float BodyMass { get; set; } = 10;
    public float WheelMass { get; set; } = 2;
    public float WheelRadius { get; set; } = 0.36f;
    public float Wheelbase { get; set; } = 1.4f;
    public float JumpImpulse { get; set; } = 40;
    public float SpringRate { get; set; } = 1400;
    public float Damping { get; set; } = 75;

    /// <summary>Why these values cannot ride, or null when they can.</summary>
    public string? Problem()
    {
        float[] positive = [Speed, GroundedWeightFactor, InAirRotationSpeed, BodyMass, WheelMass, WheelRadius, Wheelbase, SpringRate];
        // The finite test is needed beside the comparison, since NaN <= 0 is false.
        if (positive.Any(v => !float.IsFinite(v) || v <= 0)) return "speed, lean, masses, wheel size, wheelbase and spring must be positive";
        // At a radius of 0.36 the wheelbase must lie between 0.54 and 3, so the default 1.4
        // passes.
        if (WheelRadius > 0.8f || Wheelbase < 3 * WheelRadius / 2 || Wheelbase > 3) return "wheel radius and wheelbase are out of proportion";
        // A factor of exactly 1 is accepted and means no gain.
        if (SpeedUpgradeFactor < 1 || GroundedWeightUpgradeFactor < 1) return "an upgrade must not weaken the bike";
        return null;
    }
}

/// <summary>The seven bikes, in garage order.</summary>
public static partial class BikeCatalog
{
    /// <summary>
    /// Parse rejects a file with any other number of bikes. BikeVisuals.Looks uses the same
    /// indexes, so a new bike needs an entry there and in both copies of the data.
    /// </summary>
    public const int Count = 7;
    public const string BuiltInResource = "Skyramp.Game.BuiltInBikes.json";
    static BikeSettings[]? bikes;

    sealed record FileShape(BikeSettings[] Bikes);

    [JsonSerializable(typeof(FileShape))]
    sealed partial class BikesJson : JsonSerializerContext;

    public static IReadOnlyList<BikeSettings> All => bikes ??= LoadOrBuiltIn(Path.Combine(AppContext.BaseDirectory, "assets", "bikes", "bikes.json"));

    /// <summary>
    /// Clamps instead of throwing: -1 gives the first bike, 9 the last.
    /// </summary>
    public static BikeSettings Get(int index) => All[Math.Clamp(index, 0, All.Count - 1)];

    /// <summary>The bikes of the file, or, when it cannot be used, the bikes built into the game: the file and the reason are logged.</summary>
    public static BikeSettings[] LoadOrBuiltIn(string path)
    {
        try
        {
            return Load(path);
        }
        catch (InvalidDataException e)
        {
            Log.Error($"{e.Message}; the built-in bikes are used");
            // A failure in the built-in copy is not caught here and reaches the caller.
            return BuiltIn.Value;
        }
    }

    /// <summary>The shipped file as it was when the game was built, so a damaged install still rides.</summary>
    static readonly Lazy<BikeSettings[]> BuiltIn = new(() =>
    {
        using var stream = typeof(BikeCatalog).Assembly.GetManifestResourceStream(BuiltInResource)
            ?? throw new InvalidOperationException($"{BuiltInResource} is not built into the game");
        using var reader = new StreamReader(stream);
        return Parse(reader.ReadToEnd(), "bikes.json (built in)");
    });

    /// <summary>Reads and checks a bike file; every problem is an <see cref="InvalidDataException"/> naming the file.</summary>
    public static BikeSettings[] Load(string path)
    {
        try
        {
            return Parse(SafeFile.ReadText(path), path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Read failures take the type Parse throws, so callers handle one exception; those
            // from Parse pass the filter unchanged.
            throw new InvalidDataException($"{path}: cannot be read: {e.Message}", e);
        }
    }

    static readonly JsonSerializerOptions Options = new()
    {
        TypeInfoResolver = BikesJson.Default,
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        ReadCommentHandling = JsonCommentHandling.Skip,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
        AllowDuplicateProperties = false,
    };

    static BikeSettings[] Parse(string json, string file)
    {
        FileShape? shape;
        try { shape = JsonShapes.Read<FileShape>(json, Options); }
        catch (JsonException e) { throw new InvalidDataException($"{file}: not a bike file: {e.Message}", e); }
        if (shape == null) throw new InvalidDataException($"{file}: empty bike file");
        if (shape.Bikes is not { Length: Count }) throw new InvalidDataException($"{file}: expected {Count} bikes, found {shape.Bikes?.Length ?? 0}");
        for (int i = 0; i < shape.Bikes.Length; i++)
        {
            if (shape.Bikes[i] is not { } bike) throw new InvalidDataException($"{file}: bike {i} is null");
            if (bike.Name == null) throw new InvalidDataException($"{file}: bike {i} has no name");
            if (bike.Problem() is { } p) throw new InvalidDataException($"{file}: bike {i} ({bike.Name}): {p}");
        }
        return shape.Bikes;
    }
}
