using System.Numerics;
using Skyramp.Game.Ride;
using Skyramp.Game.State;
using Skyramp.Platform.Core;
using Skyramp.Platform.Logging;
using Skyramp.Platform.Rendering;

namespace Skyramp.Game.Replays;

/// <summary>
/// A run played back once to where every visible part of its bike was at each physics step: what the ghost
/// draws, step by step, beside the rider. Filled by the worker that plays the run while the ride reads it:
/// a step is only read once the worker has published it, and only shown once a later check of the run held.
/// </summary>
public sealed class GhostTrack
{
    public Mesh[] Meshes { get; }
    public Color[] Colors { get; }
    readonly Matrix4x4[] poses;
    int steps, state;

    /// <param name="capacity">Steps the run has, its end included; more are not kept.</param>
    public GhostTrack(Mesh[] meshes, Color[] colors, int capacity)
    {
        Meshes = meshes;
        Colors = colors;
        poses = new Matrix4x4[Math.Max(0, capacity) * meshes.Length];
    }

    public int Parts => Meshes.Length;
    /// <summary>Steps published so far.</summary>
    public int Steps => Volatile.Read(ref steps);
    /// <summary>The playback reached the recorded end as recorded.</summary>
    public bool Complete => Volatile.Read(ref state) == 1;
    /// <summary>The playback left the recorded run: the ghost would show a run nobody rode.</summary>
    public bool Failed => Volatile.Read(ref state) == 2;

    /// <summary>Adds one step (worker side): the world matrix of every part, in the order of <see cref="Meshes"/>.</summary>
    public void Add(ReadOnlySpan<Matrix4x4> step)
    {
        if (step.Length != Parts) throw new ArgumentException("one matrix per part", nameof(step));
        var n = steps;
        if ((n + 1) * Parts > poses.Length) return;
        step.CopyTo(poses.AsSpan(n * Parts, Parts));
        Volatile.Write(ref steps, n + 1);
    }

    public void End(bool held) => Volatile.Write(ref state, held ? 1 : 2);

    /// <summary>Whether a step may be drawn: published, and vouched for by a check after it (or by the end).</summary>
    public bool Shows(int step) => !Failed && step >= 0 && step < Steps && (Complete || step + Replay.CheckEvery < Steps);

    public Matrix4x4 Pose(int step, int part) => poses[step * Parts + part];

    /// <summary>The parts of a bike and rider as they are drawn now; not the dust it kicks up, which lives by the frame.</summary>
    public static MeshRenderer[] PartsOf(Motorcycle_Controller bike) =>
        [.. bike.GameObject.GetComponentsInChildren<MeshRenderer>().Where(r => r.Transform.Parent?.GameObject.GetComponent<DustPuffs>() == null)];
}

/// <summary>
/// Plays a replay to a <see cref="GhostTrack"/> off the main thread, handing the track over as soon as it exists
/// and filling it step by step; the host that can run a game without a window hangs one on the engine.
/// </summary>
public sealed class GhostMaker(Action<Replay, Action<GhostTrack>, CancellationToken> make)
{
    public void Make(Replay replay, Action<GhostTrack> publish, CancellationToken cancel) => make(replay, publish, cancel);
}

/// <summary>
/// The level's best run riding beside the player as a translucent bike. Its poses are worked out on a worker
/// thread in a world of their own; the ride only draws the pose of its current step, so the ghost touches
/// nothing the player's run reads and shows up once it is ready.
/// </summary>
public sealed class GhostRide : Behaviour
{
    public const string PrefKey = "GhostRide";
    /// <summary>
    /// The ghost's colour: mostly lilac over its own colours, and partly seen through; a paler, fainter tint
    /// vanished into the sand and sky on a software renderer.
    /// </summary>
    public static readonly Color Tint = new(196, 132, 255, 160);
    const float TintShare = 0.75f;
    /// <summary>
    /// The ghost rides a little in front of the rider's plane, the rider seen through it: on the rider's plane a
    /// run ridden as the best one was hides it inside the rider's own bike, and behind it the bike covers it.
    /// </summary>
    public static readonly Vector3 Offset = new(0, 0, 0.9f);

    public static bool SwitchedOn(Engine engine) => engine.Prefs.GetInt(PrefKey, 1, 0, 1) == 1;

