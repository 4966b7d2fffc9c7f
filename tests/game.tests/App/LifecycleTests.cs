using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;
using Skyramp.Ads.Analytics;
using Skyramp.Ads.Facade;
using Skyramp.App;
using Skyramp.Game.Menu;
using Skyramp.Game.Replays;
using Skyramp.Game.State;

namespace Skyramp.Tests.App;

/// <summary>
/// Every way into play and every way out of the game ends with the run's reports where they belong: the reports
/// held for attribution pushed, the mirror's records made, the store saved, the lock and the window's place kept.
/// </summary>
public partial class LifecycleTests
{
    const int SIGINT = 2, SIGTERM = 15;

    [LibraryImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static partial int Kill(int pid, int signal);

    /// <summary>Attribution never answers and the mirror is on: every report waits in the buffer until it is pushed.</summary>
    static string DataDir()
    {
        var dir = AppProcess.TempDir();
        File.WriteAllText(Path.Combine(dir, "ads-settings.json"),
            """{ "AskConsent": false, "EnableByteBrew": true, "Attribution": { "NeverAnswer": true } }""");
        return dir;
    }

    static readonly Dictionary<string, string[]> WaysIn = new()
    {
        ["menu"] = [],
        ["play"] = ["--play", "career:1", "--autopilot"],
    };

    /// <summary>When the signal goes: the menu is up, or the ride has asked for its banner.</summary>
    static readonly Dictionary<string, string> Underway = new() { ["menu"] = "Scene 'MainMenu' loaded.", ["play"] = "Ravenquill: Object Added to Buffer" };

    static string Read(StringBuilder output)
    {
        lock (output) return output.ToString();
    }

    /// <summary>The game as a child process, ended by its frame count or by a signal once play has begun.</summary>
    static (int Code, string Out, string Err) RunToItsEnd(string[] args, string readyLine, int? signal, bool window = false)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(AppProcess.Dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var output = new StringBuilder();
        var ready = new ManualResetEventSlim();
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            lock (output) output.AppendLine(e.Data);
            if (e.Data.Contains(readyLine)) ready.Set();
        };
        var err = p.StandardError.ReadToEndAsync();
        p.BeginOutputReadLine();
        try
        {
            if (signal is { } s)
            {
                // The reader thread appends while the game runs: the message reads the output under its lock, and only on failure.
                if (!ready.Wait(TimeSpan.FromSeconds(60))) Assert.Fail($"never saw \"{readyLine}\": {Read(output)}");
                if (window) Thread.Sleep(1500); // a few frames in the window
                Assert.Equal(0, Kill(p.Id, s));
            }
            if (!p.WaitForExit(30_000)) Assert.Fail($"skyramp did not end: {Read(output)}");
            p.WaitForExit(); // the output's last lines
        }
        finally
        {
            if (!p.HasExited) p.Kill(entireProcessTree: true);
        }
        lock (output) return (p.ExitCode, output.ToString(), err.Result);
    }

    static int Count(string text, string what) => text.Split('\n').Count(l => l.Contains(what));

