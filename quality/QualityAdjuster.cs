using System.Globalization;
using Skyramp.Ads.Analytics;
using Skyramp.Ads.Config;
using Skyramp.Ads.Facade;
using Skyramp.Platform.Core;
using Skyramp.Platform.Logging;
using Skyramp.Platform.Rendering;

namespace Skyramp.Quality;

/// <summary>
/// The graphics governor: reads free memory, the frame rate and the battery, picks one of five levels and
/// puts that level's preset into the renderer; halves the world's resolution when the frame rate collapses,
/// saves power on a low battery, and reports each change. The ad layer's stop rule reads its level.
/// </summary>
public sealed class QualityAdjuster : Behaviour, IDeviceQuality
{
    /// <summary>
    /// Values 1 to 5 are also what the player's stored choice holds, and WantedLevel casts that
    /// number straight to this type, so renumbering would change what saved settings mean.
    /// UnDefined marks that no level has been set yet.
    /// </summary>
    public enum DeviceQualityLevel { Poor = 1, Low = 2, Medium = 3, High = 4, UltraHigh = 5, UnDefined = 6 }

    public static QualityAdjuster? In(Engine engine) => engine.Single<QualityAdjuster>();

    public IDeviceReaders Readers { get; init; } = new LinuxDeviceReaders();
    /// <summary>Take the three switches from the ad configuration document whenever it is there.</summary>
    public bool FollowDocument { get; init; } = true;

    /// <summary>The ad layer, handed in by whoever made it after the governor; null in a game without one.</summary>
    public Ravenquill? Ads { get; set; }

    // The layer counts from its waking with the splash: until then the governor reports and logs on its own.
    Ravenquill? WokenAds => Ads is { IsRunning: true } ads ? ads : null;

    public bool EnableQualityAdjuster { get; set; }
    public bool KeepCheckingQuality { get; set; }
    public bool ChangeResolution { get; set; }

    public DeviceQualityLevel CurrentQuality { get; private set; } = DeviceQualityLevel.UnDefined;
    public float checkInterval { get; set; } = 45f;
    public int minTargetFrameRate { get; set; } = 30;
    public int PoorMemoryThreshold { get; set; } = 500;
    public int lowMemoryThreshold { get; set; } = 1000;
    public int mediumMemoryThreshold { get; set; } = 2000;
    public int highMemoryThreshold { get; set; } = 3000;
    /// <summary>Free memory below this raises the low-memory warning (the system is about to reclaim).</summary>
    public int LowMemoryWarningMb { get; set; } = 250;
    /// <summary>Real seconds between reads of free memory for the low-memory warning.</summary>
    public float LowMemoryPollSeconds { get; set; } = 2f;
    public float BatteryCheckSeconds { get; set; } = 70f;

    public long totalMemory { get; private set; }
    public long usedMemory { get; private set; }
    public long availableMemory { get; private set; }
    public float deviceTemp { get; private set; }
    /// <summary>
    /// Starts one above the default minTargetFrameRate, so an evaluation made before the first
    /// measurement is decided by memory alone.
    /// </summary>
    public int averageFrameRate { get; private set; } = 31;
    public bool isBatteryLow { get; private set; }
    public bool lowResolution { get; private set; }
    public bool DoOnce { get; private set; }
    public int width { get; private set; }
    public int height { get; private set; }

    /// <summary>The preset in force, after the player's choice, a halved resolution and battery saving.</summary>
    public RenderQuality Applied { get; private set; } = new();

    double lastCheckTime;
    double smoothedFrameTime = 1.0 / 60;
    bool lowMemoryRegistered;
    double nextMemoryPoll;
    // What battery saving took away, given back when it ends.
    bool savedAudioPaused;
    float savedVolume = 1f;
    bool audioSilenced;

