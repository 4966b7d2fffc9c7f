/*
 * Covers what the connection service does when the device is offline, and how often it probes the
 * network. Each test builds the service over a BareEngine and a scripted connectivity, then asks
 * CheckForDialog, Retry or Refresh by hand. The engine's TimeScale is the shared state to watch:
 * the dialog changes it while shown and has to put back the value it found.
 */
using Skyramp.Ads.Layer;
using Skyramp.Ads.Services;

namespace Skyramp.Tests.Layer;

public class ConnectionServiceTests
{
    static ConnectionService Make(BareEngine e, FixedConnectivity device) => new(device, e.Engine, e.MainThread, e.AdClock, e.Lines.Add, e.Events.Add);

    [Fact]
    public void OfflineWithTheCheckOn_TheDialogHoldsTheGame_AndARetryThatFindsANetworkGivesBackTheSpeedItFound()
    {
        using var e = new BareEngine();
        var device = new FixedConnectivity(false);
        var connection = Make(e, device);
        var backOnline = 0;
        connection.BackOnline = () => backOnline++;
        connection.NoInternetCheckEnabled = true;
        // Zero differs from both normal speed and the dialog's 0.1, so the later check can tell a
        // restored speed from a reset to 1.
        e.Engine.Time.TimeScale = 0; // a paused ride

        Assert.False(connection.CheckForDialog());
        Assert.False(connection.CheckForDialog());
        Assert.True(connection.DialogShown);
        Assert.Equal(0.1f, e.Engine.Time.TimeScale);
        Assert.Single(e.Events, "NoInternetConnection"); // once per run, however often it is asked

        Assert.False(connection.Retry());
        Assert.True(connection.DialogShown);
        Assert.Equal(0, backOnline);

        device.IsReachable = true;
        Assert.True(connection.Retry());
        Assert.False(connection.DialogShown);
        Assert.Null(connection.Panel);
        Assert.Equal(0f, e.Engine.Time.TimeScale); // still paused, not the dialog's speed
        Assert.Equal(1, backOnline);
    }

    [Fact]
    public void OfflineWithTheCheckOff_TheRequestGoesOn_ButTheFirstOfflineCheckIsStillReported()
    {
        using var e = new BareEngine();
        var connection = Make(e, new FixedConnectivity(false));
        Assert.True(connection.CheckForDialog());
        Assert.False(connection.DialogShown);
        Assert.Equal(["NoInternetConnection"], e.Events);
    }

    sealed class CountingConnectivity : IConnectivity
    {
        /// <summary>
        /// Refresh below answers before it returns, so a callback that has not run yet can only
        /// have been held back by the service.
        /// </summary>
        public int Probes;
        public bool IsReachable => true;
        public void Refresh(Action? done = null)
        {
            Probes++;
            done?.Invoke();
        }
    }

    [Fact]
    public void TheProbeRunsEveryFifteenSeconds_AndARefreshAnswersOnTheMainThreadStep()
    {
        using var e = new BareEngine();
        var device = new CountingConnectivity();
        var connection = new ConnectionService(device, e.Engine, e.MainThread, e.AdClock, e.Lines.Add, e.Events.Add);
        // 31 seconds at 60 frames a second: the probes at 0, 15 and 30 fit and the one at 45 does
        // not. The spare second keeps rounding in the summed 1/60 steps from losing the third.
        for (int i = 0; i < 60 * 31; i++) { e.Frames(); connection.Step(); }
        Assert.Equal(3, device.Probes); // at 0, 15 and 30 seconds

        var answered = false;
        connection.Refresh(() => answered = true);
        Assert.False(answered); // posted, not run inside the probe's answer
        e.Frames();
        Assert.True(answered);
    }
}
