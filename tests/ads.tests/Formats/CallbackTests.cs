/*
 * Checks how a shown full-screen ad reports its end to the caller, for interstitials, rewarded
 * videos and rewarded interstitials. Each test loads ads with chosen network settings, shows one,
 * closes it with WatchAndClose and advances frames until the callback has run. Counters, not
 * flags, record the callbacks, so a second call is caught. Further tests repeat an old close
 * during the next ad and send notifications from a worker thread.
 */
using P = Skyramp.Ads.Facade.Ravenquill.Placeholders;

namespace Skyramp.Tests.Formats;

/// <summary>Every shown request ends exactly once, in a later frame on the main thread, with its callback or its failure.</summary>
[Collection("Ravenquill")]
public class CallbackTests
{
    public enum Ask { Interstitial, Rewarded, RewardedInterstitial }
    public enum End { WatchedToTheEnd, ClosedEarly, DisplayFails }

    [Theory]
    // what is asked, on which network, how the ad ends, notification order -> completed, failed
    [InlineData(Ask.Interstitial, 1, End.WatchedToTheEnd, false, 1, 0)]
    [InlineData(Ask.Interstitial, 2, End.WatchedToTheEnd, false, 1, 0)]
    [InlineData(Ask.Interstitial, 1, End.DisplayFails, false, 1, 0)]          // the game goes on: its closed callback runs
    [InlineData(Ask.Interstitial, 2, End.DisplayFails, false, 1, 0)]
    [InlineData(Ask.Rewarded, 1, End.WatchedToTheEnd, false, 1, 0)]
    [InlineData(Ask.Rewarded, 2, End.WatchedToTheEnd, false, 1, 0)]
    [InlineData(Ask.Rewarded, 1, End.ClosedEarly, false, 0, 1)]               // a skipped MAX video earns nothing
    [InlineData(Ask.Rewarded, 2, End.ClosedEarly, false, 0, 1)]
    [InlineData(Ask.Rewarded, 1, End.WatchedToTheEnd, true, 1, 0)]            // the reward may come after the close
    [InlineData(Ask.Rewarded, 2, End.WatchedToTheEnd, true, 1, 0)]
    [InlineData(Ask.Rewarded, 1, End.DisplayFails, false, 0, 1)]
    [InlineData(Ask.Rewarded, 2, End.DisplayFails, false, 0, 1)]
    [InlineData(Ask.RewardedInterstitial, 2, End.WatchedToTheEnd, false, 1, 0)]
    [InlineData(Ask.RewardedInterstitial, 2, End.ClosedEarly, false, 0, 1)]
    [InlineData(Ask.RewardedInterstitial, 2, End.DisplayFails, false, 0, 1)]
    public void AShownRequestEndsOnce(Ask ask, int network, End end, bool rewardAfterClose, int completed, int failed)
    {
        // A rate of 1 makes each display fail and 0 makes none fail. Both networks get the same
        // settings, so the row's network number alone decides which one is exercised.
        var net = AdFixture.Quick with { RewardAfterClose = rewardAfterClose, DisplayFailRate = end == End.DisplayFails ? 1 : 0 };
        using var f = new AdFixture(Docs.Build(inter: network, rv: network), max: net, admob: net);
        f.Loaded();
        int done = 0, fail = 0, frame = -1;
        void Done() { done++; frame = f.Engine.Time.FrameCount; }
        // ShowInterestitial returns whether it showed and takes no failure callback, so fail stays
        // 0 for it. The other two return nothing, and Run wraps them so that the branches of the
        // switch share a type.
        var shown = ask switch
        {
            Ask.Interstitial => f.Ads.ShowInterestitial(P.LevelComplete, "NoThanks", Done),
            Ask.Rewarded => Run(() => f.Ads.showRewardedVideoAds(P.Reward, "DoubleReward", Done, () => fail++)),
            _ => Run(() => f.Ads.showRVInter(P.Reward, "NOSBoost", Done, () => fail++)),
        };
        Assert.True(shown);
        // Holds for a failing display too: the failure is reported in a later frame, so the caller
        // can finish its own work first.
        Assert.Equal((0, 0), (done, fail)); // never inside the call
        // A display failure leaves no ad on the screen to watch or close.
        if (end != End.DisplayFails) f.WatchAndClose(toTheEnd: end == End.WatchedToTheEnd);
        f.Seconds(2);
        Assert.Null(f.Screen);
        // The hold on the engine must be released after each kind of ending, or the game would
        // stay stopped.
        Assert.False(f.Engine.Hold.IsHeld);
        Assert.Equal((completed, failed), (done, fail));
        f.Seconds(30); // nothing runs a second time
        Assert.Equal((completed, failed), (done, fail));
        Assert.Empty(f.Engine.Errors);
    }

