/*
 * Turns recorded events into the figures of the report. Summarise reads each folder's events once,
 * adds them up by network and format, by day, by placement and by session, then adds the folder's
 * refused, waiting and dropped counts from its outbox. Totals run across all folders, but
 * unanswered requests and lifetime value start afresh in each, because one device's sessions and
 * loads have nothing to do with another's. Text and Number read event parameters leniently, so a
 * missing one becomes an empty string or 0. The Summary comes back sorted, and the picture relies
 * on that order.
 */
using System.Globalization;
using System.Text.Json;
using Skyramp.Ads.Analytics;

namespace Skyramp.App;

/// <summary>The dates a report covers, both ends included (UTC); an open end takes everything that way.</summary>
public readonly record struct DateRange(DateOnly? From, DateOnly? To)
{
    /// <summary>
    /// The time of day is dropped before comparing, so an event late in the evening of the To day
    /// still counts.
    /// </summary>
    public bool Contains(DateTime utc)
    {
        var day = DateOnly.FromDateTime(utc);
        return (From is not { } f || day >= f) && (To is not { } t || day <= t);
    }
}

/// <summary>
/// The figures of `skyramp report`, worked out from the recorded events of one or more data folders (a studio's
/// test devices): per network and format, per day and per placement, the lifetime value over sessions and the
/// events refused by validation.
/// </summary>
public static class ReportFigures
{
    /// <summary>One network and format: every load is a request, so fills never exceed requests.</summary>
    public sealed record Row(string Network, string Format, int Requests, int Loaded, int Failed, int Impressions, double Revenue)
    {
        /// <summary>
        /// A fraction from 0 to 1, not a percentage: 3 fills of 4 requests give 0.75. Without
        /// requests it is 0, so whoever prints it must check Requests to tell "none asked" from
        /// "none filled".
        /// </summary>
        public double FillRate => Requests == 0 ? 0 : (double)Loaded / Requests;
        /// <summary>
        /// Revenue per thousand impressions: 0.012 earned by 4 impressions is 0.003 each, so 3.00.
        /// No impressions give 0 rather than a division by zero.
        /// </summary>
        public double Ecpm => Impressions == 0 ? 0 : Revenue / Impressions * 1000;
    }

    /// <summary>
    /// Events counts every event of the day in range, whatever its service, so a day can be listed
    /// with no requests at all.
    /// </summary>
    public sealed record DayRow(DateOnly Day, int Requests, int Loaded, int Impressions, double Revenue, int Events)
    {
        public double FillRate => Requests == 0 ? 0 : (double)Loaded / Requests;
        public double Ecpm => Impressions == 0 ? 0 : Revenue / Impressions * 1000;
    }

    /// <summary>One placement of the game: how often it asked to show an ad, how often one was paid for, what it earned.</summary>
    public sealed record PlacementRow(string Placement, int ShowRequests, int Impressions, double Revenue)
    {
        public double Ecpm => Impressions == 0 ? 0 : Revenue / Impressions * 1000;
    }

    /// <summary>
    /// Ltv is the sum of this session and the earlier ones of the same folder that lie in the
    /// range.
    /// </summary>
    public sealed record SessionValue(string Device, int Session, double Ltv);

    public sealed record Rejection(string Service, string Name, string Reason, long Count);

    /// <summary>
    /// First and Last are the times of the earliest and latest event in range, null when there was
    /// none. Rejected, Waiting and Dropped do not follow Range.
    /// </summary>
    public sealed record Summary(IReadOnlyList<string> Devices, DateRange Range, IReadOnlyList<Row> Rows, IReadOnlyList<DayRow> Days,
        IReadOnlyList<PlacementRow> Placements, IReadOnlyList<SessionValue> LtvBySession, IReadOnlyList<Rejection> Rejected,
        long Waiting, long Dropped, int Events, int NotCollected, DateTime? First, DateTime? Last);

