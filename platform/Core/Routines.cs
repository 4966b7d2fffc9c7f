using System.Collections;
using Skyramp.Platform.Logging;

namespace Skyramp.Platform.Core;

/// <summary>A running timed routine; also something another routine can wait for.</summary>
public sealed class Routine : IWait
{
    internal readonly Stack<IEnumerator> Stack = new();
    internal IWait? Waiting;
    internal Phase ResumeIn = Phase.Update;

    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        Stack.Push(body);
    }

    public Behaviour Owner { get; }
    public bool IsRunning { get; internal set; } = true;

    public bool KeepWaiting(GameTime time) => IsRunning;

    internal enum Phase { Update, Fixed, EndOfFrame }
}

/// <summary>Runs the timed routines of one engine. A routine resumes after the frame's updates unless it waits for a physics step or the end of the frame.</summary>
public sealed class RoutineRunner
{
    readonly Engine engine;
    readonly List<Routine> routines = [];

    internal RoutineRunner(Engine engine) => this.engine = engine;

    public int Count => routines.Count;

    internal Routine Start(Behaviour owner, IEnumerator body)
    {
        var routine = new Routine(owner, body);
        if (!owner.IsActiveAndEnabled && !(owner.IsAttached && owner.GameObject.ActiveInHierarchy))
        {
            // Like most engines: an inactive object cannot start routines.
            Log.Warn($"A routine of {owner.GetType().Name} not started: '{owner.GameObject.Name}' is inactive.");
            routine.IsRunning = false;
            return routine;
        }
        routines.Add(routine);
        Step(routine); // runs up to its first wait at once
        return routine;
    }

    internal void Stop(Routine routine)
    {
        routine.IsRunning = false;
        routines.Remove(routine);
    }

    internal void StopAll(Behaviour owner)
    {
        foreach (var r in routines.Where(r => r.Owner == owner).ToArray()) Stop(r);
    }

    /// <summary>Resumes the routines due in this phase; while the game is held only those of behaviours that run through a hold.</summary>
    internal void Resume(Routine.Phase phase, bool held)
    {
        if (routines.Count == 0) return;
        foreach (var routine in routines.ToArray())
        {
            if (!routine.IsRunning || routine.ResumeIn != phase || (held && !routine.Owner.RunsWhileGameHeld)) continue;
            if (routine.Waiting != null && routine.Waiting.KeepWaiting(engine.Time)) continue;
            Step(routine);
        }
    }

    void Step(Routine routine)
    {
        routine.Waiting = null;
        routine.ResumeIn = Routine.Phase.Update;
        while (routine.IsRunning)
        {
            var top = routine.Stack.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                engine.ReportError($"A routine of {routine.Owner.GetType().Name}", e);
                Stop(routine);
                return;
            }
            if (!more)
            {
                routine.Stack.Pop();
                if (routine.Stack.Count == 0) { Stop(routine); return; }
                continue; // the caller routine goes on in the same frame
            }
            switch (top.Current)
            {
                case null:
                    return; // next frame
                case IEnumerator nested:
                    routine.Stack.Push(nested);
                    continue;
                case WaitForFixedUpdate:
                    routine.ResumeIn = Routine.Phase.Fixed;
                    return;
                case WaitForEndOfFrame:
                    routine.ResumeIn = Routine.Phase.EndOfFrame;
                    return;
                case IWait wait:
                    wait.Begin(engine.Time);
                    // Resumes on a later frame even when already met, so a routine never spins within one frame.
                    routine.Waiting = wait;
                    return;
                default:
                    return; // any other value: wait one frame
            }
        }
    }

    internal void Clear() => routines.Clear();
}
