using Skyramp.Ads.Facade;
using Skyramp.Platform.Core;
using Skyramp.Platform.Logging;

namespace Skyramp.App;

/// <summary>
/// Starts the game's services with the game and stops them with it. The way in decides when they start: the
/// menu switch starts them itself, a start straight into play (a level from the command line, a replay) starts
/// them here. Every way out ends in <see cref="Stop"/>: the report buffer is pushed, the reports get a bounded
/// time to be committed and the store is saved, before the engine and its window close.
/// </summary>
public sealed class ServiceHost : IDisposable
{
    /// <summary>How long the reports made last may take to reach the outbox at exit.</summary>
    public static readonly TimeSpan CommitTime = TimeSpan.FromSeconds(3);

    readonly Engine engine;

    public ServiceHost(Engine engine, Ravenquill ads)
    {
        this.engine = engine;
        Ads = ads;
    }

    /// <summary>The run's ad layer.</summary>
    public Ravenquill Ads { get; }

    public bool Stopped { get; private set; }

    /// <summary>Play began without the menu: the ad layer gets the init call the menu would have made, and its services start now.</summary>
    public void StartedInPlay()
    {
        Ads.initRavenquill(AdmobAdPosition.Top, MaxBannerPosition.TopCenter, false);
        Ads.StartServices("play started without the menu");
    }

    /// <summary>Once, whatever ended the run; never throws, so the window and the lock are still let go after it.</summary>
    public void Stop()
    {
        if (Stopped) return;
        Stopped = true;
        try { Ads.StopServices(CommitTime); }
        catch (Exception e) { Log.Error("Stopping the ad layer failed: " + e.Message); }
        try { engine.Prefs.Save(); }
        catch (Exception e) { Log.Error("Saving the game at exit failed: " + e.Message); }
    }

    public void Dispose() => Stop();
}
