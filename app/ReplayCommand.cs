using Skyramp.Game.Replays;
using Skyramp.Game.State;
using Skyramp.Platform.Store;

namespace Skyramp.App;

/// <summary>`skyramp replay FILE`: plays a recorded run again and checks that it ends as recorded.</summary>
public static class ReplayCommand
{
    public static int Run(Options o, ExitSignals? signals = null)
    {
        Replay replay;
        try { replay = Replay.Load(o.ReplayFile!); }
        catch (ReplayException e)
        {
            Console.Error.WriteLine($"skyramp: {e.Message}");
            return 1;
        }
        if (!o.Headless) return ReplayViewer.RunInWindow(o, replay, signals);
        var verdict = Check(replay, out _, () => signals?.Requested == true);
        if (signals?.ExitCode is { } code) return code;
        if (verdict is not { Passed: true })
        {
            Console.Error.WriteLine($"skyramp: the replay does not hold: {verdict?.Failure ?? "it never reached its end"}");
            return 1;
        }
        var r = verdict.Recorded;
        Console.WriteLine($"replay holds: {Describe(replay, r)}");
        return 0;
    }

    public static string Describe(Replay replay, RideResult r) =>
        $"{(r.Outcome == RideOutcome.Finished ? "finished" : "failed")} {Game.Play.LevelCatalog.Folder(replay.Mode)}/{replay.Level} " +
        $"in {r.RideSeconds(replay.FixedStep):0.00} s, {r.BackFlips + r.FrontFlips} flips, {r.BestAirTime:0.00} s longest air" +
        (GameConstants.StarKey(replay.Mode, replay.Level) != null ? $", {r.Stars} {(r.Stars == 1 ? "star" : "stars")}" : "");

    /// <summary>Plays a replay headless on an empty store and returns how it ended (null: it never did).</summary>
    /// <param name="stop">Asks the playback to end early (a signal).</param>
    public static PlaybackVerdict? Check(Replay replay, out List<ulong> stepHashes, Func<bool>? stop = null)
    {
        using var game = Playback(replay, keepStepHashes: true);
        stepHashes = [];
        RideTape? tape = null;
        var limit = (int)(replay.Steps.Count * replay.FixedStep * 60) + 1200;
        game.RunUntil(() => (tape ??= RideTape.In(game.Engine)) is { Verdict: not null } || stop?.Invoke() == true, limit);
        if (tape is { } t && t.StepHashes is { } h) stepHashes = h;
        return tape?.Verdict;
    }

    /// <summary>A headless game on a store of its own, set to play a replay: nothing it does reaches the player's save.</summary>
    public static HeadlessGame Playback(Replay replay, bool keepStepHashes = false)
    {
        var prefs = PrefStore.InMemory();
        prefs.SetInt(GameConstants.CutsceneShowedKey(replay.Mode, replay.Level), 1);
        var game = new HeadlessGame(prefs, replay.Seed, options: new Options { Play = (replay.Mode, replay.Level), Bike = replay.Bike }, ownsStore: true);
        game.Engine.Time.FixedDeltaTime = replay.FixedStep;
        game.Engine.Run.isAcceleormeter = replay.UsesTilt;
        game.Engine.Set(new PendingPlayback(replay));
        if (keepStepHashes) game.Engine.Set(new KeepStepHashes());
        return game;
    }
}
