namespace Skyramp.Platform.Core;

/// <summary>A condition a routine can yield on; it is polled once per frame until it stops waiting.</summary>
public interface IWait
{
    /// <summary>Called once when the routine yields this wait.</summary>
    void Begin(GameTime time) { }
    bool KeepWaiting(GameTime time);
}

/// <summary>Waits scaled seconds: a time scale of 0 holds it.</summary>
public sealed class WaitForSeconds(float seconds) : IWait
{
    double until;
    public float Seconds { get; } = seconds;
    public void Begin(GameTime time) => until = time.Time + Seconds;
    public bool KeepWaiting(GameTime time) => time.Time < until - 1e-9;
}

/// <summary>Waits real seconds, running on through a pause.</summary>
public sealed class WaitForSecondsRealtime(float seconds) : IWait
{
    double until;
    public float Seconds { get; } = seconds;
    public void Begin(GameTime time) => until = time.UnscaledTime + Seconds;
    public bool KeepWaiting(GameTime time) => time.UnscaledTime < until - 1e-9;
}

public sealed class WaitUntil(Func<bool> condition) : IWait
{
    public bool KeepWaiting(GameTime time) => !condition();
}

public sealed class WaitWhile(Func<bool> condition) : IWait
{
    public bool KeepWaiting(GameTime time) => condition();
}

/// <summary>Resumes right after the next physics step.</summary>
public sealed class WaitForFixedUpdate : IWait
{
    public bool KeepWaiting(GameTime time) => false;
}

/// <summary>Resumes once the frame's late updates have run.</summary>
public sealed class WaitForEndOfFrame : IWait
{
    public bool KeepWaiting(GameTime time) => false;
}
