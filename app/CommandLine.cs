using System.Globalization;
using Skyramp.Game.State;

namespace Skyramp.App;

/// <summary>What the player or a script asked for on the command line.</summary>
public sealed record Options
{
    public string Command { get; init; } = "play";
    public string? DataDir { get; init; }
    public bool Headless { get; init; }
    public int? Frames { get; init; }
    public string? Screenshot { get; init; }
    public int? Seed { get; init; }
    /// <summary>Straight into a level: mode number and level number.</summary>
    public (int Mode, int Level)? Play { get; init; }
    public int? Bike { get; init; }
    public bool Autopilot { get; init; }
    /// <summary>Print the ad layer's log lines.</summary>
    public bool Verbose { get; init; }
    /// <summary>`bench --window`: measure the real window rather than the headless game.</summary>
    public bool Window { get; init; }

    public string ResolvedDataDir => DataDir ?? DefaultDataDir();

    /// <summary>$XDG_DATA_HOME/skyramp, else ~/.local/share/skyramp.</summary>
    public static string DefaultDataDir()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, "skyramp");
    }
}

public sealed class UsageException(string message) : Exception(message);

public static class CommandLine
{
    public const string Usage =
        "usage: skyramp [--data-dir DIR] [--headless] [--frames N] [--screenshot FILE] [--seed N]\n" +
        "               [--play career|impossible|night|challenge:LEVEL] [--bike 0-6] [--autopilot] [--verbose]\n" +
        "       skyramp prefs [--data-dir DIR]\n" +
        "       skyramp bench [--data-dir DIR] [--window [--screenshot FILE]]";

    public static Options Parse(string[] args)
    {
        var o = new Options();
        int i = 0;
        if (args.Length > 0 && !args[0].StartsWith('-'))
        {
            o = o with { Command = args[0] switch
            {
                "prefs" or "bench" => args[0],
                _ => throw new UsageException($"unknown command '{args[0]}'"),
            } };
            i = 1;
        }
        var gameOnly = new[] { "--headless", "--frames", "--screenshot", "--seed", "--play", "--bike", "--autopilot", "--verbose" };
        for (; i < args.Length; i++)
        {
            var a = args[i];
            var (name, inline) = a.Contains('=') && a.StartsWith("--") ? (a[..a.IndexOf('=')], a[(a.IndexOf('=') + 1)..]) : (a, null);
            if (o.Command != "play" && gameOnly.Contains(name) && !(o.Command == "bench" && name is "--seed" or "--screenshot"))
                throw new UsageException($"option {name} does not apply to '{o.Command}'");
            string Value()
            {
                if (inline != null) return inline;
                if (i + 1 >= args.Length) throw new UsageException($"option {name} needs a value");
                return args[++i];
            }
            switch (name)
            {
                case "--data-dir":
                    var dir = Value();
                    if (dir.Length == 0) throw new UsageException("--data-dir needs a folder");
                    o = o with { DataDir = Path.GetFullPath(dir) };
                    break;
                case "--headless": o = o with { Headless = true }; break;
                case "--frames": o = o with { Frames = PositiveInt(name, Value()) }; break;
                case "--seed":
                    var s = Value();
                    if (!int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed))
                        throw new UsageException($"--seed needs a whole number, not '{s}'");
                    o = o with { Seed = seed };
                    break;
                case "--screenshot":
                    var file = Value();
                    if (file.Length == 0) throw new UsageException("--screenshot needs a file name");
                    o = o with { Screenshot = file };
                    break;
                case "--play": o = o with { Play = ParsePlay(Value()) }; break;
                case "--bike":
                    var b = Value();
                    if (!int.TryParse(b, NumberStyles.None, CultureInfo.InvariantCulture, out var bike) || bike > 6)
                        throw new UsageException($"--bike needs a bike number from 0 to 6, not '{b}'");
                    o = o with { Bike = bike };
                    break;
                case "--autopilot": o = o with { Autopilot = true }; break;
                case "--verbose": o = o with { Verbose = true }; break;
                case "--window" when o.Command == "bench": o = o with { Window = true }; break;
                case "--help" or "-h": throw new UsageException("help");
                default: throw new UsageException($"unknown option '{a}'");
            }
        }
        if (o.Screenshot != null && o.Headless) throw new UsageException("--screenshot needs the window; drop --headless");
        return o;
    }

    static readonly Dictionary<string, int> Modes = new()
    {
        ["career"] = GameConstants.CareerModeID, ["impossible"] = GameConstants.ImpossibleModeID,
        ["challenge"] = GameConstants.ChallengeModeID, ["night"] = GameConstants.NightModeID,
    };

    static (int, int) ParsePlay(string v)
    {
        var parts = v.Split(':');
        if (parts.Length != 2 || !Modes.TryGetValue(parts[0], out var mode)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var level) || level < 1 || level > GameConstants.LevelCount(mode))
            throw new UsageException($"--play needs MODE:LEVEL with MODE career (1-29), impossible (1-10), night (1-5) or challenge (1-3), not '{v}'");
        return (mode, level);
    }

    static int PositiveInt(string name, string v) =>
        int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0
            ? n
            : throw new UsageException($"{name} needs a positive whole number, not '{v}'");
}
