/*
 * Checks coroutines, delayed calls and the physics step against a clock moved by hand. Make
 * supplies an engine and a Timed behaviour whose routines and callbacks write to its Log, so the
 * list shows both what ran and in which order. Scaled waits and Invoke follow TimeScale, real-time
 * waits do not, and physics advances in steps of 0.02 s however long the frames are.
 */
using System.Collections;
using Skyramp.Platform.Core;

namespace Skyramp.Tests.Core;

public class TimeAndRoutineTests
{
    sealed class Timed : Behaviour
    {
        public readonly List<string> Log = [];
        public IEnumerator Scaled(float s) { yield return new WaitForSeconds(s); Log.Add("scaled"); }
        public IEnumerator Real(float s) { yield return new WaitForSecondsRealtime(s); Log.Add("real"); }
        public IEnumerator Frames() { Log.Add("f0"); yield return null; Log.Add("f1"); yield return null; Log.Add("f2"); }
        /// <summary>
        /// Yielding another enumerator makes the engine run it to its end before this one goes on,
        /// so "inner" comes before "outer-end".
        /// </summary>
        public IEnumerator Outer() { Log.Add("outer"); yield return Inner(); Log.Add("outer-end"); }
        IEnumerator Inner() { yield return new WaitForSeconds(0.5f); Log.Add("inner"); }
        public IEnumerator Fixed() { yield return new WaitForFixedUpdate(); Log.Add($"fixed@{Time.FixedTime:0.00}"); }
        public void Fire() => Log.Add($"fire@{Time.Time:0.00}");
        public void Tick() => Log.Add("tick");
    }

    /// <summary>
    /// The caller owns the engine and must dispose it; a deconstructed tuple cannot be declared
    /// with using, hence the extra variable in each test.
    /// </summary>
    static (TestEngine, Timed) Make()
    {
        var t = new TestEngine();
        var b = t.Engine.CreateObject("timed").AddComponent<Timed>();
        return (t, b);
    }

    [Fact]
    public void TimeScaleZeroHoldsScaledWaitsAndDelayedCalls_ButNotRealTimeWaits()
    {
        var (t, b) = Make();
        using var _ = t;
        b.StartCoroutine(b.Scaled(1f));
        b.StartCoroutine(b.Real(1f));
        b.Invoke(b.Fire, 1f);
        t.Engine.Time.TimeScale = 0;
        // 90 frames are 1.5 s of real time, enough for the one-second real wait and nothing for
        // the scaled ones.
        t.Frames(90);
        Assert.Equal(["real"], b.Log);
        Assert.Equal(0, t.Engine.Time.Time);
        Assert.True(t.Engine.Time.UnscaledTime >= 1.49);
        t.Engine.Time.TimeScale = 1;
        t.Frames(61);
        Assert.Equal(["real", "scaled", "fire@1.00"], b.Log); // due after one second of scaled time
    }

    [Fact]
    public void NullWaitsOneFrame_AndNestedRoutinesResumeTheirCaller()
    {
        var (t, b) = Make();
        using var _ = t;
        b.StartCoroutine(b.Frames());
        Assert.Equal(["f0"], b.Log); // runs to its first wait inside the call
        t.Frame();
        Assert.Equal(["f0", "f1"], b.Log);
        t.Frame();
        Assert.Equal(["f0", "f1", "f2"], b.Log);

        b.Log.Clear();
        b.StartCoroutine(b.Outer());
        // Half a second is 30 frames, and one more allows for rounding.
        t.Frames(31);
        Assert.Equal(["outer", "inner", "outer-end"], b.Log);
    }

    [Fact]
    public void RoutinesStopWithTheirObject_AndWhenStopped()
    {
        var (t, b) = Make();
        using var _ = t;
        b.StartCoroutine(b.Scaled(0.1f));
        // Deactivating the object ends its routines for good; activating it again does not bring
        // them back.
        b.GameObject.SetActive(false);
        b.GameObject.SetActive(true);
        b.StopCoroutine(b.StartCoroutine(b.Scaled(0.1f)));
        t.Frames(30);
        Assert.Empty(b.Log);
    }

    [Fact]
    public void DelayedCallsCanBeCancelled_AndRepeat()
    {
        var (t, b) = Make();
        using var _ = t;
        b.Invoke(b.Fire, 0.5f);
        Assert.True(b.IsInvoking(b.Fire));
        b.CancelInvoke(b.Fire);
        Assert.False(b.IsInvoking(b.Fire));
        b.InvokeRepeating(b.Tick, 0.1f, 0.25f);
        // One second covers four calls, as the fifth is due at 1.1 s.
        t.Frames(60);
        Assert.Equal(4, b.Log.Count(l => l == "tick")); // 0.1, 0.35, 0.6, 0.85
        Assert.DoesNotContain(b.Log, l => l.StartsWith("fire", System.StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(1.0 / 60, 50)]   // 60 fps: one step every 1.2 frames
    [InlineData(1.0 / 30, 50)]   // 30 fps: some frames carry two steps
    [InlineData(1.0 / 144, 50)]  // 144 fps: many frames carry none
    public void OneSecondOfFramesRunsFiftyPhysicsSteps_AtAnyFrameRate(double frame, int steps)
    {
        var t = new TestEngine();
        using var _ = t;
        var journal = new List<string>();
        t.Engine.CreateObject("r").AddComponent(new Recorder { Journal = journal });
        t.Frame(0); // wakes and starts
        // The small margin keeps rounding in the sum from adding a frame: sixty additions of 1/60
        // may end just under 1.
        for (double s = 0; s < 1.0 - 1e-9; s += frame) t.Frame(frame);
        // One step fewer is accepted because the fiftieth is due right at the end of the second,
        // where rounding can hold it back.
        Assert.InRange(journal.Count(j => j.EndsWith("FixedUpdate", System.StringComparison.Ordinal)), steps - 1, steps);
    }

    [Fact]
    public void AStallCountsAsAThirdOfASecond_AndFixedWaitsResumeAfterAStep()
    {
        var (t, b) = Make();
        using var _ = t;
        b.StartCoroutine(b.Fixed());
        t.Frame(0.001); // too short for a step
        Assert.Empty(b.Log);
        // With the 0.001 s before it this makes 0.021 s, just enough for one step.
        t.Frame(0.02);
        Assert.Single(b.Log);
        // Uncapped, five seconds would owe 250 physics steps at once.
        t.Frame(5.0);
        Assert.Equal(1f / 3f, t.Engine.Time.UnscaledDeltaTime, 4);
    }
}