    /// <summary>
    /// A value that is not a string comes back as its raw JSON, so the number 5 reads as "5".
    /// </summary>
    static string Text(JsonElement p, string name) =>
        p.TryGetProperty(name, out var v) ? v.ValueKind == JsonValueKind.String ? v.GetString() ?? "" : v.GetRawText() : "";

    /// <summary>
    /// Takes a JSON number or a number written as a string, with a point for decimals in any
    /// locale. Text that does not parse counts as 0, so one bad value does not stop the report.
    /// </summary>
    static double Number(JsonElement p, string name) =>
        p.TryGetProperty(name, out var v) && (v.ValueKind == JsonValueKind.Number
            ? v.TryGetDouble(out var d)
            : double.TryParse(v.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out d)) ? d : 0;

    public static Summary Summarise(string dataDir) => Summarise([dataDir], default);

    public static Summary Summarise(IReadOnlyList<string> dataDirs, DateRange range)
    {
        // The totals are value tuples, so a lookup yields a copy: each change below has to be
        // stored back under its key or it is lost.
        var rows = new Dictionary<(string, string), (int Req, int Ok, int Fail, int Imp, double Rev)>();
        var days = new SortedDictionary<DateOnly, (int Req, int Ok, int Imp, double Rev, int Events)>();
        var placements = new Dictionary<string, (int Show, int Imp, double Rev)>();
        var ltv = new List<SessionValue>();
        var rejected = new Dictionary<(string, string, string), long>();
        long waiting = 0, dropped = 0;
        int count = 0, notCollected = 0;
        DateTime? first = null, last = null;
        foreach (var dir in dataDirs)
        {
            // Requests not yet answered, per network and format. An answer nobody asked for is a load the network
            // made by itself (a banner's refresh): a request all the same.
            var asked = new Dictionary<(string, string), int>();
            // Sorted by session number, because the lifetime value is a running sum taken in this
            // order.
            var perSession = new SortedDictionary<int, double>();
            foreach (var e in EventsCommand.Read(dir))
            {
                // Skipped before anything is counted: if a request falls before the range and its
                // answer inside it, the answer counts as a request of its own.
                if (!range.Contains(e.Time)) continue;
                count++;
                if (first == null || e.Time < first) first = e.Time;
                if (last == null || e.Time > last) last = e.Time;
                var day = DateOnly.FromDateTime(e.Time);
                var d = days.GetValueOrDefault(day);
                d.Events++;
                if (!e.Collected) notCollected++;
                // Events of other services and refused ones add to the event counts but to no ad
                // figure. The day is stored before moving on, or its event would be missing.
                if (e.Service != "firebase" || e.Rejected != null)
                {
                    days[day] = d;
                    continue;
                }
                var p = e.Params;
                // Enters the session with 0, so one that earned nothing still gets its point on
                // the lifetime curve.
                if (e.Session > 0) perSession.TryAdd(e.Session, 0);
                // Lifetime value comes from the "…Shown" events that carry a value, whereas the
                // revenue of rows, days and placements comes from AdPaid; the two are summed
                // separately.
                if (e.Event.EndsWith("Shown", StringComparison.Ordinal) && p.TryGetProperty("value", out _))
                    perSession[e.Session] = perSession.GetValueOrDefault(e.Session) + Number(p, "value");
                var key = (Text(p, "AdPlatform"), Text(p, "AdFormat"));
                var r = rows.GetValueOrDefault(key);
                switch (e.Event)
                {
                    case "AdRequest":
                        asked[key] = asked.GetValueOrDefault(key) + 1;
                        r.Req++;
                        d.Req++;
                        break;
                    case "AdLoadResult":
                        // One request followed by two loaded results: the first result takes asked
                        // from 1 to 0, the second finds 0 and adds a request, giving 2 requests
                        // and 2 fills.
                        if (asked.GetValueOrDefault(key) > 0) asked[key]--;
                        else
                        {
                            r.Req++;
                            d.Req++;
                        }
                        if (Text(p, "Result") == "loaded")
                        {
                            r.Ok++;
                            d.Ok++;
                        }
                        else r.Fail++;
                        break;
                    case "AdPaid":
                        r.Imp++;
                        r.Rev += Number(p, "value");
                        d.Imp++;
                        d.Rev += Number(p, "value");
                        var paid = placements.GetValueOrDefault(Placement(p));
                        placements[Placement(p)] = (paid.Show, paid.Imp + 1, paid.Rev + Number(p, "value"));
                        break;
                    case "ShowAdRequested":
                        var shown = placements.GetValueOrDefault(Placement(p));
                        placements[Placement(p)] = (shown.Show + 1, shown.Imp, shown.Rev);
                        break;
                }
                // Other events must not store a row, or they would add lines of zeros under
                // whatever network and format they carry.
                if (e.Event is "AdRequest" or "AdLoadResult" or "AdPaid") rows[key] = r;
                days[day] = d;
            }
            double sum = 0;
            var device = DeviceName(dir, dataDirs);
            // The sum is raised and stored in one go: sessions earning 0.01, 0 and 0.02 become
            // 0.01, 0.01 and 0.03.
            foreach (var (session, revenue) in perSession) ltv.Add(new SessionValue(device, session, sum += revenue));
            var refused = EventOutbox.ReadRejected(dir, out var w, out var dr);
            // The same refusal, by service, name and reason, is added up across folders into one
            // entry.
            foreach (var x in refused)
                rejected[(x.Service, x.Name, x.Reason)] = rejected.GetValueOrDefault((x.Service, x.Name, x.Reason)) + x.Count;
            waiting += w;
            dropped += dr;
        }
        // Placements go by revenue, then shows asked, then name; refusals by count. The picture
        // takes the first twelve of each as the top ones, so a new order here changes what it
        // shows.
        return new Summary(dataDirs, range,
            rows.OrderBy(r => r.Key.Item1, StringComparer.Ordinal).ThenBy(r => r.Key.Item2, StringComparer.Ordinal)
                .Select(r => new Row(r.Key.Item1, r.Key.Item2, r.Value.Req, r.Value.Ok, r.Value.Fail, r.Value.Imp, r.Value.Rev)).ToList(),
            days.Select(d => new DayRow(d.Key, d.Value.Req, d.Value.Ok, d.Value.Imp, d.Value.Rev, d.Value.Events)).ToList(),
            placements.OrderByDescending(p => p.Value.Rev).ThenByDescending(p => p.Value.Show).ThenBy(p => p.Key, StringComparer.Ordinal)
                .Select(p => new PlacementRow(p.Key, p.Value.Show, p.Value.Imp, p.Value.Rev)).ToList(),
            ltv,
            rejected.OrderByDescending(r => r.Value).Select(r => new Rejection(r.Key.Item1, r.Key.Item2, r.Key.Item3, r.Value)).ToList(),
            waiting, dropped, count, notCollected, first, last);
    }

    // A request without a placement (the networks' own reloads) is shown as such rather than dropped.
    static string Placement(JsonElement p) => Text(p, "Placeholder") is { Length: > 0 } name && name != "N.A" ? name : "(none)";

    /// <summary>A data folder's short name; the whole path only where two folders share a name.</summary>
    public static string DeviceName(string dir, IReadOnlyList<string> all)
    {
        // The trailing separator goes first, or "phones/a/" would give an empty name. A root
        // folder has no name and keeps its path.
        static string Short(string d) => Path.GetFileName(Path.TrimEndingDirectorySeparator(d)) is { Length: > 0 } n ? n : d;
        var name = Short(dir);
        // The folder itself is in the list, so a count above 1 means a clash: "x/phone" and
        // "y/phone" keep their paths while "y/tablet" becomes "tablet".
        return all.Count(d => Short(d) == name) > 1 ? dir : name;
    }
}
