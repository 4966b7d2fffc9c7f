using System.Numerics;
using Skyramp.App;
using Skyramp.Game.Play;
using Skyramp.Game.Replays;
using Skyramp.Game.State;
using Skyramp.Platform.Core;
using Skyramp.Platform.Input;
using Skyramp.Platform.Raylib;
using Skyramp.Platform.Rendering;
using Skyramp.Platform.Store;
using Skyramp.Platform.UI;
using Skyramp.Tests.App;

namespace Skyramp.Tests.Replays;

/// <summary>Runs repeat bit for bit, so a replay plays the same run and its check proves it.</summary>
[Collection("GlobalState")]
[Trait("Process", "Own")] // recorded here, checked in a fresh process: nothing else may ride before it
public class ReplayTests
{
    /// <summary>The autopilot rides a level to its end headless; the tape keeps every step's hash.</summary>
    static (Replay Replay, List<ulong> Hashes) Ride(int mode, int level, string? dataDir = null)
    {
        using var prefs = PrefStore.InMemory();
        prefs.SetInt(GameConstants.CutsceneShowedKey(mode, level), 1);
        using var game = new HeadlessGame(prefs, dataDir: dataDir ?? AppProcess.TempDir(), rethrowErrors: true, options: new Options { Play = (mode, level), Autopilot = true });
        game.Engine.Set(new KeepStepHashes());
        RideTape? tape = null;
        Assert.True(game.RunUntil(() => (tape ??= RideTape.In(game.Engine))?.Finished != null, 9000), $"{mode}/{level}: the run never ended");
        return (tape!.Finished!, tape.StepHashes!);
    }

    [Fact]
    public void ARideRepeatsExactly_AfterOtherLevels_AndInItsPlayback()
    {
        var first = Ride(GameConstants.CareerModeID, 2);
        Ride(GameConstants.ImpossibleModeID, 1); // other bodies and shapes made in between
        Ride(GameConstants.NightModeID, 1);
        var again = Ride(GameConstants.CareerModeID, 2);
        Assert.Equal(RideOutcome.Finished, first.Replay.Result!.Outcome);
        Assert.Equal(first.Hashes.Count, again.Hashes.Count);
        var firstDiff = Enumerable.Range(0, first.Hashes.Count).FirstOrDefault(i => first.Hashes[i] != again.Hashes[i], -1);
        Assert.True(firstDiff < 0, $"the second ride left the first at step {firstDiff}");

        // Played back from its input alone, the run goes through the same state at every step up to its end.
        var verdict = ReplayCommand.Check(Replay.FromBytes(first.Replay.ToBytes()), out var played);
        Assert.True(verdict is { Passed: true }, verdict?.Failure ?? "no verdict");
        var end = first.Replay.Result.EndStep;
        Assert.Equal(first.Hashes.Take(end + 1), played.Take(end + 1));
    }

