/*
 * Runs the splash's start-up through an AdFixture and checks that the consent step, the remote
 * chain and the change to the menu each happen once. ScriptedConsent keeps the callback it is
 * handed when consent is asked, and the test calls Answer later to decide what is answered, when
 * and on which thread. StartupDocs builds configuration documents with an app-open record. The
 * tests advance frames by hand, then compare public state with the number of matching log lines,
 * so a step that ran twice shows up as a count of 2.
 */
using Skyramp.Ads.Networks.Simulated;
using Skyramp.Ads.Services;
using P = Skyramp.Ads.Facade.Ravenquill.Placeholders;

namespace Skyramp.Tests.Facade;

/// <summary>A consent service the test answers by hand, from the main thread or from a worker.</summary>
sealed class ScriptedConsent : IConsentService
{
    /// <summary>
    /// Holds the callback from the latest Request or Change. Answering does not clear it, so Asked
    /// stays true afterwards and a second Answer would invoke the same callback again.
    /// </summary>
    Action<ConsentAnswer>? pending;
    public bool Asked => pending != null;

    /// <summary>
    /// Stores the callback without answering, which leaves the start-up waiting until the test
    /// calls Answer. The form-showing callback is not invoked.
    /// </summary>
    public void Request(bool underAgeOfConsent, Action formShowing, Action<ConsentAnswer> answered) => pending = answered;
    public void Change(Action<ConsentAnswer>? answered = null) => pending = answered;

    public void Answer(ConsentAnswer answer, bool fromWorker = false)
    {
        var a = pending ?? throw new InvalidOperationException("consent was never asked");
        // Waiting for the worker means the answer has been delivered before the test runs its next
        // frame, so the order stays fixed although the callback ran on another thread.
        if (fromWorker) Task.Run(() => a(answer)).Wait();
        else a(answer);
    }
}

/// <summary>
/// The edits work on the text that Docs.Build returns. Insert(1, ...) puts the record right after
/// the first character, and its trailing comma joins it to what follows. The Replace needs the
/// exact text of the timer entry; if that changes, the wait value is silently left out.
/// </summary>
static class StartupDocs
{
    /// <summary>A document with an app-open record.</summary>
    public static string WithOpenAds(int network, bool launch, bool resume = false, int launchSession = 1, int resumeSession = 1, bool preload = false, int wait = 7) =>
        Docs.Build(inter: 1, rv: 1, rvInterOn: false).Insert(1, $$"""
          "OpenAds": { "OpenAd": { "Enabled": true, "Network": {{network}}, "ShowOnLaunch": {{(launch ? "true" : "false")}}, "ShowOnResume": {{(resume ? "true" : "false")}},
            "PreLoadOpenAd": {{(preload ? "true" : "false")}}, "LaunchOpenAdSessionNumber": {{launchSession}}, "ResumeOpenAdSessionNumber": {{resumeSession}} } },
        """).Replace("\"SDK_adTimerInter\": 0", $"\"SDK_adTimerInter\": 0, \"SDKmaxWaitToShowOpenAd\": {wait}");
}

/// <summary>The splash's start-up: consent with its fail-safe, the remote chain and the menu, each once.</summary>
[Collection("Ravenquill")]
public class StartupTests
{
    public enum Answer { Granted, Required, MayNotRequestAds, Error, Late, RacingFailSafe, Never }

    /// <summary>
    /// Counts lines that contain the text anywhere, over the whole run, so the fragment must not
    /// occur in another message.
    /// </summary>
    static int Count(AdFixture f, string line) => f.LogLines.Count(l => l.Contains(line));