    /// <summary>Modes a ghost rides in: not the race (riders of its own) nor the endless track (never the same twice).</summary>
    public static bool RidesIn(int mode) => mode is not (GameConstants.RaceModeID or GameConstants.EndlessModeID);

    readonly CancellationTokenSource cancel = new();
    GhostTrack? published;
    GhostTrack? track;
    Transform[] parts = [];
    GameObject? body;
    RideTape? tape;
    int ghostControl;

    /// <summary>The track being filled, once the worker has one.</summary>
    public GhostTrack? Track => track ?? Volatile.Read(ref published);
    /// <summary>The ghost is drawn this frame.</summary>
    public bool Showing { get; private set; }
    /// <summary>Microseconds the last frame spent placing the ghost (the benchmark reads it).</summary>
    public double LastFrameMicroseconds { get; private set; }

    /// <summary>Starts the ghost of a level when its best run is there, the switch is on and the mode has ghosts.</summary>
    public static GhostRide? TryStart(Engine engine, RideTape tape, int mode, int level)
    {
        if (!RidesIn(mode) || !SwitchedOn(engine) || engine.Get<GhostMaker>() is not { } maker) return null;
        var file = ReplayShelf.BestPath(engine.DataDir, mode, level);
        if (!File.Exists(file) && !Directory.Exists(file)) return null; // a folder in its place is told, not passed over
        Replay best;
        try { best = Replay.Load(file); }
        catch (ReplayException e)
        {
            Log.Info($"No ghost for {file}: {e.Message}");
            return null;
        }
        if (best.Mode != mode || best.Level != level) return null;
        var ghost = engine.CreateObject("Ghost").AddComponent<GhostRide>();
        ghost.tape = tape;
        ghost.ghostControl = best.Result!.ControlStep;
        var token = ghost.cancel.Token;
        Task.Run(() =>
        {
            try { maker.Make(best, t => Volatile.Write(ref ghost.published, t), token); }
            catch (OperationCanceledException) { }
            catch (Exception e)
            {
                Log.Warn($"The ghost of {file} could not be played: {e.Message}");
                Volatile.Read(ref ghost.published)?.End(false);
            }
        }, token);
        return ghost;
    }

    protected override void LateUpdate()
    {
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        if (track == null && Volatile.Read(ref published) is { } t)
        {
            track = t;
            Build(t);
        }
        var step = tape == null || tape.IsDestroyed ? -1 : GhostStep(tape.Step, tape.ControlStep);
        Showing = track != null && track.Shows(step);
        if (body != null && body.ActiveSelf != Showing) body.SetActive(Showing);
        if (Showing) Place(track!, step);
        LastFrameMicroseconds = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMicroseconds;
    }

    /// <summary>
    /// The ghost's step for the player's: the two runs are lined up at GO (an opening fly-over or a faster
    /// countdown puts it at another step in each), and until the player's GO the ghost waits on the line.
    /// </summary>
    int GhostStep(int step, int control) => control < 0 ? ghostControl : ghostControl + step - control;

    void Build(GhostTrack t)
    {
        Log.Info($"The ghost of the level's best run rides along ({t.Parts} parts).");
        parts = new Transform[t.Parts];
        body = Engine.CreateObject("GhostBike", GameObject);
        for (int i = 0; i < t.Parts; i++)
        {
            var go = Engine.CreateObject("GhostPart", body);
            go.AddComponent(new MeshRenderer { Mesh = t.Meshes[i], Color = Tinted(t.Colors[i]) });
            parts[i] = go.Transform;
        }
    }

    /// <summary>A part's colour as the ghost draws it.</summary>
    public static Color Tinted(Color c)
    {
        static byte Mix(byte own, byte tint) => (byte)MathF.Round(own + (tint - own) * TintShare);
        return new Color(Mix(c.R, Tint.R), Mix(c.G, Tint.G), Mix(c.B, Tint.B), Math.Min(c.A, Tint.A));
    }

    /// <summary>The ghost where its run was after as many steps as the player's.</summary>
    void Place(GhostTrack t, int step)
    {
        for (int i = 0; i < parts.Length; i++)
        {
            if (!Matrix4x4.Decompose(t.Pose(step, i), out var scale, out var rotation, out var position)) continue;
            parts[i].Position = position + Offset;
            parts[i].Rotation = rotation;
            parts[i].LocalScale = scale;
        }
    }

    protected override void OnDestroy()
    {
        cancel.Cancel(); // a worker still playing the run stops at its next step
    }
}