    /// <summary>
    /// The window's clock: the frame after the level is built lasts as long as building it took, then frames of
    /// any length, several physics steps in some, none in others. Its run plays back on the headless clock, and
    /// the result panel offers to watch it.
    /// </summary>
    [Fact]
    public void ARunRiddenOnTheWindowsFrameClock_PlaysBackExactly_AndWatchAsksForItsFile()
    {
        using var prefs = PrefStore.InMemory();
        using var game = new HeadlessGame(prefs, seed: 77, dataDir: AppProcess.TempDir(), rethrowErrors: true,
            options: new Options { Play = (GameConstants.CareerModeID, 1), Autopilot = true });
        game.Engine.Set(new KeepStepHashes());
        var rng = new Random(3);
        RideTape? tape = null;
        var built = -1;
        for (int frame = 0; frame < 20000 && tape?.Finished == null; frame++)
        {
            var dt = frame == built + 1 ? 0.25 : rng.Next(4) switch { 0 => 0.004, 1 => 1 / 60.0, 2 => 0.035, _ => 0.07 };
            game.Clock.Advance(dt);
            game.Engine.Tick();
            if (tape == null && (tape = RideTape.In(game.Engine)) != null) built = frame;
        }
        Assert.True(tape?.Finished is { Result.Outcome: RideOutcome.Finished }, "the autopilot did not finish the level");
        // The replay's longest flight is measured as the stored best is (a first ride: the two are the same flight).
        Assert.True(tape!.Finished!.Result!.BestAirTime > 0.3f, "career 1 has a jump");
        Assert.Equal(StoredCounters.BestAirTime(prefs), tape.Finished.Result.BestAirTime);

        var verdict = ReplayCommand.Check(Replay.FromBytes(tape!.Finished!.ToBytes()), out var played);
        var live = tape.StepHashes!;
        var apart = Enumerable.Range(0, Math.Min(live.Count, played.Count)).FirstOrDefault(i => live[i] != played[i], -1);
        Assert.True(verdict is { Passed: true }, $"{verdict?.Failure ?? "no verdict"}; first step apart: {apart}");
        var end = tape.Finished.Result!.EndStep;
        Assert.Equal(live.Take(end + 1), played.Take(end + 1));

        var watch = GamePlayDesign.In(game.Engine)!.Panels!.watchButton!;
        Assert.True(game.RunUntil(() => watch.ActiveInHierarchy, 600), "the result panel offers no WATCH for a kept replay");
        watch.GetComponent<Button>()!.Click();
        Assert.Equal(tape.File, game.Engine.Get<WatchRequest>()?.File);
    }

    /// <summary>
    /// A slow run picks up every star yet wins fewer on the bar: the replay keeps, and its check tells, the stars
    /// won, as stored for the level.
    /// </summary>
    [Fact]
    public void TheReplaysStars_AreTheStarsWon_NotThePickups()
    {
        using var prefs = PrefStore.InMemory();
        prefs.SetInt(GameConstants.CutsceneShowedKey(GameConstants.CareerModeID, 1), 1);
        using var game = new HeadlessGame(prefs, dataDir: AppProcess.TempDir(), rethrowErrors: true,
            options: new Options { Play = (GameConstants.CareerModeID, 1), Autopilot = true });
        RideTape? tape = null;
        Assert.True(game.RunUntil(() =>
        {
            // The level's time cut to a few seconds once the bar runs: the autopilot's ride outlasts two stars.
            if (GamePlayDesign.In(game.Engine)?._starTimerBarHandler is { startTimerBar: true } bar) bar.levelTime = 12;
            return (tape ??= RideTape.In(game.Engine))?.Finished != null;
        }, 9000));
        var result = tape!.Finished!.Result!;
        Assert.Equal(RideOutcome.Finished, result.Outcome);
        var won = prefs.GetInt(GameConstants.StarKey(GameConstants.CareerModeID, 1)!);
        Assert.True(won < game.Engine.Run.Star, $"won {won}, picked up {game.Engine.Run.Star}");
        Assert.Equal(won, result.Stars);
        Assert.EndsWith($", {won} star{(won == 1 ? "" : "s")}", ReplayCommand.Describe(tape.Finished, result));
    }

    /// <summary>
    /// Skipping through a replay, frames outrun the physics steps the engine takes in them: the HUD's clock still
    /// shows the recorded run's time since GO, the viewer's time.
    /// </summary>
    [Fact]
    public void InAPlayback_TheHudClockFollowsTheRecordedSteps()
    {
        var (replay, _) = Ride(GameConstants.CareerModeID, 1);
        using var game = ReplayCommand.Playback(replay);
        var recorded = replay.Result!;
        var compared = 0;
        for (int frame = 0; frame < 2000 && RideTape.In(game.Engine) is not { Verdict: not null }; frame++)
        {
            game.Clock.Advance(0.3);
            game.Engine.Tick();
            if (RideTape.In(game.Engine) is not { } tape || GamePlayDesign.In(game.Engine)?.Hud is not { } hud || tape.Step <= recorded.ControlStep + 60 || game.Engine.Run.finish) continue;
            Assert.Equal(GamePlayDesign.ClockText((tape.Step - recorded.ControlStep) * replay.FixedStep), hud.clock.Content);
            compared++;
        }
        Assert.True(compared > 10, $"compared {compared} frames");
    }

