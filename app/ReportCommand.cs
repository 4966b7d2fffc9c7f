/*
 * Prints the ads report and draws its picture. Run settles the data folders and the dates, has
 * ReportFigures.Summarise work out one Summary, and hands that same Summary to Write for the
 * tables and then to ReportPicture.Draw, so both show the same figures. Messages about failure go
 * to the error stream and the report itself to the given writer. The exit code is 0 when tables
 * and picture are both written, and 1 when no event was found or the picture could not be saved.
 */
using System.Globalization;
using static Skyramp.App.ReportFigures;

namespace Skyramp.App;

/// <summary>
/// `skyramp report`: what one or more data folders' records say about the ads: per network and format, per day and
/// per placement the requests, fills, impressions, fill rate, revenue and eCPM; the lifetime value over sessions;
/// events refused by validation. Printed as tables and drawn as a picture.
/// </summary>
public static class ReportCommand
{
    static readonly CultureInfo C = CultureInfo.InvariantCulture;

    public static int Run(Options o, TextWriter output)
    {
        // The first folder counts for more than its place in the list: report.png lands there when
        // no output path is given.
        var dirs = o.DataDirs.Count > 0 ? o.DataDirs : [o.ResolvedDataDir];
        var range = new DateRange(o.From, o.To);
        var s = Summarise(dirs, range);
        // Events counts what falls inside the range, so folders whose events all lie outside it
        // end here too, and the message then names the dates.
        if (s.Events == 0)
        {
            Console.Error.WriteLine($"skyramp: no events recorded in {string.Join(", ", dirs)}{(range == default ? "" : " in " + RangeText(s))}");
            return 1;
        }
        Write(s, output);
        var png = o.Out ?? Path.Combine(dirs[0], "report.png");
        // The tables are out by now, so a picture that cannot be written costs the exit code but
        // not the figures.
        try { ReportPicture.Draw(s, png); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"skyramp: cannot write the picture {png}: {e.Message}");
            return 1;
        }
        output.WriteLine("picture: " + png);
        return 0;
    }

    public static string RangeText(Summary s)
    {
        // A date asked for wins; an open end falls back to the day of the earliest or latest event
        // counted, and to "…" when there was none.
        string Day(DateOnly? d, DateTime? seen) => d?.ToString("yyyy-MM-dd", C) ?? seen?.ToString("yyyy-MM-dd", C) ?? "…";
        return $"{Day(s.Range.From, s.First)} to {Day(s.Range.To, s.Last)} (UTC)";
    }

    public static void Write(Summary s, TextWriter output)
    {
        output.WriteLine(s.Devices.Count == 1 ? $"data: {s.Devices[0]}" : $"data: {s.Devices.Count} folders: {string.Join(", ", s.Devices)}");
        output.WriteLine("dates: " + RangeText(s));
        output.WriteLine();
        output.WriteLine("by network and format:");
        // The widths here must match those of the rows below. They are minimums: a longer name is
        // printed whole and pushes its line to the right.
        output.WriteLine(string.Create(C, $"{"network",-8} {"format",-22} {"requests",8} {"fills",6} {"failed",6} {"fill",6} {"impr.",6} {"revenue $",11} {"eCPM $",8}"));
        foreach (var r in s.Rows)
            output.WriteLine(string.Create(C, $"{r.Network,-8} {r.Format,-22} {r.Requests,8} {r.Loaded,6} {r.Failed,6} {Fill(r.Requests, r.FillRate),6} {r.Impressions,6} {r.Revenue,11:F6} {r.Ecpm,8:F3}"));
        output.WriteLine();
        output.WriteLine("by day:");
        output.WriteLine(string.Create(C, $"{"day (UTC)",-10} {"requests",8} {"fills",6} {"fill",6} {"impr.",6} {"revenue $",11} {"eCPM $",8} {"events",7}"));
        foreach (var d in s.Days)
            output.WriteLine(string.Create(C, $"{d.Day:yyyy-MM-dd} {d.Requests,8} {d.Loaded,6} {Fill(d.Requests, d.FillRate),6} {d.Impressions,6} {d.Revenue,11:F6} {d.Ecpm,8:F3} {d.Events,7}"));
        output.WriteLine();
        output.WriteLine("by placement:");
        output.WriteLine(string.Create(C, $"{"placement",-20} {"shows asked",11} {"impr.",6} {"revenue $",11} {"eCPM $",8}"));
        foreach (var p in s.Placements)
            output.WriteLine(string.Create(C, $"{p.Placement,-20} {p.ShowRequests,11} {p.Impressions,6} {p.Revenue,11:F6} {p.Ecpm,8:F3}"));
        output.WriteLine();
        output.WriteLine("lifetime value by session (US$):");
        // Each value is the running total up to that session, not what the session earned. The
        // folder's name is put in front when there are several, since session numbers repeat
        // between them.
        foreach (var v in s.LtvBySession)
            output.WriteLine(string.Create(C, $"  {(s.Devices.Count > 1 ? v.Device + "  " : "")}session {v.Session,4}  {v.Ltv,10:F6}"));
        output.WriteLine();
        output.WriteLine(s.Rejected.Count == 0 ? "no events refused by validation" : "events refused by validation (all dates):");
        foreach (var r in s.Rejected) output.WriteLine(string.Create(C, $"  {r.Service,-9} {r.Name,-40} {r.Count,6}  {r.Reason}"));
        // Waiting and dropped are taken from the folders whole, whatever dates were asked for,
        // while the event count keeps to the range.
        output.WriteLine(string.Create(C, $"{s.Events} event{(s.Events == 1 ? "" : "s")} recorded; {s.Waiting} waiting in the outbox; {s.Dropped} dropped to keep its bound"));
        if (s.NotCollected > 0) output.WriteLine(string.Create(C, $"{s.NotCollected} analytics events kept here only: collection was off for this install"));
    }

    // A format never asked for has no fill rate, which is not the same as 0 %.
    static string Fill(int requests, double rate) => requests == 0 ? "-" : rate.ToString("P0", C);
}
