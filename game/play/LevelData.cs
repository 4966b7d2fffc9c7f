using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Skyramp.Platform.Os;
using Skyramp.Platform.Text;

namespace Skyramp.Game.Play;

/// <summary>
/// One level as it is stored in its JSON file (assets/levels/&lt;mode&gt;/&lt;number&gt;.json): a side-view
/// track of pieces placed along x (metres, the ride direction) and y (height), its star times and optional
/// hints for the autopilot. Comments (//) and trailing commas are allowed; an unknown field is an error, so
/// a misspelt one never goes unnoticed.
///
/// Top level: name, theme, timeLimit, perfectTime, startX, startY (the bike's wheels stand there, on
/// ground), fuel (optional), pieces, autopilot (optional), camera (optional: the chase camera after the
/// intro). An open track (open: true) has no finish: it ends at endX, endY, where the endless mode attaches
/// its next piece; its pieces are the endless mode's pool pieces and its start.
///
/// Pieces, by type (x and y are where the piece starts and stands; length runs along x; every size in metres):
/// <list type="bullet">
/// <item>ground: a slab whose top is at y, from x for length; height is its thickness (4 when absent).</item>
/// <item>ramp: a kicker rising from y at x to y + height at x + length, with a drop behind it.</item>
/// <item>downramp: a landing: a wall of height at x, sloping down to y at x + length.</item>
/// <item>block: a solid box from (x, y), length by height. container: the same with a shipping container's
/// look (6 by 2.6 when absent). pipe: a pipeline lying along the track, ridden along its top; height is its
/// diameter (2 when absent).</item>
/// <item>crumble: a bridge of planks (about 3 m each) whose tops are at y, from x for length; height is their
/// thickness (0.45 when absent). Each plank drops a moment after a wheel first touches it: lay it over a fall.</item>
/// <item>water: a pool of length whose surface is just under y; fall: a pit of length below y. Either ends
/// the run when the rider goes in.</item>
/// <item>checkpoint: a post at x; a crash after it offers a revive there. star: star n (1, 2 or 3), floating
/// just above (x, y). stunt: a slow-motion gate for a fast pass. finish: the flag, exactly one.</item>
/// <item>coin: a row of n coins (one when absent), 1.3 m apart. fuel: a can that refills the gauge.
/// mine: a land mine; the bike rolling over it fails the level.</item>
/// <item>lift: a platform of length that carries the bike up by height. helicopter, blast: a helicopter that
/// lifts off and a fireball, both set off as the rider passes x. surprise: a block (length by height, 1 by
/// 0.5 at least) that appears delay seconds after the rider passes x. variants: one of sets (lists of
/// pieces, no finish or stars) chosen at random each time the level loads.</item>
/// <item>heliending: a helicopter hovering over the end of the track with its cargo deck of length (14 when
/// absent) slung at y from x. The rider who rolls onto the deck is held to it; once the finish (which stands
/// on the deck) is crossed, the helicopter flies off with bike and rider. At most one per level.</item>
/// <item>signal: the start light, red until the rider passes it (one per level). lamp: a lit lamp post
/// beside the track. deco: a box of scenery behind the track.</item>
/// </list>
/// Optional on any piece: color ("#RRGGBB" or "#RRGGBBAA") and tag (the contact tag of solid pieces:
/// "Ground" crashes a rider who touches it, "others" does not).
/// </summary>
// Properties with a default are settable, not init-only: the generated reader drops an init property's default when the file leaves it out.
public sealed partial record LevelData
{
    public string Name { get; set; } = "";
    /// <summary>Sky, ground, light, fog and scenery: one of <see cref="Themes"/>.</summary>
    public string Theme { get; set; } = "desert";
    /// <summary>
    /// T: seconds within which the star bar still shows a star. Whole seconds in the shipped levels, since the
    /// level time tables hold whole seconds.
    /// </summary>
    public float TimeLimit { get; set; } = 60;
    /// <summary>
    /// P: places the star marks on the bar at P/T of a full bar. In career a run earns three stars when it
    /// finishes at least P seconds before the limit and two at least P/2 before it; in impossible and night
    /// mode three at least P/2 before and two at least P/3 before. (The challenge bar does not drain.)
    /// </summary>
    public float PerfectTime { get; set; } = 30;
    public float StartX { get; init; }
    public float StartY { get; init; }
    /// <summary>A fuel gauge for the level: drained by <c>factor</c> every <c>delay</c> seconds; none when absent.</summary>
    public FuelSettings? Fuel { get; init; }
    public List<Piece> Pieces { get; set; } = [];

