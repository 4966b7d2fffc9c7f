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