    /// <summary>
    /// The level's best run rides as a ghost: worked out beside the ride, it is where that run was at every step
    /// (the same run ridden again lies exactly under it), and the run hashes the same with it as without it.
    /// A best file whose input was changed plays another run: its ghost shows only the steps a check vouched
    /// for, all of them still under the rider, and then goes.
    /// </summary>
    [Fact]
    public void TheGhostRidesTheBestRunStepForStep_AndChangesNothingOfTheRide()
    {
        var dir = AppProcess.TempDir();
        var (first, hashes) = Ride(GameConstants.CareerModeID, 1, dir);
        Assert.True(File.Exists(ReplayShelf.BestPath(dir, GameConstants.CareerModeID, 1)));

        foreach (var ghostRun in new[] { "best", "off", "tampered" })
        {
            var on = ghostRun != "off";
            var bestFile = ReplayShelf.BestPath(dir, GameConstants.CareerModeID, 1);
            if (ghostRun == "tampered")
            {
                var best = Replay.Load(bestFile);
                var from = best.Result!.ControlStep + 150;
                for (int i = from; i < from + 60; i++) best.Steps[i] = best.Steps[i] with { Bits = best.Steps[i].Bits & ~RideBits.Gas };
                best.Save(bestFile);
            }
            using var prefs = PrefStore.InMemory();
            prefs.SetInt(GameConstants.CutsceneShowedKey(GameConstants.CareerModeID, 1), 1);
            prefs.SetInt(GhostRide.PrefKey, on ? 1 : 0);
            using var game = new HeadlessGame(prefs, dataDir: dir, rethrowErrors: true, options: new Options { Play = (GameConstants.CareerModeID, 1), Autopilot = true });
            game.Engine.Set(new KeepStepHashes());
            RideTape? tape = null;
            var compared = 0;
            Assert.True(game.RunUntil(() =>
            {
                tape ??= RideTape.In(game.Engine);
                // Headless, the ride runs as fast as the worker: let the worker keep ahead, as it does at 60 frames a second.
                if (tape?.Ghost is { } g) SpinWait.SpinUntil(() => g.Track is { } t && (t.Complete || t.Failed || t.Steps > tape.Step + 2 * Replay.CheckEvery), 2000);
                if (tape?.Ghost is { Showing: true } ghost && tape.Finished == null)
                {
                    var mine = GhostTrack.PartsOf(tape.bike!);
                    var bike = ghost.GameObject.Transform.GetChild(0);
                    var parts = bike.ChildCount;
                    Assert.Equal(mine.Length, parts);
                    for (int i = 0; i < parts; i++)
                        Assert.True(Vector3.Distance(mine[i].Transform.Position + GhostRide.Offset, bike.GetChild(i).Position) < 1e-3f, $"part {i} apart at step {tape.Step}");
                    compared++;
                }
                return tape?.Finished != null;
            }, 9000));
            Assert.Equal(on, tape!.Ghost != null);
            if (on) Assert.True(compared > (ghostRun == "best" ? 300 : 100), $"the ghost rode along for {compared} frames only");
            if (on) Assert.Equal(ghostRun == "tampered", tape.Ghost!.Track!.Failed);
            Assert.Equal(hashes, tape.StepHashes!.Take(hashes.Count));
        }
    }

