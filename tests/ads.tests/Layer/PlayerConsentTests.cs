/*
 * Covers how a consent answer becomes the consent in force and who is told about it. The tests
 * script the consent service, let it answer, and then drain the main-thread queue by hand, because
 * the answer has no effect until RunPending. Request is followed by Take to put an answer in
 * force, while Change applies the answer itself and reports to the ad network.
 */
using Skyramp.Ads.Layer;
using Skyramp.Ads.Services;
using Skyramp.Tests.Facade;

namespace Skyramp.Tests.Layer;

public class PlayerConsentTests
{
    /// <summary>
    /// Granted follows CanRequestAds and not the status: Obtained with false still gives no
    /// consent. The GDPR flag follows the status alone and is false just for NotRequired, so
    /// Unknown counts as applying.
    /// </summary>
    [Theory]
    [InlineData(ConsentStatus.Obtained, true, true, true)]
    [InlineData(ConsentStatus.NotRequired, true, true, false)]
    [InlineData(ConsentStatus.Unknown, true, true, true)]
    [InlineData(ConsentStatus.Required, true, false, true)]
    [InlineData(ConsentStatus.Obtained, false, false, true)]
    public void AnAnswerPutsConsentInForce_OnTheMainThread_AndPassesItToAttribution(ConsentStatus status, bool canRequestAds, bool granted, bool gdprApplies)
    {
        var queue = new MainThreadQueue(_ => { });
        var service = new ScriptedConsent();
        var consent = new PlayerConsent(service, queue, _ => { });
        (bool, bool)? passed = null;
        consent.ToAttribution = (gdpr, given) => passed = (gdpr, given);
        ConsentAnswer? answered = null;
        consent.Request(() => { }, a => { consent.Take(a); answered = a; });

        service.Answer(new ConsentAnswer(status, canRequestAds), fromWorker: true);
        Assert.Null(answered); // not inside the service's callback
        queue.RunPending();
        Assert.NotNull(answered);
        Assert.Equal(granted, consent.Granted);
        Assert.Equal((gdprApplies, granted), passed);
    }

    [Fact]
    public void AChangedAnswerReachesTheAdNetwork_AndAFormErrorKeepsTheConsentInForce()
    {
        var queue = new MainThreadQueue(_ => { });
        var service = new ScriptedConsent();
        var lines = new List<string>();
        var consent = new PlayerConsent(service, queue, lines.Add);
        var network = new List<bool>();
        consent.ToAdNetwork = network.Add;
        var told = new List<bool>();

        consent.Change(told.Add);
        service.Answer(new ConsentAnswer(ConsentStatus.Required, CanRequestAds: false));
        queue.RunPending();
        Assert.False(consent.Granted);
        Assert.Equal([false], network);

        // This answer carries CanRequestAds true while the consent in force is false. Had the
        // error been taken as an answer, Granted would turn true and the network would get a
        // second entry; the caller is still told, with the old value.
        consent.Change(told.Add);
        service.Answer(new ConsentAnswer(ConsentStatus.Unknown, true, "form failed", FormError: true));
        queue.RunPending();
        Assert.False(consent.Granted);
        Assert.Equal([false], network); // an error is no answer
        Assert.Equal([false, false], told);
        Assert.Contains(lines, l => l.Contains("form failed"));
    }
}
