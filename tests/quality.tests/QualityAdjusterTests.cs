/*
 * Drives a QualityAdjuster through simulated time and checks the level it picks and the settings
 * it applies. A Rig joins a headless engine, a manual clock and fake device readers; a test
 * changes the readers or the frame length, calls Run to tick the engine, then looks at
 * CurrentQuality and Applied. No real time passes, so the check intervals count simulated seconds.
 * The cases cover free memory, frame rate, low memory warnings, battery, the player's choice and
 * software renderers.
 */
using Skyramp.Platform.Core;
using Skyramp.Platform.Rendering;
using Skyramp.Quality;
using Level = Skyramp.Quality.QualityAdjuster.DeviceQualityLevel;

namespace Skyramp.Tests.Quality;

public sealed class QualityAdjusterTests
{
    /// <summary>
    /// Stands for the device. Free and Battery are plain fields so a test can change them between
    /// two runs; the default of 4000 MB free leads to UltraHigh at the first evaluation.
    /// </summary>
    sealed class FakeReaders : IDeviceReaders
    {
        public long Free = 4000;
        public BatteryState Battery = BatteryState.None;
        public long TotalMemoryMb() => 8000;
        public long FreeMemoryMb() => Free;
        /// <summary>
        /// Implemented explicitly because the field above already takes the name Battery.
        /// </summary>
        BatteryState IDeviceReaders.Battery() => Battery;
        public float TemperatureC() => -1;
    }

    /// <summary>A governor on a headless engine whose frames last as long as the test says.</summary>
    sealed class Rig : IDisposable
    {
        public readonly ManualClock Clock = new();
        public readonly Engine Engine;
        public readonly FakeReaders Readers = new();
        public readonly QualityAdjuster Q;
        /// <summary>
        /// Sets both how far the clock moves per tick and the frame rate the adjuster sees: 1.0 /
        /// 20 means 20 frames a second. A change applies from the next frame run.
        /// </summary>
        public double FrameSeconds = 1.0 / 60;

        public Rig(bool changeResolution = true, string? gpu = null)
        {
            Engine = new Engine(new EngineOptions { Clock = Clock, RethrowErrors = true, Renderer = gpu == null ? new NullRenderer() : new NamedRenderer(gpu) });
            Q = Engine.CreateObject("Quality").AddComponent(new QualityAdjuster { Readers = Readers, FollowDocument = false });
            // These are set after the component is added but before any tick, so a test can still
            // override them ahead of its first Run.
            Q.EnableQualityAdjuster = Q.KeepCheckingQuality = true;
            Q.ChangeResolution = changeResolution;
            Q.checkInterval = 1f;
        }

        /// <summary>
        /// Ticks in whole frames until the given time is reached, so it can overshoot by up to a
        /// frame. Run(3) takes about 180 ticks at 60 frames a second but only about 60 at 20.
        /// </summary>
        public void Run(double seconds)
        {
            for (double t = 0; t < seconds; t += FrameSeconds)
            {
                Clock.Advance(FrameSeconds);
                Engine.Tick();
            }
        }

        public void Dispose() => Engine.Dispose();
    }

    /// <summary>
    /// Each row separates a cause. Going from 800 to 4000 MB free keeps Low, so recovered memory
    /// does not raise the level; 2500 to 1500 takes High to Medium; and 4000 MB throughout with 20
    /// frames a second still falls to Low, through the frame rate alone.
    /// </summary>
    [Fact]
    public void TheFirstEvaluationMapsFreeMemoryToALevel_AndLaterOnesOnlyLower()
    {
        // (free MB at start, later free MB, later frames a second, level after start, level after the later check)
        (long, long, int, Level, Level)[] rows =
        [
            (400, 400, 60, Level.Poor, Level.Poor),
            (800, 4000, 60, Level.Low, Level.Low),
            (1800, 2500, 60, Level.Medium, Level.Medium),
            (2500, 1500, 60, Level.High, Level.Medium),
            (4000, 1200, 60, Level.UltraHigh, Level.Medium),
            (4000, 4000, 20, Level.UltraHigh, Level.Low),
            (1200, 1200, 25, Level.Medium, Level.Low),
        ];
        foreach (var (start, later, fps, first, then) in rows)
        {
            // Levels only go down within a rig, so each row needs a fresh one.
            using var rig = new Rig();
            rig.Readers.Free = start;
            // Half a second is shorter than the one second check interval, so this level comes
            // from the first evaluation; the three seconds run later leave time for the repeated
            // checks.
            rig.Run(0.5);
            Assert.Equal(first, rig.Q.CurrentQuality);
            rig.Readers.Free = later;
            rig.FrameSeconds = 1.0 / fps;
            rig.Run(3);
            Assert.Equal(then, rig.Q.CurrentQuality);
            // The engine must hold the very object the adjuster exposes, not an equal copy, so
            // whoever fetches it from the engine sees the applied settings.
            Assert.Same(rig.Q.Applied, rig.Engine.Get<RenderQuality>());
        }
    }