    /// <summary>
    /// In the window, on whatever renderer it has, the ghost shows plainly even when the rider rides exactly the
    /// best run: the picture with the ghost differs from the same frame without it over a bike's worth of pixels.
    /// </summary>
    [SkippableFact]
    public void TheGhostShowsInTheWindow_EvenUnderARiderOnTheSameRun()
    {
        WindowTests.Require("Ghost picture");
        var dir = AppProcess.TempDir();
        Ride(GameConstants.CareerModeID, 1, dir);
        WindowThread.Run(() =>
        {
            var prefs = PrefStore.InMemory();
            prefs.SetInt(GameConstants.CutsceneShowedKey(GameConstants.CareerModeID, 1), 1);
            var clock = new ManualClock();
            var renderer = new RaylibRenderer(1280, 720, "Skyramp ghost", vsync: false);
            using var engine = new Engine(new EngineOptions { Clock = clock, Renderer = renderer, InputDevices = [new ScriptedInput()], Prefs = prefs, DataDir = dir, RethrowErrors = true });
            Boot.Start(engine, new Options { Play = (GameConstants.CareerModeID, 1), Autopilot = true },
                Skyramp.Ads.Facade.AdSettings.Load(null).With(neverFill: true, askConsent: false, notifyFromWorkerThread: false));
            RideTape? tape = null;
            for (int i = 0; i < 3000 && tape is not { Ghost.Showing: true, Step: > 400 }; i++)
            {
                tape ??= RideTape.In(engine);
                if (tape?.Ghost is { } g) SpinWait.SpinUntil(() => g.Track is { } t && (t.Complete || t.Failed || t.Steps > tape.Step + 2 * Replay.CheckEvery), 2000);
                clock.Advance(1.0 / 60);
                engine.Tick();
            }
            Assert.True(tape is { Ghost.Showing: true }, "the ghost never showed");
            void Still() { clock.Advance(0); engine.Tick(); }
            var with = Screenshot.Take(renderer, Path.Combine(Path.GetTempPath(), "skyramp-ghost-on.png"), Still);
            foreach (var part in tape!.Ghost!.GameObject.GetComponentsInChildren<MeshRenderer>()) part.Visible = false;
            var without = Screenshot.Take(renderer, Path.Combine(Path.GetTempPath(), "skyramp-ghost-off.png"), Still);
            var changed = Screenshot.Changed(with, without);
            Console.WriteLine($"Ghost picture: {with} ({changed:P2} of the picture is the ghost)");
            Assert.True(changed > 0.004f, $"the ghost changes only {changed:P2} of the picture");
        });
    }

    /// <summary>The real window, its real frame clock: a run ridden there is checked by another process that rode nothing.</summary>
    [SkippableFact]
    public void ARunRiddenInTheWindow_IsCheckedHeadless()
    {
        WindowTests.Require("Window replay");
        var dir = AppProcess.TempDir();
        var (code, output, err) = AppProcess.Run("--frames", "1800", "--play", "career:1", "--autopilot", "--data-dir", dir);
        Assert.True(code == 0, $"exit {code}: {output} {err}");
        var file = ReplayShelf.BestPath(dir, GameConstants.CareerModeID, 1);
        Assert.True(File.Exists(file), "the window run kept no replay");
        (code, output, err) = AppProcess.Run("replay", file, "--headless");
        Assert.True(code == 0, err);
        Assert.Contains("replay holds: finished career/1", output);
    }

    [Fact]
    public void AnotherProcess_PlaysTheRecordedRunToItsRecordedEnd_AndADamagedFileIsRefused()
    {
        var dir = AppProcess.TempDir();
        var (replay, _) = Ride(GameConstants.CareerModeID, 3, dir);
        var file = ReplayShelf.BestPath(dir, GameConstants.CareerModeID, 3);
        Assert.True(File.Exists(file), "a finished run's replay is kept as the level's best");
        Assert.True(new FileInfo(file).Length < 64 + 8 * replay.Checks.Count + replay.Steps.Count, "a few bytes a step at most");

        var (code, output, err) = AppProcess.Run("replay", file, "--headless");
        Assert.True(code == 0, err);
        Assert.Contains("replay holds: finished career/3", output);

        var bytes = File.ReadAllBytes(file);
        bytes[^3] ^= 0x40;
        var damaged = Path.Combine(dir, "damaged.skr");
        File.WriteAllBytes(damaged, bytes);
        (code, _, err) = AppProcess.Run("replay", damaged, "--headless");
        Assert.Equal(1, code);
        Assert.Contains("damaged", err);
    }

