using System.Collections;

namespace Skyramp.Platform.Core;

/// <summary>
/// Small value tweens run as routines of their owner, so they stop with it. Starting a tween on a key that
/// already runs one kills the old one first: a bar asked to go somewhere new never fights its last move.
/// </summary>
public static class Tween
{
    // Weak by owner, so a destroyed menu does not stay reachable through its finished tweens.
    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Behaviour, Dictionary<string, Routine>> running = new();

    /// <summary>Eases a value from <paramref name="from"/> to <paramref name="to"/> over <paramref name="seconds"/>, calling <paramref name="set"/> each frame.</summary>
    public static Routine To(Behaviour owner, string key, float from, float to, float seconds, Action<float> set, bool unscaled = false)
    {
        Kill(owner, key);
        var routine = owner.StartCoroutine(Run(owner, from, to, seconds, set, unscaled));
        running.GetOrCreateValue(owner)[key] = routine;
        return routine;
    }

    public static void Kill(Behaviour owner, string key)
    {
        if (running.TryGetValue(owner, out var keys) && keys.Remove(key, out var old)) owner.StopCoroutine(old);
    }

    static IEnumerator Run(Behaviour owner, float from, float to, float seconds, Action<float> set, bool unscaled)
    {
        float t = 0;
        set(from);
        while (t < seconds)
        {
            yield return null;
            t += unscaled ? owner.Engine.Time.UnscaledDeltaTime : owner.Engine.Time.DeltaTime;
            set(from + (to - from) * EaseOutQuad(Math.Clamp(t / seconds, 0f, 1f)));
        }
        set(to);
    }

    public static float EaseOutQuad(float x) => 1 - (1 - x) * (1 - x);
}