    /// <summary>A headless renderer that names its graphics driver, as a window reads it from GL.</summary>
    sealed class NamedRenderer(string gpu) : IRenderer, IQualityRenderer
    {
        readonly NullRenderer inner = new();
        /// <summary>
        /// Keeps a clone, so it shows the settings as they were at the last Apply even if the
        /// caller changes its object afterwards.
        /// </summary>
        public RenderQuality? Last;
        public string GpuName => gpu;
        public bool IsSoftware => GpuKind.IsSoftware(gpu);
        public bool HasMultisampling => false;
        public void Apply(RenderQuality quality) => Last = quality.Clone();
        public int Width => inner.Width;
        public int Height => inner.Height;
        public bool IsHeadless => true;
        public bool CloseRequested => false;
        public void BeginFrame(Color clear) { }
        public void BeginWorld(CameraView camera, RenderSettings settings) { }
        public void DrawMesh(Mesh mesh, System.Numerics.Matrix4x4 world, Color color) { }
        public void EndWorld() { }
        public void DrawRect(RectF rect, Color color, float cornerRadius = 0) { }
        public void DrawRectOutline(RectF rect, Color color, float thickness, float cornerRadius = 0) { }
        public void DrawSector(System.Numerics.Vector2 center, float radius, float startDegrees, float endDegrees, Color color) { }
        public void DrawTriangle(System.Numerics.Vector2 a, System.Numerics.Vector2 b, System.Numerics.Vector2 c, Color color) { }
        public void DrawText(string text, System.Numerics.Vector2 position, float size, Color color, bool bold = false) { }
        public System.Numerics.Vector2 MeasureText(string text, float size, bool bold = false) => inner.MeasureText(text, size, bold);
        public void PushClip(RectF rect) { }
        public void PopClip() { }
        public void EndFrame() { }
        public void TakeScreenshot(string path) { }
        public void Dispose() { }
    }

    /// <summary>
    /// Both renderer names run the same collapse to 20 frames a second and both drop to Low. Only
    /// the graphics card's run also halves the resolution; the software one stays at full scale.
    /// </summary>
    [Fact]
    public void OnASoftwareRendererACollapsedFrameRateAndLowBatteryKeepTheResolution_TheOtherLeversStillWork()
    {
        // (renderer string, scale after the collapse)
        foreach (var (gpu, scale) in new[] { ("llvmpipe (LLVM 15.0.6, 256 bits)", 1f), ("Mesa Intel(R) UHD Graphics 620", 0.5f) })
        {
            using var rig = new Rig(gpu: gpu);
            rig.Q.checkInterval = 2.5f;
            rig.Run(0.5);
            rig.FrameSeconds = 1.0 / 20;
            rig.Run(3);
            Assert.Equal(Level.Low, rig.Q.CurrentQuality); // the level still drops
            Assert.Equal(scale, rig.Q.Applied.ResolutionScale);
            // Applied alone would only show the decision; this shows that the same scale reached
            // the renderer.
            Assert.Equal(scale, ((NamedRenderer)rig.Engine.Renderer).Last!.ResolutionScale);
            Assert.Equal(scale < 1, rig.Q.lowResolution);
        }

        using var battery = new Rig(gpu: "llvmpipe (LLVM 15.0.6, 256 bits)");
        // The checks follow after only half a second, so they rely on the first battery reading
        // coming before this one second interval has passed.
        battery.Q.BatteryCheckSeconds = 1f;
        battery.Readers.Battery = new BatteryState(true, true, 0.15f);
        battery.Run(0.5);
        Assert.True(battery.Q.isBatteryLow);
        Assert.Equal(30, battery.Q.Applied.TargetFrameRate);
        Assert.Equal(1f, battery.Q.Applied.ResolutionScale);
        Assert.True(battery.Engine.Audio.Paused);
    }

    /// <summary>
    /// All three cases end at Low, so the level cannot explain the scale. At 20 frames a second the
    /// resolution is halved if allowed; at 25 it stays full although allowed, as that is not below
    /// the limit.
    /// </summary>
    [Fact]
    public void ACollapsedFrameRateHalvesTheResolution_OnlyWhenAllowed_AndOnlyBelowTargetLessFive()
    {
        foreach (var (fps, allowed, scale) in new[] { (20, true, 0.5f), (20, false, 1f), (25, true, 1f) })
        {
            using var rig = new Rig(changeResolution: allowed);
            rig.Q.checkInterval = 2.5f; // the first check comes once the slow frames have settled
            rig.Run(0.5);
            rig.FrameSeconds = 1.0 / fps;
            rig.Run(3);
            Assert.Equal(Level.Low, rig.Q.CurrentQuality);
            Assert.Equal(scale, rig.Q.Applied.ResolutionScale);
        }
    }

