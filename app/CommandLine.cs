/*
 * Turns the command line into one immutable Options record, or refuses it with a UsageException.
 * Parse settles the command word first, because that decides which options are allowed, then walks
 * the remaining arguments once, replacing the record with an updated copy for each option. The
 * small parsers at the end check one value each and put the offending text in their message. Rules
 * that involve two options wait until the walk is over, so options may come in any order.
 */
using System.Globalization;
using Skyramp.Ads.Analytics;
using Skyramp.Game.State;

namespace Skyramp.App;

/// <summary>What the player or a script asked for on the command line.</summary>
public sealed record Options
{
    /// <summary>
    /// Stays "play" when no command word is given. Parse can also set "help" and "version", but
    /// only from the options of those names; typed as command words they are refused.
    /// </summary>
    public string Command { get; init; } = "play";
    /// <summary>
    /// Full path of the folder given, or null when none was. For `report` with several folders it
    /// holds the last one, so that command has to read DataDirs to see them all.
    /// </summary>
    public string? DataDir { get; init; }
    /// <summary>`report`: every data folder given, in order (a studio's test devices); empty when none was.</summary>
    public IReadOnlyList<string> DataDirs { get; init; } = [];
    /// <summary>`report`: the first and last days covered (UTC), both included.</summary>
    public DateOnly? From { get; init; }
    public DateOnly? To { get; init; }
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
    /// <summary>Headless: the simulated networks fill, and a shown ad closes by itself after its length.</summary>
    public bool FillAds { get; init; }
    /// <summary>The replay file of `skyramp replay`.</summary>
    public string? ReplayFile { get; init; }
    /// <summary>`events`: only this service's or this name's events; `report`: where the picture goes.</summary>
    public string? Service { get; init; }
    public string? Name { get; init; }
    public string? Out { get; init; }
    /// <summary>`bench --window`: measure the real window rather than the headless game.</summary>
    public bool Window { get; init; }
    /// <summary>`bench --fleet N`: that many installs' analytics senders against a local collection server.</summary>
    public int? Fleet { get; init; }
    /// <summary>`bench --warm-rides N`: ride the heaviest level N times before measuring, to check the settled figures against.</summary>
    public int? WarmRides { get; init; }

    public string ResolvedDataDir => DataDir ?? DefaultDataDir();

    /// <summary>$XDG_DATA_HOME/skyramp, else ~/.local/share/skyramp.</summary>
    public static string DefaultDataDir()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // An empty or relative XDG_DATA_HOME counts as unset, so the save never lands in a folder
        // that depends on where the game was started.
        var root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, "skyramp");
    }
}

/// <summary>
/// Carries a message meant for the person typing, which lets a caller tell a mistyped command line
/// from a failure of the program.
/// </summary>
public sealed class UsageException(string message) : Exception(message);

public static class CommandLine
{
    public static string Version =>
        typeof(CommandLine).Assembly.GetName().Version is { } v ? $"{v.Major}.{v.Minor}.{v.Build}" : "unknown";

    /// <summary>
    /// Kept in step with Parse by hand. The level ranges are also written out in ParsePlay's
    /// message, and the bike range in the --bike case, so a new level or bike means changing the
    /// text there too.
    /// </summary>
    public const string Help =
        "usage: skyramp [OPTION]...          play the game\n" +
        "       skyramp prefs [--data-dir DIR]  print the saved game as JSON, sorted by key\n" +
        "       skyramp ledger [--data-dir DIR]  print every kept coin change, oldest first, one JSON object a line\n" +
        "       skyramp bench [--seed N] [--warm-rides N]  headless performance figures once they settle, one JSON object per line\n" +
        "       skyramp bench --window [--screenshot FILE]  the real window on the heaviest level at each quality level\n" +
        "       skyramp bench --fleet N       N installs' analytics senders through an outage of a local collection server\n" +
        "       skyramp replay FILE [--headless] [--data-dir DIR]  play a recorded run and check it ends as recorded\n" +
        "       skyramp events [--data-dir DIR] [--service firebase|bytebrew|appsflyer] [--name EVENT]  print the recorded analytics events\n" +
        "       skyramp report [--data-dir DIR]... [--from YYYY-MM-DD] [--to YYYY-MM-DD] [--out FILE.png]\n" +
        "                                     summarise the ads and analytics of one or more data folders, with a picture\n" +
        "\n" +
        "  --data-dir DIR       folder of the save, the log and the ad files (default $XDG_DATA_HOME/skyramp)\n" +
        "  --headless           run without a window on a manual clock, as fast as the machine goes\n" +
        "  --frames N           stop after N frames\n" +
        "  --screenshot FILE    write the last frame as PNG (needs the window)\n" +
        "  --seed N             seed of the game's random numbers, for a repeatable run\n" +
        "  --play MODE:LEVEL    straight into a level: career 1-29, impossible 1-10, night 1-5, challenge 1-3, endless 1, race 1-5\n" +
        "  --bike N             ride bike N, 0 to 6\n" +
        "  --autopilot          let the game ride itself\n" +
        "  --verbose            print the ad layer's log lines\n" +
        "  --fill-ads           headless: the simulated ad networks fill and each full-screen ad closes by itself after\n" +
        "                       its length (a video after its reward); without it a headless run's ads never fill\n" +
        "  --version            print the name and version, then exit\n" +
        "  --help, -h           print this help, then exit";

