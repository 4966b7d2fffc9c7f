/*
 * Checks how a race's pause reaches analytics and leads to an interstitial request, and how the
 * blur and the camera distance answer to the throttle. Each test builds its own RideFixture, steps
 * the game by hand, then reads the game's state or the events gathered in its MemoryEventSink.
 * Timing is the point of the tests: the ad request comes some frames after the pause, and the
 * effects need seconds on the gas.
 */
using Skyramp.Ads.Analytics;
using Skyramp.Ads.Facade;
using Skyramp.Game.Play;
using Skyramp.Game.State;
using Skyramp.Platform.Input;
using Skyramp.Tests.Ride;

namespace Skyramp.Tests.Play;

public class RaceSpeedAndPauseTests
{
    static MemoryEventSink Reports(RideFixture f) => (MemoryEventSink)f.Game.Ads.EventSink;

    /// <summary>
    /// Both parameters have to sit on the same event. The strings are compared exactly, so they
    /// must match what is reported letter for letter.
    /// </summary>
    static bool PauseInterstitialAsked(RideFixture f) => Reports(f).Events.Any(e =>
        e.Parameters.Any(p => p is { Name: "SubPlaceholder", Value: "LevelPause" }) && e.Parameters.Any(p => p is { Name: "AdFormat", Value: "Interestitial" }));

    [Theory]
    // mode -> the pause is reported and asks for an interstitial
    [InlineData(GameConstants.RaceModeID, true)]
    [InlineData(GameConstants.CareerModeID, false)]
    public void ARacesPauseIsReportedBothWays_AndAsksForAnInterstitialAMomentLater(int mode, bool race)
    {
        var prefs = Platform.Store.PrefStore.InMemory();
        prefs.SetInt(FirstLevel.FinishedKey, 1); // a returning player: a new one's first level has no full-screen ad
        using var f = new RideFixture(mode: mode, level: 1, prefs: prefs);
        f.Level.LevelPause();
        Assert.Equal(0f, f.Engine.Time.TimeScale);
        Assert.False(PauseInterstitialAsked(f));
        f.Game.Step(10); // real time runs on under the pause
        Assert.Equal(race, PauseInterstitialAsked(f));
        f.Level.LevelResume();
        f.Level.LevelResume(); // a second resume is not a second report
        var names = Reports(f).Events.Select(e => e.Name).ToList();
        Assert.Equal(race ? 1 : 0, names.Count(n => n == "game_paused"));
        Assert.Equal(race ? 1 : 0, names.Count(n => n == "game_Resume"));
    }

    [Fact]
    public void APauseResumedAtOnceAsksForNoInterstitial()
    {
        using var f = new RideFixture(mode: GameConstants.RaceModeID, level: 1);
        f.Level.LevelPause();
        f.Level.LevelResume();
        // Twenty steps are twice the wait that brings the request in the test above, so one still
        // pending after the resume would show up here.
        f.Game.Step(20);
        Assert.False(PauseInterstitialAsked(f));
    }

    [Fact]
    public void SpeedLinesAndPullBackComeAfterThreeSecondsOnTheGas_AndGoOffIt()
    {
        using var f = new RideFixture(mode: GameConstants.RaceModeID, level: 1);
        var fx = RacingGameplay.In(f.Engine)!.speedEffects!;
        var rest = fx.CameraDistance;
        f.Game.Input.Hold(Key.Up);
        f.Seconds(2.5f);
        Assert.False(fx.Blur.ActiveSelf);
        Assert.Equal(rest, fx.CameraDistance);
        f.Seconds(1.5f);
        // Velocity times 3.6 turns metres per second into km/h. Checked first, so that a slow bike
        // is not mistaken for a broken effect.
        Assert.True(fx.bike.body.Velocity.Length() * 3.6f > RaceSpeedEffects.BlurSpeedKmh, "the bike never got up to speed");
        Assert.True(fx.Blur.ActiveSelf);
        // Four seconds on the gas are about one past the threshold: the camera has begun to move
        // but has not jumped to its limit.
        Assert.InRange(fx.CameraDistance, rest + 0.1f, rest + 0.5f);
        f.Seconds(20);
        Assert.Equal(fx.maxCamDis, fx.CameraDistance); // never past the farthest
        f.Game.Input.Release(Key.Up);
        f.Seconds(1);
        Assert.False(fx.Blur.ActiveSelf);
        // ReturnRate is distance per second, so one second off the gas takes one ReturnRate from
        // the farthest distance, give or take 0.05.
        Assert.InRange(fx.CameraDistance, fx.maxCamDis - RaceSpeedEffects.ReturnRate - 0.05f, fx.maxCamDis - RaceSpeedEffects.ReturnRate + 0.05f);
        f.Seconds(10);
        Assert.Equal(rest, fx.CameraDistance);
    }
}
