/*
 * Turns the command line into one command and its exit code: 2 for bad usage, 1 for a failure met
 * here, otherwise what the command returns. Several commands finish in the first switch, and prefs
 * and ledger only read the store and leave. The game and a windowed replay go on to take the
 * folder, the lock, the log, the store and the signals, in that order. Their using declarations
 * let go in reverse, so the lock outlasts the log and the store.
 */
using Skyramp.App;
using Skyramp.Platform.Logging;
using Skyramp.Platform.Store;

// A crash's trace belongs in the log the player sends us, not only on a terminal nobody kept.
AppDomain.CurrentDomain.UnhandledException += (_, e) => Log.Error($"Skyramp crashed: {e.ExceptionObject}");

Options options;
try
{
    options = CommandLine.Parse(args);
}
catch (UsageException e)
{
    Console.Error.WriteLine($"skyramp: {e.Message} (see skyramp --help)");
    return 2;
}

switch (options.Command)
{
    case "help":
        Console.WriteLine(CommandLine.Help);
        return 0;
    case "version":
        Console.WriteLine($"skyramp {CommandLine.Version}");
        return 0;
    case "bench":
        return WithWindow(() => BenchCommand.Run(options), m => Console.Error.WriteLine($"skyramp: {m}"));
    case "events":
        return EventsCommand.Run(options, Console.Out);
    case "report":
        return ReportCommand.Run(options, Console.Out);
    // A headless replay plays on a store in memory, so it returns before the lock is taken.
    // Without --headless no case matches, and the command runs at the end.
    case "replay" when options.Headless:
        {
            using var replaySignals = ExitSignals.Listen();
            return ReplayCommand.Run(options, replaySignals);
        }
}

var dataDir = options.ResolvedDataDir;
if (options.Command is "prefs" or "ledger")
{
    // With nothing saved, prefs prints an empty object and ledger prints nothing. A directory
    // under the store's name does not count as nothing saved.
    if (!File.Exists(Path.Combine(dataDir, PrefStore.FileName)) && !Directory.Exists(Path.Combine(dataDir, PrefStore.FileName)))
    {
        if (options.Command == "prefs") Console.WriteLine("{}");
        return 0;
    }
    var console = new ConsoleLogSink();
    Log.AddSink(console);
    using var store = PrefStore.Open(dataDir);
    // Stops here, since printing the fallback would pass off an in-memory store as the player's
    // save.
    if (store.IsInMemoryFallback)
    {
        Console.Error.WriteLine($"skyramp: cannot read the saved game in {dataDir}: {store.FallbackReason}");
        return 1;
    }
    if (options.Command == "prefs") Console.WriteLine(PrefsCommand.ToJson(store));
    else LedgerCommand.Write(store, DateTime.UtcNow, Console.Out);
    return 0;
}

// Raylib would crash outright without a display to open its window on.
if (!options.Headless && OperatingSystem.IsLinux()
    && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
    && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
{
    Console.Error.WriteLine("skyramp: no display found (DISPLAY and WAYLAND_DISPLAY are not set); --headless runs the game without one");
    return 1;
}

Log.AddSink(new ConsoleLogSink());
string? folderProblem = null;
try
{
    Skyramp.Platform.Os.SafeFile.EnsureFolder(dataDir);
}
catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
{
    folderProblem = e.Message;
}

string? lockProblem = null;
// An unusable folder skips the lock and counts as Unavailable, which lets the game start; only
// TakenElsewhere turns it away.
var (outcome, instanceLock) = folderProblem is null
    ? InstanceLock.Take(dataDir, out lockProblem)
    : (InstanceLock.Outcome.Unavailable, null);
using var heldLock = instanceLock;
if (outcome == InstanceLock.Outcome.TakenElsewhere)
{
    Log.Error($"Skyramp is already running with the data folder {dataDir}; close that copy first, or give this one another --data-dir");
    return 1;
}

// Opened after the lock check, so a copy that is turned away leaves the running one's log alone.
FileLogSink? fileLog = null;
var logPath = Path.Combine(dataDir, "skyramp.log");
if (folderProblem is null)
{
    try
    {
        fileLog = new FileLogSink(logPath);
        Log.AddSink(fileLog);
    }
    catch (Exception e) when (e is IOException or UnauthorizedAccessException)
    {
        Log.Warn($"cannot write the log {logPath}: {e.Message}; logging to the console only");
    }
}
using var closeLog = fileLog;

Log.Info($"Skyramp {CommandLine.Version} starting; data in {dataDir}");
if (folderProblem is not null) Log.Error($"cannot use the data folder {dataDir}: {folderProblem}");
else if (outcome == InstanceLock.Outcome.Unavailable)
    Log.Warn($"cannot lock the data folder {dataDir} ({lockProblem}); a second copy of the game would not be stopped");

// A store that cannot be on disk says so itself, on the console and in the log; the game shows it too.
using var prefs = PrefStore.Open(dataDir);
// From here a signal closes the game as its quit does, so the lock, the log and the store above are let go too.
using var signals = ExitSignals.Listen();
if (options.Command == "replay") return WithWindow(() => ReplayCommand.Run(options, signals), Log.Error);
return WithWindow(() => GameHost.Run(options, prefs, signals), Log.Error);

// Only a missing window becomes exit code 1; other exceptions pass through. The caller picks
// `report` because bench runs before a log sink is added.
static int WithWindow(Func<int> run, Action<string> report)
{
    try { return run(); }
    catch (Skyramp.Platform.Raylib.WindowUnavailableException e)
    {
        report($"{e.Message}; --headless runs the game without a display");
        return 1;
    }
}