    /// <summary>
    /// Throws UsageException at the first argument it cannot accept. Except for `report`'s folders,
    /// which add up, and --data-dir elsewhere, which is refused the second time, a repeated option
    /// replaces its earlier value: --seed 1 --seed 2 gives 2.
    /// </summary>
    public static Options Parse(string[] args)
    {
        var o = new Options();
        int i = 0;
        // Only the first argument can be a command word. One that starts with '-' leaves the
        // command at "play" and i at 0, so the loop below reads it as an option.
        if (args.Length > 0 && !args[0].StartsWith('-'))
        {
            o = o with
            {
                Command = args[0] switch
                {
                    "prefs" or "ledger" or "bench" or "replay" or "events" or "report" => args[0],
                    _ => throw new UsageException($"unknown command '{args[0]}'"),
                }
            };
            i = 1;
            if (o.Command == "replay")
            {
                // The file must directly follow the word `replay`; options come after it. i++
                // steps past it, so the loop does not take it for an unknown option.
                if (i >= args.Length || args[i].StartsWith('-')) throw new UsageException("replay needs a FILE");
                o = o with { ReplayFile = Path.GetFullPath(args[i++]) };
            }
        }
        // Options that belong to playing. Other commands refuse them with a message naming the
        // command, apart from --seed and --screenshot for `bench` and --headless for `replay`. A
        // new play option missing from this list would be silently accepted by every command.
        var gameOnly = new[] { "--headless", "--frames", "--screenshot", "--seed", "--play", "--bike", "--autopilot", "--verbose", "--fill-ads" };
        for (; i < args.Length; i++)
        {
            var a = args[i];
            // Splits at the first '=' only, so --name=a=b gives the name "--name" and the value
            // "a=b". Arguments with a single dash are not split: -h=1 stays whole and ends as an
            // unknown option.
            var (name, inline) = a.Contains('=') && a.StartsWith("--", System.StringComparison.Ordinal) ? (a[..a.IndexOf('=')], a[(a.IndexOf('=') + 1)..]) : (a, null);
            if (o.Command != "play" && gameOnly.Contains(name) && !(o.Command == "bench" && name is "--seed" or "--screenshot") && !(o.Command == "replay" && name == "--headless"))
                throw new UsageException($"option {name} does not apply to '{o.Command}'");
            // A switch takes no value: --headless=no must not quietly turn it on.
            void NoValue()
            {
                if (inline != null) throw new UsageException($"option {name} takes no value, not '{inline}'");
            }
            // Gives the text after '=', or else consumes the next argument by moving the loop's
            // own i. Call it once per option, since a second call would swallow another argument.
            // The next argument is taken even if it starts with '-', which is how --seed -5 works.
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
                    // Only the report reads several folders; elsewhere a second one would quietly win over the first.
                    if (o.DataDir != null && o.Command != "report") throw new UsageException("--data-dir is given once (several only for 'report')");
                    // Made absolute here, so a later change of working directory cannot move it.
                    // DataDirs grows only for `report`; for other commands it stays empty.
                    o = o with { DataDir = Path.GetFullPath(dir), DataDirs = o.Command == "report" ? [.. o.DataDirs, Path.GetFullPath(dir)] : [] };
                    break;
                case "--headless": NoValue(); o = o with { Headless = true }; break;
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
                    if (!file.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                        throw new UsageException($"--screenshot writes PNG: give a file ending in .png, not '{file}'");
                    o = o with { Screenshot = file };
                    break;
                case "--play": o = o with { Play = ParsePlay(Value()) }; break;
                case "--bike":
                    var b = Value();
                    // NumberStyles.None admits digits only, so "-1" already fails to parse and
                    // just the upper bound needs a test.
                    if (!int.TryParse(b, NumberStyles.None, CultureInfo.InvariantCulture, out var bike) || bike > 6)
                        throw new UsageException($"--bike needs a bike number from 0 to 6, not '{b}'");
                    o = o with { Bike = bike };
                    break;
                case "--autopilot": NoValue(); o = o with { Autopilot = true }; break;
                case "--verbose": NoValue(); o = o with { Verbose = true }; break;
                case "--fill-ads": NoValue(); o = o with { FillAds = true }; break;
                // The `when` guards tie an option to its command. With any other command the case
                // does not match and the option falls to the default as unknown.
                case "--service" when o.Command == "events":
                    var service = Value();
                    // The parsed service serves only as a check; what is kept is the text in lower
                    // case, which EventsCommand compares without regard to case.
                    if (AnalyticsServices.Parse(service) == null) throw new UsageException($"--service needs firebase, bytebrew or appsflyer, not '{service}'");
                    o = o with { Service = service.ToLowerInvariant() };
                    break;
                case "--name" when o.Command == "events": o = o with { Name = Value() }; break;
                case "--out" when o.Command == "report":
                    var png = Value();
                    if (!png.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) throw new UsageException("--out needs a .png file name");
                    o = o with { Out = Path.GetFullPath(png) };
                    break;
                case "--from" when o.Command == "report": o = o with { From = Day(name, Value()) }; break;
                case "--to" when o.Command == "report": o = o with { To = Day(name, Value()) }; break;
                case "--window" when o.Command == "bench": NoValue(); o = o with { Window = true }; break;
                case "--fleet" when o.Command == "bench":
                    var installs = PositiveInt(name, Value());
                    if (installs > 10_000) throw new UsageException($"--fleet takes at most 10000 installs, not {installs}");
                    o = o with { Fleet = installs };
                    break;
                case "--warm-rides" when o.Command == "bench": o = o with { WarmRides = PositiveInt(name, Value()) }; break;
                // Returns at once with a fresh record, dropping the options read so far and
                // skipping both the later arguments and the checks after the loop. A mistake
                // before it is still reported instead.
                case "--help" or "-h": NoValue(); return new Options { Command = "help" };
                case "--version": NoValue(); return new Options { Command = "version" };
                default: throw new UsageException($"unknown option '{a}'");
            }
        }
        // Comparing with a null day gives false, so a range open at either end passes, as does a
        // single day given as both.
        if (o.From > o.To) throw new UsageException($"--from {o.From:yyyy-MM-dd} comes after --to {o.To:yyyy-MM-dd}");
        // `play` is the only command that accepts both options of this pair, and the only one that
        // accepts --fill-ads, so these two checks concern it alone.
        if (o.Screenshot != null && o.Headless) throw new UsageException("--screenshot needs the window; drop --headless");
        if (o.FillAds && !o.Headless) throw new UsageException("--fill-ads is for --headless runs; in the window the ads fill as ads-settings.json says");
        return o;
    }

