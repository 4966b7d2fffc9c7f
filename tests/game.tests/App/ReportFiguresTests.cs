/*
 * Writes hand-made event records for two devices into temporary folders, then checks the summary
 * from ReportFigures.Summarise and the exit codes and output of ReportCommand.Run against totals
 * counted by hand. xUnit builds a new instance for each test case, so the constructor records
 * fresh folders every time and Dispose deletes them. Changing one recorded event shifts the
 * expected numbers in several tests at once.
 */
using Skyramp.Ads.Analytics;
using Skyramp.App;

namespace Skyramp.Tests.App;

/// <summary>The studio's figures, worked out from small hand-made records of two test devices.</summary>
public sealed class ReportFiguresTests : IDisposable
{
    /// <summary>
    /// Two minutes apart but on either side of midnight UTC, so figures grouped by anything other
    /// than the UTC date would put them in the wrong day.
    /// </summary>
    static readonly DateTime Day1 = new(2027, 1, 3, 23, 59, 0, DateTimeKind.Utc), Day2 = new(2027, 1, 4, 0, 1, 0, DateTimeKind.Utc);
    readonly string phone = AppProcess.TempDir(), tablet = AppProcess.TempDir();

    public ReportFiguresTests()
    {
        // Totals for the phone: Admob banners have 2 recorded requests, 3 loads and 1 failure; Max
        // interstitials have 3 requests, 1 load and 1 failure.
        Record(phone,
            // A banner asked for once, answered, then reloaded twice by the network itself.
            (Day1, "AdRequest", Ad("Admob", "Banner", "Menu")),
            (Day1, "AdLoadResult", Load("Admob", "Banner", true)),
            (Day1, "AdLoadResult", Load("Admob", "Banner", true)),
            (Day1, "AdLoadResult", Load("Admob", "Banner", true)),
            (Day1, "AdPaid", Paid("Admob", "Banner", "Menu", 0.002)),
            // Two interstitial requests: one filled, one failed; shown once at the level's end.
            (Day1, "AdRequest", Ad("Max", "Interestitial", "N.A")),
            (Day1, "AdRequest", Ad("Max", "Interestitial", "N.A")),
            (Day1, "AdLoadResult", Load("Max", "Interestitial", false)),
            (Day1, "AdLoadResult", Load("Max", "Interestitial", true)),
            (Day1, "ShowAdRequested", Ad("Max", "Interestitial", "LevelComplete")),
            (Day1, "ShowAdRequested", Ad("Max", "Interestitial", "LevelComplete")),
            (Day1, "AdPaid", Paid("Max", "Interestitial", "LevelComplete", 0.01)),
            // The next day: a banner request that failed; a request never answered.
            (Day2, "AdRequest", Ad("Admob", "Banner", "Menu")),
            (Day2, "AdLoadResult", Load("Admob", "Banner", false)),
            (Day2, "AdRequest", Ad("Max", "Interestitial", "N.A")));
        Record(tablet,
            (Day2, "AdRequest", Ad("Admob", "MedRect", "LevelComplete")),
            (Day2, "AdLoadResult", Load("Admob", "MedRect", true)),
            (Day2, "AdPaid", Paid("Admob", "MedRect", "LevelComplete", 0.004)));
    }

    public void Dispose()
    {
        // The catch sits inside the loop, so a folder that cannot be deleted neither fails the
        // test nor keeps the other from being removed.
        foreach (var d in new[] { phone, tablet })
            try { Directory.Delete(d, true); } catch (IOException) { }
    }

    /// <summary>
    /// The placement travels under the key "Placeholder"; the summary's Placement figures are
    /// checked against it.
    /// </summary>
    static EventParameter[] Ad(string platform, string format, string placement) =>
        [("AdPlatform", platform), ("AdFormat", format), ("Placeholder", placement)];

    static EventParameter[] Load(string platform, string format, bool loaded) =>
        [("AdPlatform", platform), ("AdFormat", format), ("AdUnitName", "unit"), ("Result", loaded ? "loaded" : "failed"), ("Reason", "")];

    static EventParameter[] Paid(string platform, string format, string placement, double value) =>
        [.. Ad(platform, format, placement), ("Currency", "USD"), ("value", value)];

    /// <summary>
    /// Event i is stamped i milliseconds after its given time, which keeps the list's order. The
    /// longest list has 15 events, so the shift is at most 14 ms and none crosses midnight. The
    /// file is written whole, so a second call for the same folder would replace the first.
    /// </summary>
    static void Record(string dir, params (DateTime At, string Name, EventParameter[] Params)[] events) =>
        File.WriteAllLines(Path.Combine(dir, "events.jsonl"), events.Select((e, i) => EventsFile.Line(e.At.AddMilliseconds(i), e.Name, e.Params, session: 1)));

