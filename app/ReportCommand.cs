using System.Globalization;
using System.Text.Json;
using ScottPlot;
using Skyramp.Ads.Analytics;

namespace Skyramp.App;

/// <summary>
/// `skyramp report`: what a data folder's record says about the ads: per network and format the load requests,
/// fills, impressions, fill rate, revenue and eCPM; the lifetime value over sessions; events refused by
/// validation. Printed as a table and drawn as a picture.
/// </summary>
public static class ReportCommand
{
    public sealed record Row(string Network, string Format, int Requests, int Loaded, int Failed, int Impressions, double Revenue)
    {
        public double FillRate => Loaded + Failed == 0 ? 0 : (double)Loaded / (Loaded + Failed);
        public double Ecpm => Impressions == 0 ? 0 : Revenue / Impressions * 1000;
    }

    public sealed record Summary(IReadOnlyList<Row> Rows, IReadOnlyList<(int Session, double Ltv)> LtvBySession,
        IReadOnlyList<(string Service, string Name, string Reason, long Count)> Rejected, long Waiting, long Dropped, int Events, int NotCollected = 0);

    static string Text(JsonElement p, string name) => p.TryGetProperty(name, out var v) ? v.ValueKind == JsonValueKind.String ? v.GetString() ?? "" : v.GetRawText() : "";

    static double Number(JsonElement p, string name) =>
        p.TryGetProperty(name, out var v) && (v.ValueKind == JsonValueKind.Number ? v.TryGetDouble(out var d) : double.TryParse(v.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out d)) ? d : 0;

    public static Summary Summarise(string dataDir)
    {
        var rows = new Dictionary<(string, string), (int Req, int Ok, int Fail, int Imp, double Rev)>();
        var perSession = new SortedDictionary<int, double>();
        int count = 0, notCollected = 0;
        foreach (var e in EventsCommand.Read(dataDir))
        {
            count++;
            if (!e.Collected) notCollected++;
            if (e.Service != "firebase" || e.Rejected != null) continue;
            var p = e.Params;
            if (e.Session > 0) perSession.TryAdd(e.Session, 0);
            if (e.Event.EndsWith("Shown", StringComparison.Ordinal) && p.TryGetProperty("value", out _))
                perSession[e.Session] = perSession.GetValueOrDefault(e.Session) + Number(p, "value");
            if (e.Event is not ("AdRequest" or "AdLoadResult" or "AdPaid")) continue;
            var key = (Text(p, "AdPlatform"), Text(p, "AdFormat"));
            var r = rows.GetValueOrDefault(key);
            switch (e.Event)
            {
                case "AdRequest": r.Req++; break;
                case "AdLoadResult" when Text(p, "Result") == "loaded": r.Ok++; break;
                case "AdLoadResult": r.Fail++; break;
                default: r.Imp++; r.Rev += Number(p, "value"); break;
            }
            rows[key] = r;
        }
        var ltv = new List<(int, double)>();
        double sum = 0;
        foreach (var (session, revenue) in perSession) ltv.Add((session, sum += revenue));
        var rejected = EventOutbox.ReadRejected(dataDir, out var waiting, out var dropped);
        return new Summary(rows.OrderBy(r => r.Key.Item1).ThenBy(r => r.Key.Item2).Select(r => new Row(r.Key.Item1, r.Key.Item2, r.Value.Req, r.Value.Ok, r.Value.Fail, r.Value.Imp, r.Value.Rev)).ToList(),
            ltv, rejected, waiting, dropped, count, notCollected);
    }

