/*
 * Holds ad reports while attribution is pending and passes them on to the analytics manager and,
 * for paid ads, to the revenue postbacks. Add and ShowRequested check ShouldBuffer on each call
 * and either keep the report or send it at once. Attribution turning ready does not itself send
 * what is kept; that takes a call to Push or Close. Kept reports and those Add passes straight
 * through both end in Send.
 */
using System.Globalization;
using Skyramp.Ads.Analytics;
using Skyramp.Ads.Facade;
using Skyramp.Ads.Formats;
using Format = Skyramp.Ads.Analytics.FirebaseManager.AdFormats;
using Status = Skyramp.Ads.Analytics.FirebaseManager.AdStatus;

namespace Skyramp.Ads.Layer;

/// <summary>
/// Reports wait here only while attribution may still come: once it is ready, fails, or its time is up, what was
/// kept goes out in order and later reports go straight out. A full buffer drops its oldest.
/// </summary>
public sealed class ReportBuffer(FirebaseManager reports, Func<bool> attributionReady, Action<string> log)
{
    public const int MaxReports = 500;

    /// <summary>
    /// Oldest first: Add appends at the end and drops from index 0, so the count stays within
    /// MaxReports.
    /// </summary>
    readonly List<AdData> kept = [];
    bool closed;

    /// <summary>The attribution service's revenue postbacks.</summary>
    public IRevenuePostbacks? Postbacks { get; set; }

    public IReadOnlyList<AdData> Reports => kept;
    public int Dropped { get; private set; }

    /// <summary>
    /// Asked afresh on each call until Close; after that the closed flag settles it and
    /// attributionReady is no longer called.
    /// </summary>
    public bool ShouldBuffer => !closed && !attributionReady();

    /// <summary>
    /// Only the first call acts. The flag is never cleared, so buffering cannot resume.
    /// </summary>
    public void Close(string why)
    {
        if (closed) return;
        log("Report buffer closed: " + why);
        Push();
        closed = true;
    }

    public void Add(AdData report)
    {
        if (!ShouldBuffer)
        {
            Send(report);
            return;
        }
        if (kept.Count >= MaxReports)
        {
            kept.RemoveAt(0);
            Dropped++;
            // With 500 kept, the next report pushes out the oldest and logs at Dropped 1; further
            // lines come at 100, 200 and so on, which keeps a full buffer from flooding the log.
            if (Dropped == 1 || Dropped % 100 == 0) log($"Buffer full ({MaxReports}): {Dropped} oldest reports dropped");
        }
        kept.Add(report);
        log("Object Added to Buffer");
    }

    /// <summary>A show request: reported now when attribution is ready, else kept.</summary>
    public void ShowRequested(Format format, Ravenquill.Placeholders placement, string sub, string platform)
    {
        if (ShouldBuffer) Add(new AdData(Status.ShowAdRequested, format, placement, sub, platform));
        else reports.LogAdShowRequestedData(format, placement, sub, platform);
    }

    /// <summary>Sends what is kept, in order, and empties the buffer.</summary>
    public void Push()
    {
        log(string.Format(CultureInfo.InvariantCulture, "Buffer Data List Size is {0}", kept.Count));
        // Sending works on a copy with the list already emptied, so a report added meanwhile
        // cannot upset the loop or be sent twice.
        var entries = kept.ToArray();
        kept.Clear();
        foreach (var entry in entries) Send(entry);
    }

    void Send(AdData entry)
    {
        try
        {
            if (entry.AdStatus == Status.ShowAdRequested)
            {
                log("Pushing Buffer Data for AdStatus ShowAdRequested");
                reports.LogAdShowRequestedData(entry.AdFormat, entry.PlaceholderName, entry.SubPlaceholder, entry.network);
                return;
            }
            log("Pushing Buffer Data for AdStatus AdPaid");
            log($"Buffer Ad Status: {entry.AdStatus}, Ad Format: {entry.AdFormat}, Placeholder: {entry.PlaceholderName}");
            // A paid report goes out only when exactly one network's data is set; with both or
            // neither, nothing is sent.
            if (entry.AdmobData != null && entry.MaxAdData == null)
            {
                Postbacks?.trackAdmobRevenue(entry.AdmobData, entry.AdFormat);
                reports.logAdmobData(entry.AdStatus, entry.AdFormat, entry.PlaceholderName, entry.SubPlaceholder, entry.AdmobData);
                log("Buffer Entry Admob Done");
            }
            else if (entry.MaxAdData != null && entry.AdmobData == null)
            {
                log("Buffer Entry Max Done");
                Postbacks?.trackMaxRevenue(entry.MaxAdData, entry.AdFormat);
                reports.logMaxAdData(entry.AdStatus, entry.AdFormat, entry.PlaceholderName, entry.SubPlaceholder, entry.MaxAdData);
            }
        }
        catch (Exception e) { log(string.Format(CultureInfo.InvariantCulture, "Error while Logging Caches Data {0}", e.Message)); }
    }
}