    bool IDeviceQuality.AdjusterEnabled => EnableQualityAdjuster;
    /// <summary>
    /// Reads the governor's own level, not WantedLevel: a player who picks level 5 on a device
    /// judged Poor is still reported as poor here.
    /// </summary>
    bool IDeviceQuality.IsPoor => CurrentQuality == DeviceQualityLevel.Poor;

    /// <summary>Puts the governor on its own kept object and the starting preset into the renderer.</summary>
    public static QualityAdjuster Install(Engine engine, IDeviceReaders? readers = null)
    {
        var go = engine.CreateObject("QualityAdjuster");
        engine.DontDestroyOnLoad(go);
        // Readers can only be set during construction, so custom ones go in before the component
        // is attached. ApplyPreset needs Engine and therefore follows AddComponent.
        var q = go.AddComponent(readers == null ? new QualityAdjuster() : new QualityAdjuster { Readers = readers });
        q.ApplyPreset();
        return q;
    }

    protected override void Awake()
    {
        if (!KeepSingleAcrossScenes<QualityAdjuster>()) return;
        RunsWhileGameHeld = true;
    }

    protected override void Start()
    {
        // An instance that is not the registered one stops here, leaving the stored renderer kind
        // and the preset alone.
        if (In(Engine) != this) return;
        width = Engine.Renderer.Width;
        height = Engine.Renderer.Height;
        if (Engine.Renderer is IQualityRenderer { GpuName: { Length: > 0 } gpu } r)
        {
            Engine.Prefs.SetString(RenderQuality.RendererKindKey, r.IsSoftware ? "software" : "hardware");
            log($"Renderer {gpu} ({(r.IsSoftware ? "software" : "graphics card")}), multisampling {(r.HasMultisampling ? "on" : "off")}");
        }
        ApplyPreset();
    }

    protected override void OnDestroy()
    {
        lowMemoryRegistered = false;
        // Clears the registration only if it is this instance's own, so destroying a duplicate
        // does not unregister the live governor.
        if (Engine.Get<QualityAdjuster>() == this) Engine.Set<QualityAdjuster>(null);
    }

    /// <summary>The player's level from the settings, or 0 for automatic.</summary>
    public int Choice => Math.Clamp(Engine.Prefs.GetInt(RenderQuality.ChoiceKey, 0), 0, 5);

    bool IsSoftware => Engine.Renderer is IQualityRenderer { IsSoftware: true };

    protected override void Update()
    {
        smoothedFrameTime += (Time.UnscaledDeltaTime - smoothedFrameTime) * 0.1;
        if (WokenAds is { } ads && ads.Firebase is { } fb) fb.Quality ??= this;
        FollowSwitches();
        AdjustOnceAfterRemoteValues();
        if (WantedLevel != appliedLevel) ApplyPreset();
        PollLowMemory();

        if (!EnableQualityAdjuster || !KeepCheckingQuality) return;
        if (Time.Time - lastCheckTime > checkInterval)
        {
            averageFrameRate = (int)Math.Round(1 / Math.Max(1e-4, smoothedFrameTime), MidpointRounding.ToEven);
            log("Average FPS: " + averageFrameRate);
            AdjustQualitySettings("IntervalCheckUpdated");
            lastCheckTime = Time.Time;
        }
        if (!DoOnce)
        {
            DoOnce = true;
            AdjustQualitySettings("DoOnceUpdate");
            CancelInvoke(CheckBatteryStatus);
            InvokeRepeating(CheckBatteryStatus, 0f, BatteryCheckSeconds);
            lowMemoryRegistered = true;
        }
    }

    void FollowSwitches()
    {
        if (!FollowDocument || WokenAds?.Reader?.getPlceHolderObj(PlaceholderReader.ConfigName)?.Config is not { } c) return;
        (EnableQualityAdjuster, KeepCheckingQuality, ChangeResolution) = (c.EnableQualityAdjuster, c.KeepCheckingQuality, c.ChangeResolution);
    }

    /// <summary>The remote values and the document they carry are in force (or known absent).</summary>
    public bool AdjustedAfterRemoteValues { get; private set; }

