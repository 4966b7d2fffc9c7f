using Skyramp.App;
using Skyramp.Platform.Store;
using Skyramp.Quality;
using Level = Skyramp.Quality.QualityAdjuster.DeviceQualityLevel;

namespace Skyramp.Tests.Quality;

/// <summary>The governor's one evaluation once the remote values are in force, in the whole game.</summary>
public class QualityAfterRemoteValuesTests
{
    [Theory]
    // governor on, periodic checks on -> a level is chosen
    [InlineData(true, false, true)]   // checks off: the one evaluation after the remote values still chooses
    [InlineData(true, true, true)]
    [InlineData(false, false, false)] // the governor off: nothing is chosen
    public void TheRemoteValuesLeadToOneQualityDecision(bool enabled, bool keepChecking, bool chosen)
    {
        var dir = Directory.CreateTempSubdirectory("skyramp-quality-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(dir, Skyramp.Ads.Config.LocalConfigFiles.StandInName),
                $$"""{ "Configs": { "Config": { "EnableQualityAdjuster": {{(enabled ? "true" : "false")}}, "KeepCheckingQuality": {{(keepChecking ? "true" : "false")}} } } }""");
            using var game = new HeadlessGame(PrefStore.InMemory(), dataDir: dir, rethrowErrors: true);
            Assert.True(game.RunUntil(() => QualityAdjuster.In(game.Engine)!.AdjustedAfterRemoteValues, 60 * 15), "the remote values never came into force");
            game.Step(2);
            var q = QualityAdjuster.In(game.Engine)!;
            Assert.Equal((enabled, keepChecking), (q.EnableQualityAdjuster, q.KeepCheckingQuality));
            Assert.Equal(chosen, q.CurrentQuality != Level.UnDefined);
        }
        finally { Directory.Delete(dir, true); }
    }
}
