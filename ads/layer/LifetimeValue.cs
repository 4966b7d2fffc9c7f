using System.Collections.Concurrent;
using System.Globalization;
using Skyramp.Ads.Analytics;
using Skyramp.Platform.Store;

namespace Skyramp.Ads.Layer;

/// <summary>The player's ad revenue: every paid impression is queued from wherever it is reported and booked, in order, in the frame step.</summary>
public sealed class LifetimeValue(PrefStore prefs, FirebaseManager reports, Action<string> log)
{
    const string Key = "userLevelLTV";
    readonly ConcurrentQueue<(double Value, string Format)> queue = new();

    public double Total { get; private set; }
    public double PreviousTotal { get; private set; }
    public string LastFormat { get; private set; } = "";
    public bool HasQueued => !queue.IsEmpty;

    /// <summary>The stored total, at the start of the run.</summary>
    public void Load() => PreviousTotal = Total = prefs.GetFloat(Key, 0f);

    /// <summary>Books a paid impression's revenue (USD); safe from any thread, carried out in the next frame step.</summary>
    public void Add(double value, string format)
    {
        if (!double.IsFinite(value) || value < 0) return;
        queue.Enqueue((value, format));
    }

    /// <summary>Books every queued impression, in order, each with its own threshold test.</summary>
    public void Book()
    {
        var stored = false;
        while (queue.TryDequeue(out var paid))
        {
            LastFormat = paid.Format;
            Total = PreviousTotal + paid.Value;
            reports.LogLtvThresholds(PreviousTotal, Total, paid.Format);
            log(string.Create(CultureInfo.InvariantCulture, $"*** {PreviousTotal} : {paid.Value} : {Total}"));
            PreviousTotal = Total;
            stored = true;
        }
        if (stored) prefs.SetFloat(Key, (float)Total);
    }
}