    /// <summary>What a playback does when the file is not the run: each refused with its reason, never a crash.</summary>
    [Theory]
    [InlineData("truncated", "damaged")]
    [InlineData("flipped", "damaged")]
    [InlineData("older", "recorded by Skyramp 0.9.0")]
    [InlineData("format", "format 7")]
    [InlineData("other", "not a Skyramp replay")]
    public void ABadFile_IsRefusedWithItsReason(string fault, string message)
    {
        var good = Sample().ToBytes();
        var bytes = fault switch
        {
            "truncated" => good[..(good.Length - 5)],
            "flipped" => Flip(good, 60),
            "older" => new Replay { GameVersion = "0.9.0", Steps = [new RideStep(RideBits.Gas)], Checks = [1], Result = Sample().Result }.ToBytes(),
            "format" => Format(good, 7),
            _ => "just some text, long enough to look like a header of a file"u8.ToArray(),
        };
        var e = Assert.Throws<ReplayException>(() => Replay.FromBytes(bytes));
        Assert.Contains(message, e.Message);
    }

    static Replay Sample() => new()
    {
        Mode = GameConstants.CareerModeID,
        Level = 1,
        Bike = 2,
        Seed = 5,
        FixedStep = 0.25f,
        Speed = 60,
        GroundedWeight = 20,
        Wheelie = 15,
        Steps = [.. Enumerable.Repeat(new RideStep(RideBits.Gas | RideBits.Control), 100)],
        Checks = [1, 2, 3, 4],
        Result = new RideResult(RideOutcome.Finished, 100, 10, 1, 2, 1.5f, 3, 42),
    };

    static byte[] Flip(byte[] b, int at) { var c = (byte[])b.Clone(); c[at] ^= 1; return c; }

    static byte[] Format(byte[] b, ushort format) { var c = (byte[])b.Clone(); BitConverter.GetBytes(format).CopyTo(c, 4); return c; }

    [Fact]
    public void AFileRoundTrips_WithTiltKept()
    {
        var r = Sample();
        var tilted = new Replay { UsesTilt = true, BrakesUpgraded = true, Steps = [new RideStep(RideBits.LeanBack, -127, 64), new RideStep(RideBits.None, 3, -3)], Checks = [9], Result = r.Result! with { EndStep = 2 } };
        var back = Replay.FromBytes(tilted.ToBytes());
        Assert.Equal(tilted.Steps, back.Steps);
        Assert.Equal(tilted.Result, back.Result);
        Assert.True(back.BrakesUpgraded);
        Assert.False(back.Upgraded);
        Assert.Equal(r.Steps, Replay.FromBytes(r.ToBytes()).Steps);
    }

    [Fact]
    public void Bests_CountFinishedRunsOnly_EachBestOnItsOwn()
    {
        using var p = PrefStore.InMemory();
        Replay Run(RideOutcome outcome, int end, int flips, float air)
        {
            var r = Sample();
            r.Result = new RideResult(outcome, end, 0, flips, 0, air, 0, 1);
            return r;
        }
        var cases = new (Replay Run, NewBests Expected, LevelBest After)[]
        {
            (Run(RideOutcome.Finished, 80, 2, 1f), new(true, true, true), new(20f, 2, 1f)),
            (Run(RideOutcome.Finished, 96, 5, 0.5f), new(false, true, false), new(20f, 5, 1f)), // slower, more flips
            (Run(RideOutcome.Failed, 100, 9, 9f), default, new(20f, 5, 1f)),                      // a crash beats nothing
            (Run(RideOutcome.Finished, 72, 1, 2f), new(true, false, true), new(18f, 5, 2f)),
        };
        foreach (var (run, expected, after) in cases)
        {
            Assert.Equal(expected, ReplayShelf.Count(p, run));
            Assert.Equal(after, ReplayShelf.Best(p, GameConstants.CareerModeID, 1));
        }
    }
}
