using Skyramp.Platform.Core;

namespace Skyramp.Ads.Layer;

/// <summary>
/// The behaviour of the ad layer's kept object: it owns the services' timed routines and runs their frame step.
/// The object is made with the engine but wakes with the splash, so the start-up chain keeps the splash's frames.
/// </summary>
public sealed class AdLayerHost : Behaviour
{
    AdServices? services;

    /// <summary>The object has woken: the services' routines and frame step run.</summary>
    public bool Running { get; private set; }

    /// <summary>Handed once by the composition, before the object wakes.</summary>
    internal void Run(AdServices made) => services ??= made;

    AdServices Services => services ?? throw new InvalidOperationException("The ad layer's host woke before it was handed its services.");

    protected override void Awake()
    {
        var s = Services;
        Running = true;
        // The layer's time counts from its waking, as the start-up timeline and the first ad gate always have.
        s.Clock.Restart();
        s.Shared.lastAdShownTime = s.Clock.UtcNow;
    }

    protected override void Start()
    {
        var s = Services;
        s.Banners.BigBannerShown = s.Banners.BannerShown = false;
        s.Startup.Start();
        s.Reminders.Start();
    }

    /// <summary>The frame step: work queued from other threads first, then the requests the start-up set.</summary>
    protected override void Update()
    {
        var s = Services;
        s.MainThread.RunPending();
        s.Startup.Step();
        s.Analytics.Value.Book();
        s.Review.Step();
        s.Reminders.Step();
        s.Connection.Step();
    }

    protected override void OnApplicationFocus(bool hasFocus) => Services.FullScreen.FocusChanged(hasFocus);

    protected override void OnDestroy()
    {
        Running = false;
        Services.Startup.Stop();
        Services.Analytics.Destroy();
    }
}
