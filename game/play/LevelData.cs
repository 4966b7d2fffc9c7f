using System.Text.Json;
using System.Text.Json.Serialization;

namespace Skyramp.Game.Play;

/// <summary>
/// One level as it is stored in its JSON file: a side-view track of pieces placed along x (metres, the
/// ride direction) and y (height), plus its time limits and optional hints for the autopilot.
/// </summary>
public sealed record LevelData
{
    public string Name { get; init; } = "";
    /// <summary>"desert", "island", "night" or "sunset": sky, ground and fog colours.</summary>
    public string Theme { get; init; } = "desert";
    /// <summary>Seconds within which the star bar still shows stars.</summary>
    public float TimeLimit { get; init; } = 60;
    /// <summary>Seconds of a perfect run (three stars).</summary>
    public float PerfectTime { get; init; } = 30;
    public float StartX { get; init; }
    public float StartY { get; init; }
    /// <summary>A fuel gauge for the level: drained by <c>factor</c> every <c>delay</c> seconds; none when absent.</summary>
    public FuelSettings? Fuel { get; init; }
    public List<Piece> Pieces { get; init; } = [];

    public sealed record FuelSettings
    {
        public float Delay { get; init; } = 2;
        public float Factor { get; init; } = 0.05f;
    }
    public List<Hint> Autopilot { get; init; } = [];

    public sealed record Piece
    {
        /// <summary>
        /// ground, ramp, downramp, block, pipe, water, checkpoint, star, stunt, finish, fall, deco, and the props:
        /// coin (a row of <c>n</c>), fuel, mine, lift (rises by <c>height</c>), helicopter, blast, surprise (a block
        /// that appears <c>delay</c> seconds after the rider passes x), variants (one of <c>sets</c> at random).
        /// </summary>
        public string Type { get; init; } = "";
        public float X { get; init; }
        public float Y { get; init; }
        /// <summary>Length along x (ground, ramps, blocks, water).</summary>
        public float Length { get; init; }
        /// <summary>Height (ramps, blocks) or thickness (ground).</summary>
        public float Height { get; init; }
        /// <summary>Star number 1..3.</summary>
        public int N { get; init; }
        public string? Tag { get; init; }
        public string? Color { get; init; }
        public float Delay { get; init; }
        /// <summary>The pieces of each variant of a "variants" piece.</summary>
        public List<List<Piece>>? Sets { get; init; }
    }

    /// <summary>Inputs the autopilot holds between two x positions.</summary>
    public sealed record Hint
    {
        public float From { get; init; }
        public float To { get; init; }
        public float Throttle { get; init; } = 1;
        public float Lean { get; init; }
        public bool Brake { get; init; }
        public bool Jump { get; init; }
    }

    static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    };

    static readonly HashSet<string> Types = ["ground", "ramp", "downramp", "block", "pipe", "water", "checkpoint", "star", "stunt", "finish", "fall", "deco",
        "coin", "fuel", "mine", "lift", "helicopter", "blast", "surprise", "variants"];

    /// <summary>Reads and checks a level file; every problem is reported with the file's name.</summary>
    public static LevelData Load(string path)
    {
        LevelData? level;
        try { level = JsonSerializer.Deserialize<LevelData>(File.ReadAllText(path), Options); }
        catch (JsonException e) { throw new InvalidDataException($"{Path.GetFileName(path)}: {e.Message}", e); }
        catch (IOException e) { throw new InvalidDataException($"{Path.GetFileName(path)}: cannot be read: {e.Message}", e); }
        if (level == null) throw new InvalidDataException($"{Path.GetFileName(path)}: empty level file");
        var problem = level.Problem();
        if (problem != null) throw new InvalidDataException($"{Path.GetFileName(path)}: {problem}");
        return level;
    }

    /// <summary>The first inconsistency of the level, or null when it can be built and ridden.</summary>
    public string? Problem()
    {
        if (!(TimeLimit > 0) || !(PerfectTime > 0) || PerfectTime > TimeLimit) return "timeLimit and perfectTime must be positive, the perfect time within the limit";
        for (int i = 0; i < Pieces.Count; i++)
        {
            var p = Pieces[i];
            if (!Types.Contains(p.Type)) return $"piece {i}: unknown type '{p.Type}'";
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Length) || !float.IsFinite(p.Height)) return $"piece {i}: numbers must be finite";
            if (p.Type is "ground" or "ramp" or "downramp" or "block" or "water" or "fall" or "pipe" && p.Length <= 0) return $"piece {i} ({p.Type}): length must be positive";
            if (p.Type is "ramp" or "downramp" or "block" && p.Height <= 0) return $"piece {i} ({p.Type}): height must be positive";
            if (p.Type == "star" && p.N is < 1 or > 3) return $"piece {i}: a star is numbered 1, 2 or 3";
            if (p.Type == "coin" && p.N is < 0 or > 50) return $"piece {i}: a coin row holds 0 to 50 coins";
            if (p.Type is "lift" && (p.Length <= 0 || p.Height <= 0)) return $"piece {i} (lift): length and height must be positive";
            if (p.Type == "variants")
            {
                if (p.Sets is not { Count: > 0 }) return $"piece {i}: variants need at least one set";
                if (p.Sets.SelectMany(v => v).Any(v => v.Type is "finish" or "star" or "variants" || !Types.Contains(v.Type))) return $"piece {i}: a variant holds only track pieces and props";
            }
        }
        if (Pieces.Count(p => p.Type == "finish") != 1) return "a level needs exactly one finish";
        var stars = Pieces.Where(p => p.Type == "star").Select(p => p.N).ToList();
        if (stars.Count != stars.Distinct().Count()) return "each star number may appear once";
        var finish = Pieces.First(p => p.Type == "finish").X;
        if (finish <= StartX) return "the finish must lie ahead of the start";
        if (!Pieces.Any(p => p.Type == "ground" && p.X <= StartX && p.X + p.Length > StartX)) return "the start must stand on ground";
        if (Autopilot.Any(h => h.To < h.From)) return "an autopilot hint ends before it starts";
        if (Fuel != null && (!(Fuel.Delay > 0) || !(Fuel.Factor > 0) || Fuel.Factor > 1)) return "fuel needs a positive delay and a factor up to 1";
        return null;
    }
}