    [Fact]
    public void EveryLoadIsARequest_SoNoFormatHasMoreFillsThanRequests()
    {
        var rows = ReportFigures.Summarise([phone], default).Rows.ToDictionary(r => (r.Network, r.Format));
        // Four requests from two recorded ones: the first day's single request was followed by
        // three loads, and the two extra loads count as requests of their own (3), then the second
        // day adds 1.
        Assert.Equal((4, 3, 1, 1), (rows[("Admob", "Banner")].Requests, rows[("Admob", "Banner")].Loaded, rows[("Admob", "Banner")].Failed, rows[("Admob", "Banner")].Impressions));
        // The unanswered request stays a request: one fill of three.
        Assert.Equal((3, 1, 1), (rows[("Max", "Interestitial")].Requests, rows[("Max", "Interestitial")].Loaded, rows[("Max", "Interestitial")].Failed));
        // The rate divides by requests, not by answers: 1 of 3, where counting only the answered
        // ones would give 1 of 2.
        Assert.Equal(1 / 3.0, rows[("Max", "Interestitial")].FillRate, 9);
        Assert.All(rows.Values, r => Assert.True(r.Loaded + r.Failed <= r.Requests, r.ToString()));
    }

    [Fact]
    public void TheDaysAndPlacementsSplitTheSameFigures_AcrossDevices()
    {
        var s = ReportFigures.Summarise([phone, tablet], default);
        // First day: 3 banner requests (2 of them reloads) and 2 interstitial ones make 5, with 3
        // + 1 loads and 2 paid impressions. Second day: 2 requests from the phone and 1 from the
        // tablet, whose load and payment are the only ones that day.
        Assert.Equal([(new DateOnly(2027, 1, 3), 5, 4, 2), (new DateOnly(2027, 1, 4), 3, 1, 1)], s.Days.Select(d => (d.Day, d.Requests, d.Loaded, d.Impressions)));
        Assert.Equal(s.Rows.Sum(r => r.Requests), s.Days.Sum(d => d.Requests));
        Assert.Equal(s.Rows.Sum(r => r.Revenue), s.Days.Sum(d => d.Revenue), 9);
        var placements = s.Placements.ToDictionary(p => p.Placement);
        // Both show requests come from the phone, while the impressions and revenue join both
        // devices: 0.01 + 0.004 = 0.014, rounded because the sum is in floating point.
        Assert.Equal((2, 2, 0.014), (placements["LevelComplete"].ShowRequests, placements["LevelComplete"].Impressions, Math.Round(placements["LevelComplete"].Revenue, 9)));
        // The menu banner was paid for without any ShowAdRequested event, so an impression can
        // stand beside zero show requests.
        Assert.Equal((0, 1), (placements["Menu"].ShowRequests, placements["Menu"].Impressions));
        Assert.Contains(s.Rows, r => (r.Network, r.Format) == ("Admob", "MedRect"));
        // Each device's sessions are its own.
        Assert.Equal([(Path.GetFileName(phone), 1), (Path.GetFileName(tablet), 1)], s.LtvBySession.Select(v => (v.Device, v.Session)));
    }

    /// <summary>
    /// The first case starts and ends on the same date and still keeps events stamped 23:59, so the
    /// end date covers its whole day. A null leaves that end open, and a range before the first
    /// record gives zeros, not an error.
    /// </summary>
    [Theory]
    [InlineData("2027-01-03", "2027-01-03", 5, 4)]
    [InlineData("2027-01-04", null, 3, 1)]
    [InlineData(null, "2027-01-02", 0, 0)]
    public void TheDateRangeTakesWholeUtcDays_BothEndsIncluded(string? from, string? to, int requests, int fills)
    {
        var range = new DateRange(from == null ? null : DateOnly.Parse(from, System.Globalization.CultureInfo.InvariantCulture), to == null ? null : DateOnly.Parse(to, System.Globalization.CultureInfo.InvariantCulture));
        var s = ReportFigures.Summarise([phone, tablet], range);
        Assert.Equal((requests, fills), (s.Rows.Sum(r => r.Requests), s.Rows.Sum(r => r.Loaded)));
        Assert.All(s.Days, d => Assert.True(range.Contains(d.Day.ToDateTime(TimeOnly.MinValue))));
    }

    [Fact]
    public void TheReportPrintsTheTablesAndDrawsThePicture_AndSaysWhenARangeHoldsNothing()
    {
        // Placed inside the phone's folder so that Dispose removes it too.
        var png = Path.Combine(phone, "out.png");
        var output = new StringWriter();
        Assert.Equal(0, ReportCommand.Run(CommandLine.Parse(["report", "--data-dir", phone, "--data-dir", tablet, "--out", png]), output));
        var text = output.ToString();
        Assert.Contains("by day:", text);
        Assert.Contains("by placement:", text);
        Assert.Contains("dates: 2027-01-03 to 2027-01-04 (UTC)", text);
        Assert.Contains("2 folders", text);
        Assert.True(new FileInfo(png).Length > 10_000);
        // A range that matches no event returns 1, where a report with figures returns 0.
        Assert.Equal(1, ReportCommand.Run(CommandLine.Parse(["report", "--data-dir", phone, "--from", "2030-01-01"]), new StringWriter()));
    }
}
