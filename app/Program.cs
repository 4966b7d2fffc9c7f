using Skyramp.App;
using Skyramp.Platform.Logging;
using Skyramp.Platform.Store;

Options options;
try
{
    options = CommandLine.Parse(args);
}
catch (UsageException e)
{
    if (e.Message == "help") { Console.WriteLine(CommandLine.Usage); return 0; }
    Console.Error.WriteLine($"skyramp: {e.Message}");
    Console.Error.WriteLine(CommandLine.Usage);
    return 2;
}

if (options.Command == "bench") return BenchCommand.Run(options);
if (options.Command == "events") return EventsCommand.Run(options, Console.Out);
if (options.Command == "report") return ReportCommand.Run(options, Console.Out);

var dataDir = options.ResolvedDataDir;
if (options.Command == "prefs")
{
    if (!File.Exists(Path.Combine(dataDir, PrefStore.FileName)))
    {
        Console.WriteLine("{}");
        return 0;
    }
    using var store = PrefStore.Open(dataDir);
    Console.WriteLine(PrefsCommand.ToJson(store));
    return 0;
}

Directory.CreateDirectory(dataDir);
Log.AddSink(new ConsoleLogSink());
using var fileLog = new FileLogSink(Path.Combine(dataDir, "skyramp.log"));
Log.AddSink(fileLog);
Log.Info($"Skyramp starting; data in {dataDir}");
using var prefs = PrefStore.Open(dataDir);
return GameHost.Run(options, prefs);
