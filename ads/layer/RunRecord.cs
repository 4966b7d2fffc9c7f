using Skyramp.Platform.Store;

namespace Skyramp.Ads.Layer;

/// <summary>This run's session number and the moments of its start-up steps.</summary>
public sealed class RunRecord(AdClock clock)
{
    const string SessionKey = "SDKsessionNumber";
    readonly List<(string, double)> timeline = [];

    public int Session { get; set; }

    /// <summary>Each start-up step with its moment, in seconds of real time from the layer's start.</summary>
    public IReadOnlyList<(string Step, double Seconds)> Timeline => timeline;

    public void Mark(string step) => timeline.Add((step, clock.Seconds));

    /// <summary>Counts this run as a session: the first run of the app is session 1.</summary>
    public void CountSession(PrefStore prefs)
    {
        Session = prefs.GetInt(SessionKey, Session) + 1;
        prefs.SetInt(SessionKey, Session);
    }
}