    // One evaluation once the remote values are in force, whatever KeepCheckingQuality says: without it a
    // game that checks only once would never choose a level, and the ad layer's low-memory stop could never act.
    void AdjustOnceAfterRemoteValues()
    {
        if (AdjustedAfterRemoteValues || !FollowDocument || WokenAds is not { RemoteValuesApplied: true } ads
            || ads.Reader?.getPlceHolderObj(PlaceholderReader.ConfigName)?.Config == null) return;
        AdjustedAfterRemoteValues = true;
        if (!EnableQualityAdjuster) return;
        try { AdjustQualitySettings("FirebaseManager"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or FormatException or OverflowException)
        {
            log("Error in Setting Quality : " + e.Message);
        }
    }

    public DeviceQualityLevel getDeviceQuality() => CurrentQuality;

    /// <summary>Runs the first-frame set-up again: one more evaluation, the battery timer and the low-memory warning.</summary>
    public void CheckQualityAgain() => DoOnce = false;

    public void AdjustQualitySettings(string caller)
    {
        // Battery saving freezes the evaluated level; LeaveBatterySavingMode clears the flag
        // before the next evaluation.
        if (isBatteryLow) return;
        totalMemory = Readers.TotalMemoryMb();
        usedMemory = GC.GetTotalMemory(false) / 1048576;
        availableMemory = totalMemory - usedMemory;
        log($"Total memory {totalMemory} MB, managed heap {usedMemory} MB, available {availableMemory} MB, from {caller}");
        var free = GetFreeRAM();
        // The system's own figure replaces the estimate above, which subtracts only this process's
        // managed heap and so ignores all other use of memory. The estimate stays only when free
        // memory is unknown.
        availableMemory = free == -1 ? totalMemory - usedMemory : free;
        deviceTemp = GetDeviceTemperature();
        log(string.Format(CultureInfo.InvariantCulture,
            "Device Actual Total Memory is {0} and used memory is {1} and Available Memory is {2} Temprature is {3} and Current Quality is {4} and ChangeResolution value {5}",
            totalMemory, usedMemory, availableMemory, deviceTemp, CurrentQuality, ChangeResolution));

        long a = availableMemory;
        int f = averageFrameRate, t = minTargetFrameRate;
        var q = CurrentQuality;
        // The branches only ever lower a level once one is set; a higher one is reached only from
        // UnDefined. With the default thresholds, 2500 MB free and 31 frames a second give High at
        // first, and a later reading of 4000 MB leaves it there.
        if (a < PoorMemoryThreshold && q != DeviceQualityLevel.Poor)
        {
            SetPoorQuality();
            setFirebaseEvent("PoorQuality", (int)a);
            log($"Applying poor-quality settings due to low memory {a} or FPS drop {f}.");
            AdjustDynamicResolution();
        }
        else if ((a >= PoorMemoryThreshold && a < lowMemoryThreshold || a >= lowMemoryThreshold && f < t)
                 && q is not (DeviceQualityLevel.Poor or DeviceQualityLevel.Low))
        {
            // Reached through memory or speed: at 1500 MB a Medium device stays Medium at 31
            // frames a second but drops to Low at 22, where the call below may also halve the
            // resolution.
            SetLowQuality();
            setFirebaseEvent("LowQuality", (int)a);
            log($"Applying low-quality settings due to low memory {a} or FPS drop {f}.");
            AdjustDynamicResolution();
        }
        else if (a >= lowMemoryThreshold && a < mediumMemoryThreshold && q is DeviceQualityLevel.High or DeviceQualityLevel.UltraHigh or DeviceQualityLevel.UnDefined)
        {
            // In the condition above, "or" joins patterns rather than conditions, so the memory
            // range applies to all three levels.
            SetMediumQuality();
            setFirebaseEvent("MedQuality", (int)a);
            log("Applying medium-quality settings.");
        }
        else if (a >= mediumMemoryThreshold && a < highMemoryThreshold && q is DeviceQualityLevel.UltraHigh or DeviceQualityLevel.UnDefined)
        {
            SetHighQuality();
            setFirebaseEvent("HighQuality", (int)a);
            log("Applying high-quality settings.");
        }
        else if (a >= highMemoryThreshold && q == DeviceQualityLevel.UnDefined)
        {
            SetUltraQuality();
            setFirebaseEvent("UltraQuality", (int)a);
            log("Applying ultra-quality settings.");
        }
        else log($"Quality Settings Remains Unchanged to {CurrentQuality} with Change Resolution Value {ChangeResolution}");
    }

    public void SetPoorQuality()
    {
        log("Setting POOR QUALITY...");
        SetLevel(DeviceQualityLevel.Poor);
    }

    public void SetLowQuality() => SetLevel(DeviceQualityLevel.Low);
    public void SetMediumQuality() => SetLevel(DeviceQualityLevel.Medium);
    public void SetHighQuality() => SetLevel(DeviceQualityLevel.High);
    public void SetUltraQuality() => SetLevel(DeviceQualityLevel.UltraHigh);

    void SetLevel(DeviceQualityLevel level)
    {
        CurrentQuality = level;
        Engine.Prefs.SetInt(RenderQuality.LastLevelKey, (int)level);
        ApplyPreset();
    }

    public void AdjustDynamicResolution()
    {
        if (!ChangeResolution || isBatteryLow) return;
        // With the default target of 30, halving needs fewer than 25 frames a second and restoring
        // more than 30. Rates from 25 to 30 change nothing, which keeps the resolution from
        // flipping back and forth.
        if (averageFrameRate < minTargetFrameRate - 5 && !lowResolution)
        {
            // On the processor, stretching a smaller picture over the window costs more than drawing it whole.
            if (IsSoftware)
            {
                log("Keeping the native resolution: a software renderer draws a stretched picture dearer.");
                return;
            }
            // Must be set before ApplyPreset, which does the actual halving; the sizes in the
            // message are only for the log.
            lowResolution = true;
            log($"Lowering resolution for SRP to {width / 2}x{height / 2}");
            ApplyPreset();
        }
        else if (averageFrameRate > minTargetFrameRate && lowResolution)
        {
            lowResolution = false;
            log("Restoring resolution for SRP to native resolution.");
            ApplyPreset();
        }
    }

    public void CheckBatteryStatus()
    {
        if (!KeepCheckingQuality) return;
        var b = Readers.Battery();
        // Exactly 20 per cent is not yet low, 19 is. A machine without a battery reports
        // Discharging as false and takes the other branch.
        if (b.Discharging && b.Level < 0.2f)
        {
            if (isBatteryLow) return;
            isBatteryLow = true;
            EnableBatterySavingMode();
            log("Battery level is low. Enabling battery-saving mode.");
        }
        else
        {
            // Leaving comes first because AdjustQualitySettings returns at once while isBatteryLow
            // is set.
            if (isBatteryLow) LeaveBatterySavingMode();
            AdjustQualitySettings("CheckBattery");
            log("Battery level is sufficient. Restoring standard quality settings.");
        }
    }

    public void EnableBatterySavingMode()
    {
        // The audioSilenced test keeps a second call from saving the already muted state, which
        // would lose the player's volume.
        if (ChangeResolution && !audioSilenced)
        {
            audioSilenced = true;
            savedAudioPaused = Engine.Audio.Paused;
            savedVolume = Engine.Audio.MasterVolume;
            Engine.Audio.Paused = true;
            Engine.Audio.MasterVolume = 0;
        }
        ApplyPreset();
        log("Battery-saving mode enabled.");
    }

    /// <summary>Gives back the resolution and the sound that battery saving took.</summary>
    void LeaveBatterySavingMode()
    {
        isBatteryLow = false;
        // Tests audioSilenced rather than ChangeResolution, so the sound comes back even if that
        // switch was turned off in the meantime.
        if (audioSilenced)
        {
            audioSilenced = false;
            Engine.Audio.MasterVolume = savedVolume;
            Engine.Audio.Paused = savedAudioPaused;
        }
        ApplyPreset();
        log("Battery-saving mode ended.");
    }

    /// <summary>The platform's quality control has started: the next low-memory warning counts.</summary>
    public void WatchLowMemory() => lowMemoryRegistered = true;

    /// <summary>The low-memory warning: drops to Low at most, never raises a Poor device; only the first of a run counts.</summary>
    public void OnLowMemory()
    {
        if (!lowMemoryRegistered) return;
        Log.Info("Low memory warning received.");
        // An UnDefined level also becomes Low here. No analytics event is sent, unlike a drop made
        // by AdjustQualitySettings.
        if (CurrentQuality is not (DeviceQualityLevel.Poor or DeviceQualityLevel.Low)) SetLowQuality();
        GC.Collect();
        lowMemoryRegistered = false;
    }

    void PollLowMemory()
    {
        if (!lowMemoryRegistered || Time.UnscaledTime < nextMemoryPoll) return;
        nextMemoryPoll = Time.UnscaledTime + LowMemoryPollSeconds;
        var free = Readers.FreeMemoryMb();
        // A negative reading means unknown and must not count as low memory.
        if (free >= 0 && free < LowMemoryWarningMb) OnLowMemory();
    }

    public long GetFreeRAM()
    {
        var free = Readers.FreeMemoryMb();
        if (free < 0) log("Failed to get available RAM: no MemAvailable in the memory table");
        // Folds any negative reading into -1, the one value AdjustQualitySettings tests for.
        return free < 0 ? -1 : free;
    }

    public float GetDeviceTemperature() => Readers.TemperatureC();

    public void setFirebaseEvent(string eventName, int availableMemory)
    {
        if (WokenAds?.Firebase is not { } fb || !fb.isFirebaseOkToUse()) return;
        try { fb.logEventWithIntValueParameter(eventName, "AvaileableMemory", availableMemory); }
        catch (Exception e) { log("Exeption Logging Quality event " + e.Message); }
    }

    // The preset in force

    DeviceQualityLevel appliedLevel = DeviceQualityLevel.UnDefined;

    /// <summary>The player's level if chosen, else the governor's, else High until the first evaluation.</summary>
    public DeviceQualityLevel WantedLevel => Choice != 0 ? (DeviceQualityLevel)Choice
        : CurrentQuality == DeviceQualityLevel.UnDefined ? DeviceQualityLevel.High : CurrentQuality;

    void ApplyPreset()
    {
        // Recorded first, so Update sees the level as applied and does not repeat the work next
        // frame.
        appliedLevel = WantedLevel;
        var q = QualityPresets.For(appliedLevel, IsSoftware);
        if (lowResolution) q.ResolutionScale *= 0.5f;
        if (isBatteryLow)
        {
            q.TargetFrameRate = 30;
            // A cap, not a second halving: a scale of 1 already halved to 0.5 stays 0.5, and 0.4
            // stays 0.4. A software renderer keeps its scale and gets only the frame limit.
            if (ChangeResolution && !IsSoftware) q.ResolutionScale = Math.Min(q.ResolutionScale, 0.5f);
        }
        Applied = q;
        Engine.Set(q);
        // Applied and the engine's copy are set whatever the renderer is; only one that implements
        // IQualityRenderer is handed the preset directly.
        if (Engine.Renderer is IQualityRenderer r)
        {
            r.Apply(q);
            if (q.Multisampling && !r.HasMultisampling) log("Multisampling comes with the next start: the window is open without it.");
        }
    }

    void log(string message)
    {
        if (WokenAds is { } ads) ads.log("Quality Adjuster:: " + message);
        else Log.Info("Quality Adjuster:: " + message);
    }
}
