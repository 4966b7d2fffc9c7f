using Skyramp.Platform.Logging;

namespace Skyramp.Ads.Layer;

/// <summary>
/// Every line of the ad layer goes through here, so nothing is printed while logging is off; the last lines are
/// kept either way, for the mediation debugger.
/// </summary>
public sealed class AdLog
{
    const int KeptLines = 14;
    readonly Queue<string> recent = new();
    bool disabledNoticeShown;

    /// <summary>Print the layer's log lines; off unless the settings or the command line turn it on.</summary>
    public bool Enabled { get; set; }

    public void Write(string message)
    {
        lock (recent)
        {
            recent.Enqueue(message);
            while (recent.Count > KeptLines) recent.Dequeue();
        }
        if (Enabled) Log.Info("Ravenquill: " + message);
        else if (!disabledNoticeShown)
        {
            disabledNoticeShown = true;
            Log.Info("Ravenquill: All Logs are Disabled");
        }
    }

    public void Exception(Exception? e, string? message)
    {
        if (message != null) Write("Exception Helper Message: " + message);
        if (e != null) Write("Exception: " + e);
    }

    /// <summary>The last lines, whether or not logging is on.</summary>
    public IEnumerable<string> Recent { get { lock (recent) return recent.ToArray(); } }
}
