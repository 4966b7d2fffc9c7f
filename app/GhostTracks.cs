using System.Numerics;
using Skyramp.Game.Replays;

namespace Skyramp.App;

/// <summary>Plays a replay headless, in a game of its own, to the pose of every part of its bike at each physics step.</summary>
public static class GhostTracks
{
    public static void Make(Replay replay, Action<GhostTrack> publish, CancellationToken cancel)
    {
        using var game = ReplayCommand.Playback(replay);
        GhostTrack? track = null;
        RideTape? tape = null;
        var limit = (int)(replay.Steps.Count * replay.FixedStep * 60) + 1200;
        for (int frame = 0; frame < limit; frame++)
        {
            cancel.ThrowIfCancellationRequested();
            if (tape == null && RideTape.In(game.Engine) is { bike: { } bike } t)
            {
                // Caught before its first step (a scene starts before its first physics step); the parts are
                // taken at that step, once every behaviour of the bike has dressed it.
                tape = t;
                Platform.Rendering.MeshRenderer[] parts = [];
                Matrix4x4[] step = [];
                tape.StepBegun += () =>
                {
                    if (track == null)
                    {
                        parts = GhostTrack.PartsOf(bike);
                        step = new Matrix4x4[parts.Length];
                        track = new GhostTrack([.. parts.Select(p => p.Mesh)], [.. parts.Select(p => p.Color)], replay.Result!.EndStep + 1);
                        publish(track);
                    }
                    for (int i = 0; i < parts.Length; i++) step[i] = parts[i].Transform.LocalToWorld;
                    track.Add(step);
                };
            }
            if (tape?.Verdict is { } verdict)
            {
                track?.End(verdict.Passed);
                return;
            }
            game.Step();
        }
        track?.End(false);
    }
}
