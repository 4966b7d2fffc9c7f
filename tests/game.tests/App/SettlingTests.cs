using Skyramp.App;

namespace Skyramp.Tests.App;

public class SettlingTests
{
    static Func<IReadOnlyDictionary<string, Figure>?> Rounds(params double[] medians)
    {
        var n = 0;
        return () => n < medians.Length ? new Dictionary<string, Figure> { ["frame"] = new(medians[n++], "us"), ["tail"] = new(n * 100.0, "us") } : null;
    }

    [Theory]
    // A figure still falling as the runtime optimises is not taken while two rounds apart; the round that agrees is.
    [InlineData(new[] { 200.0, 120.0, 60.0, 46.0, 45.0, 99.0 }, 5, true, 45.0)]
    // Two rounds that agree at once still need the second.
    [InlineData(new[] { 50.0, 50.0, 10.0 }, 2, true, 50.0)]
    // Never agreeing: the last round stands, said to be unsettled.
    [InlineData(new[] { 100.0, 50.0, 100.0 }, 3, false, 100.0)]
    public void RoundsRepeatUntilTwoInARowAgree(double[] medians, int rounds, bool settled, double taken)
    {
        var outcome = new Settling(tolerance: 0.05, minRounds: 2, maxRounds: 3 + (settled ? 3 : 0)).Run(Rounds(medians), ["frame"]);
        Assert.NotNull(outcome);
        Assert.Equal((rounds, settled, taken), (outcome.Rounds, outcome.Settled, outcome.Figures["frame"].Value));
    }

    [Fact]
    public void AFailedRoundFailsTheWhole_AndAMissingFigureNeverCountsAsAgreeing()
    {
        Assert.Null(new Settling().Run(Rounds(10.0), ["frame"]));
        var outcome = new Settling(maxRounds: 3).Run(Rounds(10.0, 10.0, 10.0), ["frame", "absent"]);
        Assert.False(outcome!.Settled);
    }
}