    /// <summary>
    /// Mode names as typed after --play. The lookup is case-sensitive, so "Career" is refused.
    /// </summary>
    static readonly Dictionary<string, int> Modes = new()
    {
        ["career"] = GameConstants.CareerModeID,
        ["impossible"] = GameConstants.ImpossibleModeID,
        ["challenge"] = GameConstants.ChallengeModeID,
        ["night"] = GameConstants.NightModeID,
        ["endless"] = GameConstants.EndlessModeID,
        ["race"] = GameConstants.RaceModeID,
    };

    /// <summary>
    /// Reads "night:3" as night's mode number and 3. The number of parts is tested first, so
    /// parts[1] is read only when it exists, and the mode is looked up before LevelCount needs it.
    /// That count sets the real upper limit; the ranges in the message are plain text.
    /// </summary>
    static (int, int) ParsePlay(string v)
    {
        var parts = v.Split(':');
        if (parts.Length != 2 || !Modes.TryGetValue(parts[0], out var mode)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var level) || level < 1 || level > GameConstants.LevelCount(mode))
            throw new UsageException($"--play needs MODE:LEVEL with MODE career (1-29), impossible (1-10), night (1-5), challenge (1-3), endless (1) or race (1-5), not '{v}'");
        return (mode, level);
    }

    /// <summary>
    /// Demands exactly four, two and two digits and a day that exists: 2031-2-3 and 2031-02-30 are
    /// both refused.
    /// </summary>
    static DateOnly Day(string name, string v) =>
        DateOnly.TryParseExact(v, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var d)
            ? d
            : throw new UsageException($"{name} needs a date as YYYY-MM-DD, not '{v}'");

    /// <summary>
    /// Digits only, so "+5", " 5" and "0" are refused, as is a number too large for an int.
    /// </summary>
    static int PositiveInt(string name, string v) =>
        int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0
            ? n
            : throw new UsageException($"{name} needs a positive whole number, not '{v}'");
}
