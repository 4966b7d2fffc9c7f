using Skyramp.Platform.Core;

namespace Skyramp.Ads.Formats;

/// <summary>
/// The reload back-off of one format: 2, 4, 8, 16, 32, then 64 seconds of game time. There is only ever one
/// chain: a failure or a refused show while a reload already waits joins that wait instead of starting another.
/// </summary>
internal sealed class RetryChain(Behaviour owner, Action reload)
{
    public int Attempt { get; private set; }
    public double Delay { get; private set; }

    /// <summary>A reload is scheduled and has not run yet.</summary>
    public bool Pending => owner.IsInvoking(reload);

    public void Schedule()
    {
        if (Pending) return;
        Attempt++;
        Delay = Math.Pow(2, Math.Min(6, Attempt));
        owner.Invoke(reload, (float)Delay);
    }
}
