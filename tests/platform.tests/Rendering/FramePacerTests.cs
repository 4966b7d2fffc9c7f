using Skyramp.Platform.Rendering;
using Xunit;

namespace Skyramp.Tests.Rendering;

public class FramePacerTests
{
    /// <summary>Frames finishing at the given times (ms) under a 50 fps cap, and the waits they are given (ms).</summary>
    [Theory]
    // quick frames wait out the rest of their 20 ms, measured from the schedule, not from when they ended
    [InlineData(new double[] { 0, 5, 24, 45 }, new double[] { 0, 15, 16, 15 })]
    // a frame a little late waits less next time, so the rate holds on average
    [InlineData(new double[] { 0, 23, 30 }, new double[] { 0, 0, 10 })]
    // a frame later than a whole period starts a new schedule rather than rushing the frames after it
    [InlineData(new double[] { 0, 70, 75 }, new double[] { 0, 0, 15 })]
    public void Waits_keep_the_schedule(double[] endsMs, double[] waitsMs)
    {
        var pacer = new FramePacer { TargetFrameRate = 50 };
        var now = 0.0;
        for (int i = 0; i < endsMs.Length; i++)
        {
            now = Math.Max(now, endsMs[i] / 1000);
            var wait = pacer.WaitAfterFrame(now);
            Assert.Equal(waitsMs[i], wait * 1000, 6);
            now += wait;
        }
    }

    [Fact]
    public void No_cap_never_waits_and_a_new_cap_starts_fresh()
    {
        var pacer = new FramePacer { TargetFrameRate = 0 };
        Assert.Equal(0, pacer.WaitAfterFrame(1.0));
        Assert.Equal(0, pacer.WaitAfterFrame(1.001));
        pacer.TargetFrameRate = 30;
        Assert.Equal(0, pacer.WaitAfterFrame(2.0));
        Assert.Equal(1 / 30.0, pacer.WaitAfterFrame(2.0), 9);
    }
}