    /// <summary>
    /// A signal this process ignores (a background job of a non-interactive shell ignores SIGINT) is ignored by
    /// the game it starts too: such a row cannot be run here, and says so.
    /// </summary>
    static void RequireDelivered(int? signal)
    {
        if (signal is not { } s || !OperatingSystem.IsLinux()) return;
        var ignored = File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("SigIgn:", StringComparison.Ordinal));
        var mask = ignored == null ? 0 : Convert.ToUInt64(ignored["SigIgn:".Length..].Trim(), 16);
        Skip.If((mask & (1UL << (s - 1))) != 0, $"signal {s} is ignored by this test run, so the game it starts would ignore it too");
    }

    [SkippableTheory]
    // way in, way out, exit code
    [InlineData("menu", "end of --frames", 0)]
    [InlineData("menu", "SIGTERM", 128 + SIGTERM)]
    [InlineData("menu", "SIGINT", 128 + SIGINT)]
    [InlineData("play", "end of --frames", 0)]
    [InlineData("play", "SIGTERM", 128 + SIGTERM)]
    [InlineData("play", "SIGINT", 128 + SIGINT)]
    public void EveryExitPushesTheBufferAndKeepsTheMirrorsRecords(string wayIn, string wayOut, int expectedCode)
    {
        var dir = DataDir();
        int? signal = wayOut switch { "SIGTERM" => SIGTERM, "SIGINT" => SIGINT, _ => null };
        RequireDelivered(signal);
        string[] args = ["--headless", "--verbose", "--data-dir", dir, "--frames", signal == null ? "900" : "100000000", .. WaysIn[wayIn]];
        var (code, output, err) = RunToItsEnd(args, Underway[wayIn], signal);

        Assert.True(code == expectedCode, $"exit {code}: {err}");
        Assert.Contains("Headless run ended", output); // the frame loop ended on its own thread
        // The menu's banner comes later than these runs end; a ride asks for its banner at once.
        var buffered = Count(output, "Ravenquill: Object Added to Buffer");
        if (wayIn == "play") Assert.True(buffered > 0, "nothing was held for attribution");
        Assert.True(Count(output, "Ravenquill: Pushing Buffer Data for AdStatus") >= buffered, "held reports were never pushed");
        var events = File.ReadAllText(Path.Combine(dir, AdSettings.EventsFileName));
        if (wayIn == "play") Assert.Contains("\"event\":\"ShowAdRequested\"", events);
        Assert.Contains("\"service\":\"bytebrew\"", events);

        // The store was saved and the lock let go: the next copy starts and reads the session.
        var (pcode, json, perr) = AppProcess.Run("prefs", "--data-dir", dir);
        Assert.True(pcode == 0, perr);
        Assert.Contains("\"SDKsessionNumber\": 1", json.Replace("\":1", "\": 1"));
        var (outcome, held) = InstanceLock.Take(dir, out _);
        using (held) Assert.Equal(InstanceLock.Outcome.Held, outcome);
    }

    [Fact]
    public void ARideStartedFromTheCommandLine_ReportsTheResultBannerAfterTheFirstPush()
    {
        // Attribution answers at once: its first push empties the buffer; what comes later must not wait forever.
        var dir = AppProcess.TempDir();
        File.WriteAllText(Path.Combine(dir, "ads-settings.json"),
            """{ "AskConsent": false, "EnableByteBrew": true, "Attribution": { "DelaySeconds": 0 } }""");
        var (code, output, err) = AppProcess.Run("--headless", "--verbose", "--play", "career:1", "--autopilot", "--frames", "4000", "--data-dir", dir);
        Assert.True(code == 0, $"exit {code}: {err}");
        Assert.Contains("LevelComplete", output);
        var shown = File.ReadAllLines(Path.Combine(dir, AdSettings.EventsFileName)).Where(l => l.Contains("\"event\":\"ShowAdRequested\"")).ToList();
        Assert.Contains(shown, l => l.Contains("\"Placeholder\":\"LevelComplete\""));
    }

    /// <summary>A minute of gas on the first career level: long enough to be played back when the game ends.</summary>
    static readonly Replay Ride = new()
    {
        Mode = GameConstants.CareerModeID,
        Level = 1,
        Seed = 3,
        FixedStep = 0.02f,
        Steps = [.. Enumerable.Repeat(new RideStep(RideBits.Gas), 3000)],
        Result = new RideResult(RideOutcome.Finished, 3000, 0, 0, 0, 0, 0, 0),
    };

    /// <summary>A game in this process, its services started the way <paramref name="wayIn"/> starts them.</summary>
    static HeadlessGame Enter(string wayIn, string dir)
    {
        var settings = AdSettings.Load(dir).With(neverFill: true, notifyFromWorkerThread: false);
        HeadlessGame game = wayIn switch
        {
            "menu" => new HeadlessGame(dataDir: dir, ads: settings),
            "play" => new HeadlessGame(dataDir: dir, ads: settings, options: new Options { Play = (GameConstants.CareerModeID, 1) }),
            "replay" => ReplayCommand.Playback(Ride),
            _ => throw new ArgumentException(wayIn),
        };
        Assert.True(game.RunUntil(() => game.Ads is { ServicesStarted: true }, 3000), $"{wayIn}: the services never started");
        game.Step(30);
        return game;
    }

    [Theory]
    // way in, way out
    [InlineData("menu", "quit dialog")]
    [InlineData("menu", "engine quit")]
    [InlineData("play", "quit dialog")]
    [InlineData("play", "engine quit")]
    [InlineData("replay", "engine quit")]
    public void WhateverTheWayIn_TheServicesStartWithThePlay_AndTheStopPushesWhatTheBufferHolds(string wayIn, string wayOut)
    {
        var dir = DataDir();
        var game = Enter(wayIn, dir);
        var ads = game.Ads;
        // A replay plays on the layer's own settings, without the mirror.
        if (wayIn != "replay") Assert.True(ads.ByteBrew!.GameObject.ActiveSelf, "the mirror did not start");
        // Well within the ten seconds the buffer waits for attribution.
        ads.setBufferDataObjs(new AdData(FirebaseManager.AdStatus.ShowAdRequested, FirebaseManager.AdFormats.Banner, Ravenquill.Placeholders.Menu, "held at exit", "Admob"));

        if (wayOut == "quit dialog")
        {
            if (wayIn == "play")
            {
                game.Engine.Scenes.LoadScene(SceneNames.MainMenu);
                Assert.True(game.RunUntilScene(SceneNames.MainMenu, 600));
                game.Step(5);
            }
            MainMenu.In(game.Engine)!.MainMenuButtons("back");
            game.Step(5);
            MainMenu.In(game.Engine)!.MainMenuButtons("quitYes");
        }
        else game.Engine.Quit();
        Assert.True(game.Engine.QuitRequested);

        game.Dispose(); // what every host does once its frame loop has ended
        Assert.True(game.Services.Stopped);
        Assert.Empty(ads.BufferedReports);
        if (wayIn == "replay") return; // a replay's reports never leave its own memory
        Assert.Contains(File.ReadAllLines(Path.Combine(dir, AdSettings.EventsFileName)), l => l.Contains("\"ShowAdRequested\"") && l.Contains("held at exit"));
    }

    [SkippableTheory]
    // way in, signal
    [InlineData("menu", SIGTERM)]
    [InlineData("play", SIGINT)]
    [InlineData("replay", SIGTERM)]
    public void ASignalClosesTheWindowAsItsQuitDoes_AndTheWindowKeepsItsPlace(string wayIn, int signal)
    {
        WindowTests.Require("Closing the window by a signal");
        RequireDelivered(signal);
        var dir = DataDir();
        var placement = Path.Combine(dir, "window.json");
        var replay = Path.Combine(dir, "ride.skr");
        if (wayIn == "replay") File.WriteAllBytes(replay, Ride.ToBytes());
        string[] args = wayIn == "replay" ? ["replay", replay, "--data-dir", dir] : ["--data-dir", dir, .. WaysIn[wayIn]];
        var (code, output, err) = RunToItsEnd(args, wayIn == "menu" ? "Scene 'MainMenu' loaded." : "Scene 'GamePlay' loaded.", signal, window: true);
        Assert.True(code == 128 + signal, $"exit {code}: {err}");
        if (wayIn != "replay") Assert.Contains("Skyramp closed.", output);
        Assert.True(File.Exists(placement), "window.json was not saved");
        Assert.Contains("\"width\":1280", File.ReadAllText(placement));
    }

    [SkippableFact]
    public void OnAFullDisk_TheRideRunsInMemory_AndTheGameStillEndsCleanly()
    {
        var disk = AppProcess.TempDir();
        using (var mount = Process.Start("mount", ["-t", "tmpfs", "-o", "size=1m", "tmpfs", disk]))
        {
            mount.WaitForExit();
            Skip.If(mount.ExitCode != 0, "a small disk to fill needs root to mount");
        }
        try
        {
            var dir = Path.Combine(disk, "data");
            Directory.CreateDirectory(dir);
            File.WriteAllText(Path.Combine(dir, "ads-settings.json"), """{ "AskConsent": false }""");
            // Unbuffered, so the write that finds the disk full fails at once and nothing is left to fail later.
            using (var fill = new FileStream(Path.Combine(disk, "fill"), FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0))
            {
                try { while (true) fill.Write(new byte[4096]); }
                catch (IOException) { }
            }

            var (code, output, err) = AppProcess.Run("--headless", "--play", "career:1", "--autopilot", "--frames", "600", "--data-dir", dir);
            Assert.True(code == 0, $"exit {code}: {err}");
            Assert.Contains("kept in memory only", err);
            Assert.Contains("Headless run ended", output);
            Assert.DoesNotContain("Exception", output + err);
        }
        finally
        {
            using var unmount = Process.Start("umount", [disk]);
            unmount.WaitForExit();
        }
    }
}
