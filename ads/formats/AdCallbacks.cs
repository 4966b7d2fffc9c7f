namespace Skyramp.Ads.Formats;

/// <summary>
/// The game's callbacks of one full-screen ad request. The request ends exactly once: with its completed
/// callback, or with its failure. An error in a callback is the game's and is reported as such.
/// </summary>
public sealed class AdCallbacks(Action? completed, Action? failed, Action<Exception> report)
{
    public bool Ended { get; private set; }

    public void Complete() => End(completed);

    public void Fail() => End(failed);

    void End(Action? callback)
    {
        if (Ended) return;
        Ended = true;
        try { callback?.Invoke(); }
        catch (Exception e) { report(e); }
    }
}

/// <summary>Requests whose outcome a notification decided; they end in a later frame step, never inside the notification.</summary>
public sealed class PendingEnds
{
    readonly List<(AdCallbacks Request, bool Ok)> due = [];

    public void Add(AdCallbacks request, bool ok) => due.Add((request, ok));

    /// <summary>Ends every request decided so far: completed when it went well, failed otherwise.</summary>
    public void EndDue()
    {
        if (due.Count == 0) return;
        var now = due.ToArray();
        due.Clear();
        foreach (var (request, ok) in now)
            if (ok) request.Complete(); else request.Fail();
    }
}