    public sealed record FuelSettings
    {
        public float Delay { get; set; } = 2;
        public float Factor { get; set; } = 0.05f;
    }
    public List<Hint> Autopilot { get; set; } = [];
    /// <summary>No finish: the endless mode lays the track on from (endX, endY).</summary>
    public bool Open { get; init; }
    public float EndX { get; init; }
    public float EndY { get; init; }
    /// <summary>The chase camera's distance and height once the intro is over; the camera's own when absent.</summary>
    public CameraSettings? Camera { get; init; }
    /// <summary>A race track's computer riders; a race needs three or more, other levels none.</summary>
    public List<Rider>? Riders { get; init; }

    /// <summary>A computer rider: its name, its bike's look (0..6), its cruising speed in metres a second and its lane (z, -1.2..1.2).</summary>
    public sealed record Rider
    {
        public string Name { get; set; } = "";
        public int Look { get; init; }
        public float Pace { get; init; }
        public float Lane { get; init; }
    }

    public sealed record CameraSettings
    {
        public float Distance { get; set; } = 11;
        public float Height { get; set; } = 1.8f;
    }

    public static readonly IReadOnlyList<string> Themes = ["desert", "island", "sunset", "night", "stadium"];

    public const float ContainerLength = 6, ContainerHeight = 2.6f, PipeDiameter = 2, HeliDeckLength = 14;

    public sealed record Piece
    {
        /// <summary>One of the types listed on <see cref="LevelData"/>.</summary>
        public string Type { get; set; } = "";
        public float X { get; init; }
        public float Y { get; init; }
        /// <summary>Length along x (ground, ramps, blocks, water).</summary>
        public float Length { get; init; }
        /// <summary>Height (ramps, blocks) or thickness (ground).</summary>
        public float Height { get; init; }
        /// <summary>Star number 1..3, or the number of coins in a row.</summary>
        public int N { get; init; }
        public string? Tag { get; init; }
        public string? Color { get; init; }
        public float Delay { get; init; }
        /// <summary>The pieces of each variant of a "variants" piece.</summary>
        public List<List<Piece>>? Sets { get; init; }

        /// <summary>Where the piece ends along x.</summary>
        [JsonIgnore]
        public float End => X + Type switch
        {
            "container" => Length > 0 ? Length : ContainerLength,
            "heliending" => Length > 0 ? Length : HeliDeckLength,
            _ => Math.Max(0, Length),
        };
    }

    /// <summary>Inputs the autopilot holds while the bike is between two x positions; the player never gets them.</summary>
    public sealed record Hint
    {
        public float From { get; init; }
        public float To { get; init; }
        /// <summary>0..1; the autopilot opens the throttle above one half.</summary>
        public float Throttle { get; set; } = 1;
        /// <summary>-1 leans back, 1 leans forward, 0 leaves leaning to the autopilot.</summary>
        public float Lean { get; init; }
        public bool Brake { get; init; }
        /// <summary>One jump, as soon as the bike is on the ground in the zone.</summary>
        public bool Jump { get; init; }
        /// <summary>Metres a second to hold in the zone: above it the autopilot brakes; 0 leaves the speed alone.</summary>
        public float Speed { get; init; }
    }

    [JsonSerializable(typeof(LevelData))]
    sealed partial class LevelJson : JsonSerializerContext;

    static readonly JsonSerializerOptions Options = new()
    {
        TypeInfoResolver = LevelJson.Default,
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        AllowDuplicateProperties = false,
    };

    static readonly HashSet<string> Types = ["ground", "ramp", "downramp", "block", "container", "pipe", "water", "checkpoint", "star", "stunt", "finish", "fall", "deco",
        "coin", "fuel", "mine", "lift", "helicopter", "blast", "surprise", "variants", "signal", "lamp", "heliending", "crumble"];

    /// <summary>Pieces a bike can stand on; the start and the finish need one of them under them.</summary>
    static readonly HashSet<string> Standing = ["ground", "block", "container", "pipe", "ramp", "downramp", "heliending"];

    /// <summary>The longest shipped level is a few tens of kilobytes.</summary>
    public const int MaxFileBytes = 1 << 20;