    [Theory]
    [InlineData(Ask.Interstitial)]
    [InlineData(Ask.Rewarded)]
    [InlineData(Ask.RewardedInterstitial)]
    public void ALateRepeatOfAnEarlierClose_NeitherCallsBackAgainNorEndsTheNextRequest(Ask ask)
    {
        // The first close is sent again 5 seconds later. The test waits 3 seconds, shows the next
        // ad and waits 2.5 more, so the repeat lands about half a second before the 5.5-second
        // mark.
        var net = AdFixture.Quick with { CloseRepeatedAfterSeconds = 5 };
        using var f = new AdFixture(Docs.Build(inter: 2, rv: 2), max: net, admob: net);
        f.Loaded();
        int firstDone = 0, firstFailed = 0, nextDone = 0, nextFailed = 0;
        // This local function hides the enum of the same name, which is why the comparisons inside
        // it write CallbackTests.Ask.
        void Ask(Action done, Action failed)
        {
            if (ask == CallbackTests.Ask.Interstitial) Assert.True(f.Ads.ShowInterestitial(P.LevelComplete, "NoThanks", done));
            else if (ask == CallbackTests.Ask.Rewarded) f.Ads.showRewardedVideoAds(P.Reward, "DoubleReward", done, failed);
            else f.Ads.showRVInter(P.Reward, "NOSBoost", done, failed);
        }
        Ask(() => firstDone++, () => firstFailed++);
        f.WatchAndClose();
        f.Seconds(3); // the first request has ended and the next ad has loaded; the repeated close is still to come
        Assert.Equal((1, 0), (firstDone, firstFailed));
        Ask(() => nextDone++, () => nextFailed++);
        Assert.NotNull(f.Screen);
        f.Seconds(2.5); // the repeat of the first close arrives while the next ad is on screen
        // The repeated close belongs to the ended request, so the ad now on the screen must stay
        // open and neither of its callbacks may run.
        Assert.NotNull(f.Screen);
        Assert.Equal((0, 0), (nextDone, nextFailed));
        f.WatchAndClose();
        f.Seconds(5);
        Assert.Equal((1, 0, 1, 0), (firstDone, firstFailed, nextDone, nextFailed));
        Assert.Empty(f.Engine.Errors);
    }

    static bool Run(Action a)
    {
        a();
        return true;
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(1, true)]
    [InlineData(2, true)]
    public void TheCallbackRunsInALaterFrameThanTheCloseNotification_OnTheMainThread(int network, bool workerThread)
    {
        var net = AdFixture.Quick with { NotifyFromWorkerThread = workerThread };
        using var f = new AdFixture(Docs.Build(inter: network), max: net, admob: net);
        // The test's own thread advances the frames, so it counts as the main thread.
        var mainThread = Environment.CurrentManagedThreadId;
        // Waits for the ad itself, because load notifications may come from a worker thread in
        // real time. For AdMob the ad object must also exist before the Closed handler is attached
        // below.
        WaitFor(f, () => f.Ads.isInterestitialAvailable(P.LevelFailed, false));
        int closeFrame = -1, callbackFrame = -1, callbackThread = -1, calls = 0;
        // The handler may run on a worker thread, so the frame number is written and read with
        // Volatile to make the value visible across threads.
        if (network == 1) f.Ads.MaxNetwork.Interstitials.Events.Hidden += (_, _) => Volatile.Write(ref closeFrame, f.Engine.Time.FrameCount);
        else f.Ads.Inters.AdmobInterestitialAd!.Closed += () => Volatile.Write(ref closeFrame, f.Engine.Time.FrameCount);
        Assert.True(f.Ads.ShowInterestitial(P.LevelFailed, "LevelFailed", () =>
        {
            calls++;
            callbackFrame = f.Engine.Time.FrameCount;
            callbackThread = Environment.CurrentManagedThreadId;
        }));
        f.WatchAndClose();
        WaitFor(f, () => calls > 0);
        Assert.Equal(1, calls);
        // Strictly later: a callback in the same frame as the close notification fails.
        Assert.True(callbackFrame > Volatile.Read(ref closeFrame), $"callback in frame {callbackFrame}, close notified in {closeFrame}");
        Assert.Equal(mainThread, callbackThread);
    }

    static void WaitFor(AdFixture f, Func<bool> condition)
    {
        // Tries up to 2000 frames. The 1 ms sleep gives worker threads real time to deliver, since
        // frames run back to back would advance game time only.
        for (int i = 0; i < 2000 && !condition(); i++)
        {
            f.Frames();
            Thread.Sleep(1);
        }
        Assert.True(condition());
    }
}
