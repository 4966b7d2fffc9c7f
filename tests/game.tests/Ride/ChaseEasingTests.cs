using Skyramp.Game.Ride;

namespace Skyramp.Tests.Ride;

public class ChaseEasingTests
{
    [Theory]
    // from, damping·dt, expected: the shorter arc, a fraction of the way, never past the wanted heading
    [InlineData(200f, 0.5f, 122.5f)]   // down through 180 toward 45, not up through 360
    [InlineData(350f, 0.5f, 17.5f)]    // across 0 the short way
    [InlineData(10f, 0.5f, 27.5f)]
    [InlineData(200f, 1f, 45f)]        // a step of a whole fraction lands on it
    [InlineData(200f, 7f, 45f)]        // a very long frame lands on it too, never past it
    [InlineData(200f, 0f, 200f)]       // a zero step stays
    [InlineData(225.5f, 0.25f, 270.375f)] // just past the far side (179.5 degrees away): the short way is up through 360
    public void TheHeading_EasesTowardTheWantedHeading_TheShortWayRound(float from, float step, float expected)
    {
        var h = ChaseEasing.Heading(from, 45f, step, 1f);
        Assert.Equal(expected, h, 3);
    }

    [Fact]
    public void AHeadingFrom200_PassesThrough180And120_NeverThrough360()
    {
        var h = 200f;
        var seen = new List<float>();
        for (int i = 0; i < 600; i++) seen.Add(h = ChaseEasing.Heading(h, 45f, 3f, 1 / 60f));
        Assert.All(seen, s => Assert.InRange(s, 45f, 200f));
        Assert.Contains(seen, s => s is > 175 and < 185);
        Assert.Contains(seen, s => s is > 115 and < 125);
        Assert.Equal(45f, seen[^1], 2);
    }

    [Fact]
    public void TheHeight_EasesByAFraction_ClampedToTheWantedHeight()
    {
        Assert.Equal(5f, ChaseEasing.Height(0, 10, 2, 0.25f), 4);
        Assert.Equal(10f, ChaseEasing.Height(0, 10, 2, 3f), 4);
    }
}
