/*
 * Makes each MAX load fail and measures when the next request goes out, by counting AdRequest
 * events while stepping the game clock. One test checks the doubling delays up to 64 seconds and
 * that they stand still at time scale 0; the other checks that refused shows add no extra loads.
 */
namespace Skyramp.Tests.Formats;

/// <summary>MAX failures retry with a growing delay of game time, which a pause holds.</summary>
[Collection("Ravenquill")]
public class BackoffTests
{
    [Theory]
    [InlineData("Interestitial")]
    [InlineData("RewardedVideo")]
    public void MaxLoadFailuresRetryAfter2_4_8_16_32_64_64Seconds_AndAPauseHoldsTheWait(string format)
    {
        using var f = new AdFixture(Docs.Build(inter: 1, rv: 1, rvInterOn: false), max: AdFixture.Quick with { LoadError = "timeout", LoadSeconds = 0 });
        var requests = new List<double>();
        // Filters by format, since both formats load in the same run and have their own retries.
        int Requests() => f.Events.Events.Count(e => e.Name == "AdRequest" && e.Parameters.Any(p => p.Name == "AdFormat" && (string)p.Value == format));
        void Until(double gameSeconds)
        {
            // Takes an absolute game time and looks after each frame, so a request's time is
            // accurate to one frame.
            while (f.Engine.Time.Time < gameSeconds)
            {
                var before = Requests();
                f.Frames();
                if (Requests() > before) requests.Add(f.Engine.Time.Time);
            }
        }
        Until(10);
        f.Engine.Time.TimeScale = 0; // paused: the next retry waits
        var pausedAt = requests.Count;
        // 200 seconds exceed the longest delay of 64, so a retry timer that ignored the time scale
        // would fire here.
        f.Seconds(200);
        Assert.Equal(pausedAt, Requests());
        f.Engine.Time.TimeScale = 1;
        // The delays add up to 190 seconds. The 10 cover the time before the pause and the 5 leave
        // slack, so the clock runs to 205.
        Until(10 + 2 + 4 + 8 + 16 + 32 + 64 + 64 + 5);
        var gaps = requests.Zip(requests.Skip(1), (a, b) => b - a).ToArray();
        Assert.True(gaps.Length >= 7, $"only {gaps.Length} retries");
        double[] expected = [2, 4, 8, 16, 32, 64, 64];
        for (int i = 0; i < 7; i++)
            Assert.True(Math.Abs(gaps[i] - expected[i]) < 0.1, $"retry {i + 1} after {gaps[i]:0.00} s, not {expected[i]}");
    }

    /// <summary>A refused show asks for a load; while MAX is backing off that must join the one chain, not start another.</summary>
    [Theory]
    [InlineData("Interestitial")]
    [InlineData("RewardedVideo")]
    public void RefusedShowsWhileMaxKeepsFailing_KeepOneRetryChain(string format)
    {
        using var f = new AdFixture(Docs.Build(inter: 1, rv: 1, rvInterOn: false), max: AdFixture.Quick with { LoadError = "timeout", LoadSeconds = 0 });
        int Requests() => f.Events.Events.Count(e => e.Name == "AdRequest" && e.Parameters.Any(p => p.Name == "AdFormat" && (string)p.Value == format));
        f.Seconds(1);
        var start = f.Engine.Time.Time;
        var before = Requests();
        // Asks about every 3 seconds, roughly 40 times. If each refusal started a load, the count
        // would be near 40 instead of 5.
        while (f.Engine.Time.Time < start + 120)
        {
            if (format == "Interestitial") Assert.False(f.Ads.ShowInterestitial(Skyramp.Ads.Facade.Ravenquill.Placeholders.LevelComplete, "t"));
            else f.Ads.showRewardedVideoAds(Skyramp.Ads.Facade.Ravenquill.Placeholders.Reward, "t", null);
            f.Seconds(3);
        }
        // One chain from about 1 s: retries 2, 4, 8, 16, 32, 64 s apart fall at 3, 7, 15, 31, 63 and 127 s.
        var loads = Requests() - before;
        // The first request was counted before the loop, so the retries at 3, 7, 15, 31 and 63 s
        // give 5. The range allows one either way for timing at the edges.
        Assert.InRange(loads, 4, 6);
    }
}