    /// <summary>Reads and checks a level file; every problem is reported with the file's name.</summary>
    public static LevelData Load(string path)
    {
        var file = Path.GetFileName(Path.GetDirectoryName(path)) is { Length: > 0 } folder ? folder + "/" + Path.GetFileName(path) : Path.GetFileName(path);
        string text;
        try { text = SafeFile.ReadText(path, MaxFileBytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { throw new InvalidDataException($"{file}: cannot be read: {e.Message}", e); }
        return Parse(text, file);
    }

    /// <summary>Reads and checks level text; <paramref name="file"/> names it in every problem reported.</summary>
    public static LevelData Parse(string text, string file)
    {
        LevelData? level;
        try { level = JsonShapes.Read<LevelData>(text, Options); }
        catch (JsonException e) { throw new InvalidDataException($"{file}: {Describe(e)}", e); }
        if (level == null) throw new InvalidDataException($"{file}: empty level file");
        var problem = level.Problem();
        if (problem != null) throw new InvalidDataException($"{file}: {problem}");
        return level;
    }

    /// <summary>The reader's complaint with where it was found, in the words of a level file.</summary>
    static string Describe(JsonException e)
    {
        var at = e.LineNumber is { } line ? $" (line {line + 1}, {e.Path})" : "";
        var message = e.Message;
        var cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        if (cut > 0) message = message[..cut];
        return message + at;
    }

    /// <summary>The first inconsistency of the level, or null when it can be built and ridden.</summary>
    public string? Problem()
    {
        // A null in the file (a list, or an entry of one) reads as null here and would only fail while the scene is built.
        if (Pieces == null) return "pieces must be a list";
        if (Autopilot == null) return "autopilot must be a list when present";
        if (Pieces.IndexOf(null!) is >= 0 and var hole) return $"piece {hole} is null";
        if (Autopilot.IndexOf(null!) is >= 0 and var gap) return $"autopilot hint {gap} is null";
        if (string.IsNullOrWhiteSpace(Name)) return "a level needs a name";
        if (!Themes.Contains(Theme)) return $"unknown theme '{Theme}' (one of {string.Join(", ", Themes)})";
        if (!(TimeLimit > 0) || !(PerfectTime > 0) || PerfectTime > TimeLimit || !float.IsFinite(TimeLimit)) return "timeLimit and perfectTime must be positive, the perfect time within the limit";
        if (!Sane(StartX) || !Sane(StartY)) return "the start must be finite and within 100 km";
        for (int i = 0; i < Pieces.Count; i++)
            if (PieceProblem(Pieces[i], inVariant: false) is { } p) return $"piece {i} ({Pieces[i].Type}): {p}";
        if (Open) return OpenProblem();
        if (Pieces.Count(p => p.Type == "finish") != 1) return "a level needs exactly one finish";
        if (Pieces.Count(p => p.Type == "signal") > 1) return "a level has at most one start signal";
        if (Pieces.Count(p => p.Type == "heliending") > 1) return "a level has at most one helicopter ending";
        var stars = Pieces.Where(p => p.Type == "star").Select(p => p.N).ToList();
        if (stars.Count != stars.Distinct().Count()) return "each star number may appear once";
        var finish = Pieces.First(p => p.Type == "finish");
        if (finish.X <= StartX) return "the finish must lie ahead of the start";
        if (Pieces.FirstOrDefault(p => p.Type is "star" or "checkpoint" && (p.X >= finish.X || p.X <= StartX)) is { } late)
            return $"{late.Type} at x = {Num(late.X)} lies outside the ride from the start to the finish";
        if (!Pieces.Any(p => Standing.Contains(p.Type) && p.X <= finish.X && p.End >= finish.X)) return "the finish must stand on the track";
        return CommonProblem();
    }

    string? CommonProblem()
    {
        var under = Pieces.FirstOrDefault(p => p.Type == "ground" && p.X <= StartX && p.End > StartX);
        if (under == null) return "the start must stand on ground";
        if (StartY < under.Y - 0.01f || StartY > under.Y + 1) return $"startY must be the top of the ground under the start ({Num(under.Y)})";
        for (int i = 0; i < Autopilot.Count; i++)
        {
            var h = Autopilot[i];
            if (!float.IsFinite(h.From) || !float.IsFinite(h.To) || h.To < h.From) return $"autopilot hint {i}: it must end where or after it starts";
            if (h.Throttle is < 0 or > 1 || h.Lean is < -1 or > 1) return $"autopilot hint {i}: throttle is 0..1 and lean -1..1";
            if (!(h.Speed >= 0) || !float.IsFinite(h.Speed)) return $"autopilot hint {i}: speed may not be negative";
        }
        if (Fuel != null && (!(Fuel.Delay > 0) || !(Fuel.Factor > 0) || Fuel.Factor > 1)) return "fuel needs a positive delay and a factor up to 1";
        if (Riders != null)
        {
            if (Riders.Count < 3 || Riders.IndexOf(null!) >= 0) return "a race needs three or more riders";
            if (Riders.FirstOrDefault(r => string.IsNullOrWhiteSpace(r.Name) || r.Look is < 0 or > 6 || !(r.Pace is > 1 and < 60) || !(r.Lane is >= -1.2f and <= 1.2f)) is { } bad)
                return $"rider '{bad.Name}': a rider needs a name, a look 0..6, a pace 1..60 m/s and a lane -1.2..1.2";
        }
        if (Camera != null && (!(Camera.Distance is >= 3 and <= 40) || !(Camera.Height is >= -5 and <= 20))) return "camera distance is 3..40 and height -5..20";
        return null;
    }

    /// <summary>An open track: no finish, no stars, and road where the next piece attaches.</summary>
    string? OpenProblem()
    {
        if (Pieces.FirstOrDefault(p => p.Type is "finish" or "star" or "signal") is { } bad) return $"an open track has no {bad.Type}";
        if (!Sane(EndX) || !Sane(EndY) || EndX <= StartX) return "the end of an open track must lie ahead of its start";
        var end = Pieces.FirstOrDefault(p => p.Type == "ground" && p.X < EndX && p.End >= EndX - 0.01f && MathF.Abs(p.Y - EndY) < 0.01f);
        if (end == null) return "an open track must end on ground whose top is at endY";
        return CommonProblem();
    }

    static string? PieceProblem(Piece p, bool inVariant)
    {
        if (!Types.Contains(p.Type)) return $"unknown type (one of {string.Join(", ", Types)})";
        if (!Sane(p.X) || !Sane(p.Y) || !Sane(p.Length) || !Sane(p.Height) || !Sane(p.Delay)) return "numbers must be finite and within 100 km";
        if (p.Length < 0 || p.Height < 0 || p.Delay < 0) return "length, height and delay may not be negative";
        if (p.Type is "ground" or "ramp" or "downramp" or "block" or "water" or "fall" or "pipe" or "lift" or "crumble" && p.Length <= 0) return "length must be positive";
        if (p.Type is "ramp" or "downramp" or "block" or "lift" && p.Height <= 0) return "height must be positive";
        if (p.Type == "star" && p.N is < 1 or > 3) return "a star is numbered 1, 2 or 3";
        if (p.Type == "coin" && p.N is < 0 or > 50) return "a coin row holds 0 to 50 coins";
        if (p.Color != null && !IsColor(p.Color)) return $"colour '{p.Color}' is not #RRGGBB or #RRGGBBAA";
        if (p.Sets != null && p.Type != "variants") return "only variants have sets";
        if (p.Type == "variants")
        {
            if (inVariant) return "variants cannot nest";
            if (p.Sets is not { Count: > 0 } || p.Sets.Any(s => s == null)) return "variants need at least one set";
            for (int s = 0; s < p.Sets.Count; s++)
                for (int i = 0; i < p.Sets[s].Count; i++)
                {
                    var v = p.Sets[s][i];
                    if (v == null) return $"set {s}, piece {i} is null";
                    if (v.Type is "finish" or "star" or "signal" or "heliending") return $"set {s}, piece {i}: a variant holds only track pieces and props";
                    if (PieceProblem(v, inVariant: true) is { } problem) return $"set {s}, piece {i} ({v.Type}): {problem}";
                }
        }
        return null;
    }

    static bool Sane(float v) => float.IsFinite(v) && MathF.Abs(v) <= 100_000;

    static bool IsColor(string hex)
    {
        var h = hex.StartsWith('#') ? hex[1..] : hex;
        return h.Length is 6 or 8 && uint.TryParse(h, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out _);
    }

    static string Num(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);
}
