namespace Skyramp.Platform.Input;

/// <summary>
/// Rebuilds presses and releases from what a window library keeps: each control's held state at the last
/// two polls and the presses it queued in between. A control pressed and let go between two polls is in
/// the queue but held at neither.
/// </summary>
public static class PollEvents
{
    public static void Build<T>(IReadOnlyList<T> pressedInOrder, ISet<T> heldBefore, ISet<T> heldNow, Func<T, bool, InputEvent> make, List<InputEvent> into)
        where T : notnull
    {
        var presses = new Dictionary<T, int>();
        var order = new List<T>();
        foreach (var c in pressedInOrder)
        {
            if (!presses.TryAdd(c, 1)) presses[c]++;
            else order.Add(c);
        }
        foreach (var c in order)
        {
            var n = presses[c];
            if (heldBefore.Contains(c)) into.Add(make(c, false)); // let go and pressed again between the polls
            for (int i = 0; i < n; i++)
            {
                into.Add(make(c, true));
                if (i < n - 1 || !heldNow.Contains(c)) into.Add(make(c, false));
            }
        }
        // Changes the queue missed (it is short, and some libraries keep none).
        foreach (var c in heldBefore)
            if (!heldNow.Contains(c) && !presses.ContainsKey(c)) into.Add(make(c, false));
        foreach (var c in heldNow)
            if (!heldBefore.Contains(c) && !presses.ContainsKey(c)) into.Add(make(c, true));
    }
}