    [Fact]
    public void TheLowMemoryWarningOnlyEverLowers_AndOnlyTheFirstOfARunCounts()
    {
        using var poor = new Rig();
        poor.Readers.Free = 400;
        poor.Run(0.5);
        // The warning takes a rich device down to Low, as shown below, but here that would be a
        // step up from Poor, so the level must stay.
        poor.Q.OnLowMemory();
        Assert.Equal(Level.Poor, poor.Q.CurrentQuality);

        using var rich = new Rig();
        rich.Run(0.5);
        Assert.Equal(Level.UltraHigh, rich.Q.CurrentQuality);
        rich.Q.checkInterval = 1000; // only the warning may act
        rich.Readers.Free = 100; // the poll sees the system nearly out and raises the warning itself
        rich.Run(3);
        // Memory stays low for the whole run, yet the level stops at Low instead of sinking to
        // Poor, so repeated polls of one shortage do not add up.
        Assert.Equal(Level.Low, rich.Q.CurrentQuality);
    }

    [Theory]
    [InlineData(false, Level.UnDefined)]
    [InlineData(true, Level.Low)]
    public void TheStartedQualityControlHeedsTheLowMemoryWarning_EvenWithoutTheChecks(bool started, Level after)
    {
        // Memory runs out in both cases and the adjuster's own checks are off, so the started
        // control is the only difference: without it the level stays UnDefined, with it the
        // warning leads to Low.
        using var rig = new Rig();
        rig.Q.EnableQualityAdjuster = rig.Q.KeepCheckingQuality = false; // no evaluation of its own
        rig.Run(0.5);
        if (started)
        {
            var control = new QualityControl(rig.Q);
            control.Create();
            control.Start();
        }
        rig.Readers.Free = 100;
        rig.Run(3);
        Assert.Equal(after, rig.Q.CurrentQuality);
        Assert.Same(rig.Q, QualityAdjuster.In(rig.Engine)); // the one there, not a second
    }

    [Fact]
    public void LowBatteryWhileDischargingSavesPower_AndChargingGivesBackResolutionAndSound()
    {
        using var rig = new Rig();
        rig.Q.BatteryCheckSeconds = 1f;
        // A volume other than full shows that charging brings back the earlier value and not
        // simply 1.
        rig.Engine.Audio.MasterVolume = 0.8f;
        rig.Readers.Battery = new BatteryState(true, true, 0.15f);
        rig.Run(0.5);
        Assert.True(rig.Q.isBatteryLow);
        Assert.Equal(30, rig.Q.Applied.TargetFrameRate);
        Assert.Equal(0.5f, rig.Q.Applied.ResolutionScale);
        Assert.True(rig.Engine.Audio.Paused);
        Assert.Equal(0f, rig.Engine.Audio.MasterVolume);
        var frozen = rig.Q.CurrentQuality;
        rig.Readers.Free = 100;
        // Called directly so that no interval stands in the way; with 100 MB free, only the power
        // saving state holds the level.
        rig.Q.AdjustQualitySettings("test");
        Assert.Equal(frozen, rig.Q.CurrentQuality); // decisions wait while saving power

        // Memory is restored before the charger, so the checks that resume find no reason to lower
        // the level.
        rig.Readers.Free = 4000;
        // The charge is still 15 percent; only the discharging flag changes, and that alone must
        // end power saving.
        rig.Readers.Battery = new BatteryState(true, false, 0.15f); // plugged in
        rig.Run(1.5);
        Assert.False(rig.Q.isBatteryLow);
        Assert.Equal(1f, rig.Q.Applied.ResolutionScale);
        Assert.Equal(60, rig.Q.Applied.TargetFrameRate);
        Assert.False(rig.Engine.Audio.Paused);
        Assert.Equal(0.8f, rig.Engine.Audio.MasterVolume);
    }

    [Fact]
    public void ThePlayersChoiceSetsThePreset_AndASoftwareRendererNeverMultisamples()
    {
        using var rig = new Rig();
        rig.Run(0.5);
        Assert.True(rig.Q.Applied.Multisampling);
        // The choice goes through the engine's preferences, not through the adjuster, and must
        // take effect within the tenth of a second run next.
        rig.Engine.Prefs.SetInt(RenderQuality.ChoiceKey, (int)Level.Poor);
        rig.Run(0.1);
        Assert.Equal(Level.UltraHigh, rig.Q.CurrentQuality); // the device stays what it is
        Assert.Equal(QualityPresets.For(Level.Poor, false).SceneryDensity, rig.Q.Applied.SceneryDensity);
        Assert.False(rig.Q.Applied.Multisampling);

        Assert.All(Enum.GetValues<Level>(), l => Assert.False(QualityPresets.For(l, softwareRenderer: true).Multisampling));
        // Before a window opens: multisampling only after a graphics card drew the last run, at a level that wants it.
        Assert.False(QualityPresets.MultisamplingAtOpen("", 0, 0));
        Assert.False(QualityPresets.MultisamplingAtOpen("software", 5, 5));
        Assert.True(QualityPresets.MultisamplingAtOpen("hardware", 0, 0));
        Assert.False(QualityPresets.MultisamplingAtOpen("hardware", 0, (int)Level.Medium));
        // Low in the second place is enough to turn multisampling off, even with UltraHigh in the
        // third; with 0 in the second, the line above shows the third deciding.
        Assert.False(QualityPresets.MultisamplingAtOpen("hardware", (int)Level.Low, (int)Level.UltraHigh));
    }
}
