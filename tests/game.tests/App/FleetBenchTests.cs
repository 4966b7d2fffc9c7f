/*
 * Runs the fleet benchmark as a separate process with a fleet of 20 and checks the figures it
 * prints.
 */
using System.Text.Json;

namespace Skyramp.Tests.App;

public class FleetBenchTests
{
    [Fact]
    public void ASmallFleetLosesNothingThroughTheOutage_RepeatsOnlyReSentBatches_AndEachInstallTriesAFewTimesAMinute()
    {
        var run = AppProcess.Run("bench", "--fleet", "20");
        Assert.Equal(0, run.Code);
        // Each non-empty line must be a JSON object with a name and a numeric value; a repeated
        // name makes ToDictionary throw.
        var figures = run.Out.Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => JsonDocument.Parse(l).RootElement)
            .ToDictionary(e => e.GetProperty("name").GetString()!, e => e.GetProperty("value").GetDouble());
        Assert.True(figures["fleet_events_made"] > 1000);
        Assert.Equal(figures["fleet_events_made"], figures["fleet_events_delivered"]);
        Assert.Equal(0, figures["fleet_events_left_in_outboxes"]);
        // If no answer were lost, no batch already taken would need sending again, and the
        // duplicates check below would prove little.
        Assert.True(figures["fleet_answers_lost_after_taking"] > 0);
        Assert.Equal(0, figures["fleet_duplicates_beyond_resent_batches"]); // only a batch sent again may repeat
        Assert.InRange(figures["fleet_outage_requests_per_minute_per_install"], 0.5, 3);
        Assert.Equal(1, figures["fleet_warnings_during_outage_per_install"]);
    }
}
