using Skyramp.Game.Ride;

namespace Skyramp.Tests.Ride;

public class FlipDetectorTests
{
    /// <summary>Feeds a rotation from start by total degrees in steps of a given size; returns the flips counted.</summary>
    static (int Back, int Front) Spin(float start, float total, float step)
    {
        var d = new FlipDetector();
        int back = 0, front = 0;
        var n = (int)MathF.Ceiling(MathF.Abs(total) / step);
        for (int i = 0; i <= n; i++)
        {
            var (b, f) = d.Step(start + total * Math.Min(1f, i / (float)n));
            back += b;
            front += f;
        }
        return (back, front);
    }

    [Theory]
    // start, total turn, degrees per step, back flips, front flips
    [InlineData(0, 360, 2, 1, 0)]      // one slow back flip
    [InlineData(0, 360, 30, 1, 0)]     // fast: each step jumps over the 10-degree windows
    [InlineData(0, 360, 150, 1, 0)]    // very fast, still once
    [InlineData(0, -360, 2, 0, 1)]     // one front flip
    [InlineData(0, -360, 45, 0, 1)]
    [InlineData(0, 720, 25, 2, 0)]     // two back flips in one jump
    [InlineData(0, 120, 2, 0, 0)]      // a steep wheelie is no flip
    [InlineData(0, 330, 5, 1, 0)]      // 150 arms, 330 completes
    [InlineData(170, 200, 5, 1, 0)]    // armed on the way, 20 degrees short of upright still counts at 330
    public void FlipsCountOncePerTurn_AtAnyStepSize(float start, float total, float step, int back, int front) =>
        Assert.Equal((back, front), Spin(start, total, step));

    [Fact]
    public void PassingTheUpsideDownWindowTwiceBeforeUprightCountsOneFlip()
    {
        var d = new FlipDetector();
        float[] path = [0, 100, 150, 212, 180, 212, 250, 300, 330, 340, 10];
        var total = path.Select(z => d.Step(z)).Aggregate((0, 0), (a, b) => (a.Item1 + b.Back, a.Item2 + b.Front));
        Assert.Equal((1, 0), total);
    }

    [Fact]
    public void ATurnMadeOnTheGroundIsNoFlip()
    {
        // Armed upside down in the air, then righted while lying on a deck: nothing counts, and the next
        // jump starts disarmed.
        var d = new FlipDetector();
        foreach (var z in new float[] { 0, 90, 150, 180 }) d.Step(z);
        Assert.True(d.Armed);
        var onGround = new float[] { 180, 150, 90, 40, 10, 0 }.Select(z => d.Step(z, airborne: false)).ToList();
        Assert.All(onGround, r => Assert.Equal((0, 0), r));
        Assert.Equal((0, 0), d.Step(350));
    }
}
