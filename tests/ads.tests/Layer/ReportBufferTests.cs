/*
 * Covers the buffer that holds ad reports back until attribution is ready. Setup joins a memory
 * sink, a report writer and the buffer, with the Ready field standing for attribution. Reports go
 * in through ShowRequested or Add, and leave through Push once ready, or through Close when
 * waiting is given up. The tests read the sink to see what went out and Buffer.Reports to see what
 * still waits.
 */
using Skyramp.Ads.Analytics;
using Skyramp.Ads.Facade;
using Skyramp.Ads.Layer;
using Format = Skyramp.Ads.Analytics.FirebaseManager.AdFormats;
using P = Skyramp.Ads.Facade.Ravenquill.Placeholders;
using Status = Skyramp.Ads.Analytics.FirebaseManager.AdStatus;

namespace Skyramp.Tests.Layer;

public class ReportBufferTests
{
    sealed class Setup
    {
        public readonly MemoryEventSink Sink = new();
        public readonly List<string> Lines = [];
        public bool Ready;
        public readonly ReportBuffer Buffer;

        public Setup()
        {
            var reports = new FirebaseManager(Sink, Lines.Add, () => 0) { CustomLogsEnabled = () => true };
            // Ready is read through a lambda at the time of asking, so a test can flip the field
            // after the buffer is built.
            Buffer = new ReportBuffer(reports, () => Ready, Lines.Add);
        }

        /// <summary>
        /// The query runs again on each read, so it shows the sink as it is now, in the order the
        /// events arrived.
        /// </summary>
        public IEnumerable<string> Subs => Sink.Events.Where(e => e.Name == "ShowAdRequested").Select(e => (string)e.Parameters.Single(p => p.Name == "SubPlaceholder").Value);
    }

    [Fact]
    public void ReportsWaitUntilAttributionIsReady_ThenGoOutInOrder_AndLaterOnesGoStraightOut()
    {
        var s = new Setup();
        s.Buffer.ShowRequested(Format.Interestitial, P.Menu, "a", "Max");
        s.Buffer.Add(new AdData(Status.ShowAdRequested, Format.RewardedVideo, P.Reward, "b", "Admob"));
        Assert.Empty(s.Subs);
        Assert.Equal(2, s.Buffer.Reports.Count);

        s.Ready = true;
        s.Buffer.Push();
        s.Buffer.ShowRequested(Format.Interestitial, P.Menu, "c", "Max");
        Assert.Equal(["a", "b", "c"], s.Subs);
        Assert.Empty(s.Buffer.Reports);
    }

    [Fact]
    public void AFullBufferDropsItsOldest_AndOnceClosedNothingIsKeptAgain()
    {
        var s = new Setup();
        // Three more than fit: reports "0", "1" and "2" are pushed out, which leaves "3" as the
        // oldest and Dropped at 3.
        for (int i = 0; i < ReportBuffer.MaxReports + 3; i++) s.Buffer.ShowRequested(Format.Banner, P.Menu, i.ToString(System.Globalization.CultureInfo.InvariantCulture), "Max");
        Assert.Equal(ReportBuffer.MaxReports, s.Buffer.Reports.Count);
        Assert.Equal(3, s.Buffer.Dropped);
        Assert.Equal("3", s.Buffer.Reports[0].SubPlaceholder);

        s.Buffer.Close("its time is up");
        Assert.Equal(ReportBuffer.MaxReports, s.Subs.Count());
        // Ready is still false here, so it is Close alone that ends the buffering.
        Assert.False(s.Buffer.ShouldBuffer); // attribution never came, and nothing waits for it now
        s.Buffer.ShowRequested(Format.Banner, P.Menu, "late", "Max");
        Assert.Equal("late", s.Subs.Last());
    }
}