    [Theory]
    [InlineData(Answer.Granted, true, false)]
    [InlineData(Answer.Required, false, false)]
    [InlineData(Answer.MayNotRequestAds, false, false)] // used to stop the start for good: the menu never came
    [InlineData(Answer.Error, true, false)]
    [InlineData(Answer.Late, true, true)]             // after the fail-safe: ignored
    [InlineData(Answer.RacingFailSafe, true, true)]   // from a worker in the fail-safe's frame: one outcome
    [InlineData(Answer.Never, true, true)]
    public void EveryConsentOutcomeStartsTheRemoteChainOnce_AndTheMenuComes(Answer answer, bool consent, bool failSafe)
    {
        var service = new ScriptedConsent();
        using var f = new AdFixture(consent: service, init: false);
        Assert.True(service.Asked);
        Assert.Equal("Splash", f.Engine.Scenes.ActiveScene!.Name);
        // Base for the fail-safe's 5 seconds, which the racing case below counts from.
        var start = f.Engine.Time.Time;
        switch (answer)
        {
            case Answer.Granted: service.Answer(new(ConsentStatus.Obtained, true), fromWorker: true); break;
            case Answer.Required: service.Answer(new(ConsentStatus.Required, true)); break;
            case Answer.MayNotRequestAds: service.Answer(new(ConsentStatus.Required, false)); break;
            case Answer.Error: service.Answer(new(ConsentStatus.Unknown, false, "no network")); break;
            case Answer.Late:
                // Six seconds lie past the 5-second fail-safe. The answer then says Required,
                // which would give false, so a final value of true proves it was ignored.
                f.Seconds(6);
                service.Answer(new(ConsentStatus.Required, true));
                break;
            // Steps until the clock reaches about 4.992 s after the start. The margin of 1/120 s
            // keeps rounding in the frame times from pushing the loop a frame beyond the 5-second
            // mark.
            case Answer.RacingFailSafe:
                while (f.Engine.Time.Time < start + 5 - 1.0 / 120) f.Frames();
                service.Answer(new(ConsentStatus.Required, true), fromWorker: true);
                break;
        }
        // Long enough for the fail-safe to expire in the Never case too, which has no branch in
        // the switch.
        f.Seconds(8);
        Assert.Equal("MainMenu", f.Engine.Scenes.ActiveScene!.Name);
        Assert.Equal(consent, f.Ads.consentValue);
        Assert.Equal(failSafe, f.Ads.ConsentFailSafeApplied);
        Assert.Equal(1, Count(f, "Call Sent to Initialize Firebase Method"));
        Assert.Equal(1, Count(f, "CanCallStartupScene from"));
        Assert.Equal(consent, ((SimulatedMaxNetwork)f.Ads.MaxNetwork).HasUserConsent);
    }

    [Fact]
    public void ARetryAfterTheStartCompletedRunsNothingAgain()
    {
        using var f = new AdFixture(Docs.Build(gate: 30));
        f.Loaded();
        Assert.Equal("MainMenu", f.Engine.Scenes.ActiveScene!.Name);
        // Start-up has already set this time by now. Running the start again would shift it, so
        // the value must stay exactly the same.
        var gate = f.Ads.lastAdShownTime;
        f.Ads.InitializeFirebase(true); // the no-internet dialog's retry
        f.Ads.StartFirebaseInitializations();
        f.Seconds(8);
        Assert.Equal(gate, f.Ads.lastAdShownTime); // not moved back a second time
        Assert.Equal(1, Count(f, "FirebaseFetchData RM :Complete:"));
        Assert.Equal(1, Count(f, "Init Max SDK Call Started"));
        Assert.Equal(1, Count(f, "Call sent to Show MainMenu from"));
    }

    [Fact]
    public void OfflineTheMenuComesAtOnce_AndTheRetryOnlineAppliesTheRemoteValuesOnce()
    {
        // With no frames run and no init, the network can be made unreachable before the start-up
        // looks at it.
        using var f = new AdFixture(Docs.Build(gate: 30), frames: 0, init: false);
        f.Network.IsReachable = false;
        f.Seconds(1);
        Assert.Equal("MainMenu", f.Engine.Scenes.ActiveScene!.Name);
        Assert.Equal(1, f.Ads.adTimerInter); // the run's value until the remote values come
        f.Network.IsReachable = true;
        f.Ads.InitializeFirebase(true);
        f.Seconds(1);
        // The second retry comes after the first has had a second to finish, so the counts below
        // show that applied values are not fetched or applied again.
        f.Ads.InitializeFirebase(true);
        f.Seconds(1);
        Assert.Equal(30, f.Ads.adTimerInter);
        Assert.Equal(1, Count(f, "FirebaseFetchData RM :Complete:"));
        Assert.Equal(1, Count(f, "Init Max SDK Call Started"));
    }
}