    public static int Run(Options o, TextWriter output)
    {
        var dir = o.ResolvedDataDir;
        var s = Summarise(dir);
        if (s.Events == 0)
        {
            Console.Error.WriteLine($"skyramp: no events recorded in {dir}");
            return 1;
        }
        var c = CultureInfo.InvariantCulture;
        output.WriteLine(string.Create(c, $"{"network",-8} {"format",-22} {"requests",8} {"fills",6} {"failed",6} {"fill",6} {"impr.",6} {"revenue $",11} {"eCPM $",8}"));
        foreach (var r in s.Rows)
            output.WriteLine(string.Create(c, $"{r.Network,-8} {r.Format,-22} {r.Requests,8} {r.Loaded,6} {r.Failed,6} {r.FillRate,6:P0} {r.Impressions,6} {r.Revenue,11:F6} {r.Ecpm,8:F3}"));
        output.WriteLine();
        output.WriteLine("lifetime value by session (US$):");
        foreach (var (session, ltv) in s.LtvBySession) output.WriteLine(string.Create(c, $"  session {session,4}  {ltv,10:F6}"));
        output.WriteLine();
        output.WriteLine(s.Rejected.Count == 0 ? "no events refused by validation" : "events refused by validation:");
        foreach (var r in s.Rejected) output.WriteLine(string.Create(c, $"  {r.Service,-9} {r.Name,-40} {r.Count,6}  {r.Reason}"));
        output.WriteLine(string.Create(c, $"{s.Events} events recorded; {s.Waiting} waiting in the outbox; {s.Dropped} dropped to keep its bound"));
        if (s.NotCollected > 0) output.WriteLine(string.Create(c, $"{s.NotCollected} analytics events kept here only: collection was off for this install"));
        var png = o.Out ?? Path.Combine(dir, "report.png");
        try { Draw(s, png); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"skyramp: cannot write the picture {png}: {e.Message}");
            return 1;
        }
        output.WriteLine("picture: " + png);
        return 0;
    }

    static void Draw(Summary s, string png)
    {
        var revenue = new ScottPlot.Plot();
        var bars = s.Rows.Select((r, i) => new ScottPlot.Bar { Position = i, Value = r.Revenue, Label = r.Ecpm.ToString("F2", CultureInfo.InvariantCulture) }).ToArray();
        revenue.Add.Bars(bars);
        revenue.Axes.Bottom.SetTicks(bars.Select(b => b.Position).ToArray(), s.Rows.Select(r => r.Network + "\n" + r.Format).ToArray());
        revenue.Title("Revenue by network and format (labels: eCPM $)");
        revenue.YLabel("US$");
        revenue.Axes.Margins(bottom: 0);

        var fill = new ScottPlot.Plot();
        var fills = s.Rows.Select((r, i) => new ScottPlot.Bar { Position = i, Value = r.FillRate * 100 }).ToArray();
        fill.Add.Bars(fills);
        fill.Axes.Bottom.SetTicks(fills.Select(b => b.Position).ToArray(), s.Rows.Select(r => r.Network + "\n" + r.Format).ToArray());
        fill.Title("Fill rate (%)");
        fill.Axes.SetLimitsY(0, 105);

        var ltv = new ScottPlot.Plot();
        if (s.LtvBySession.Count > 0)
            ltv.Add.Scatter(s.LtvBySession.Select(x => (double)x.Session).ToArray(), s.LtvBySession.Select(x => x.Ltv).ToArray());
        ltv.Title("Lifetime value over sessions");
        ltv.XLabel("session");
        ltv.YLabel("US$");

        var rejected = new ScottPlot.Plot();
        var rej = s.Rejected.Take(12).Select((r, i) => new ScottPlot.Bar { Position = i, Value = r.Count }).ToArray();
        rejected.Add.Bars(rej);
        rejected.Axes.Bottom.SetTicks(rej.Select(b => b.Position).ToArray(), s.Rejected.Take(12).Select(r => r.Name).ToArray());
        rejected.Title(s.Rejected.Count == 0 ? "No events refused by validation" : "Events refused by validation");

        var multi = new ScottPlot.Multiplot();
        multi.Reset(revenue);
        foreach (var p in new[] { fill, ltv, rejected }) multi.AddPlot(p);
        multi.Layout = new ScottPlot.MultiplotLayouts.Grid(2, 2);
        Skyramp.Platform.Os.SafeFile.EnsureFolder(Path.GetDirectoryName(Path.GetFullPath(png))!);
        Skyramp.Platform.Os.SafeFile.CheckBeforeOpen(png, long.MaxValue); // the plot library would wait on a pipe there
        multi.SavePng(png, 1600, 1000);
    }
}
