using System.Globalization;
using Skyramp.Game.Menu.Progress;
using Skyramp.Game.State;
using Skyramp.Platform.Logging;
using Skyramp.Platform.Store;

namespace Skyramp.Tests.Progress;

/// <summary>
/// A stored time far ahead of the clock (a clock once set a year ahead, an edited save) must not freeze the
/// refill or hide the wheel until the real date gets there, and a clock set back must still gain nothing.
/// </summary>
[Collection("GlobalState")] // reads the process-wide log
public sealed class FutureClockTests : IDisposable
{
    static readonly DateTime T = new(2026, 9, 14, 10, 0, 0, DateTimeKind.Utc);
    readonly MemoryLogSink log = new();

    public FutureClockTests() => Log.AddSink(log);

    public void Dispose() => Log.RemoveSink(log);

    static string Stamp(DateTime at) => (at.Ticks / TimeSpan.TicksPerSecond).ToString("D16", CultureInfo.InvariantCulture);

    static double[] Hours(string list) => [.. list.Split(',').Select(h => double.Parse(h, CultureInfo.InvariantCulture))];

    bool Logged(string what) => log.Lines.Any(l => l.StartsWith(what, StringComparison.Ordinal) && l.Contains("taken as now", StringComparison.Ordinal));

    [Theory]
    // energy stamp (hours from T), menu starts (hours from T) -> energy at each start, the stamp logged as taken as now
    [InlineData(8760, "0,0.05", "40,50", true)]      // a year ahead: taken as now, and the refill runs from there
    [InlineData(2, "0,0.05", "40,40", false)]        // two hours ahead, a clock set back: nothing until it catches up
    [InlineData(0, "-720,0", "40,40", true)]         // set back a month and put right: nothing gained, not a full bar
    [InlineData(0, "-720,0.05", "40,50", true)]      // ...and the time that really passed still counts
    public void Energy(double stampHours, string starts, string energies, bool logged)
    {
        using var prefs = PrefStore.InMemory();
        prefs.SetFloat(GameConstants.currentEnergy, 40);
        prefs.SetString(GameConstants.lastPlayedTime, Stamp(T.AddHours(stampHours)));
        var expected = Hours(energies);
        foreach (var (at, i) in Hours(starts).Select((h, i) => (h, i)))
        {
            using var game = EnergyTests.Menu(prefs, () => T.AddHours(at));
            Assert.Equal(expected[i], EnergyManager.In(game.Engine)!.CurrentEnergy, 2);
        }
        Assert.Equal(logged, Logged("Energy:"));
    }

    [Theory]
    // last payout (hours from T), menu starts (hours from T) -> wheel offered at each start, logged
    [InlineData(8760, "0,23,25", "false,false,true", true)]   // a payout a year ahead hides the wheel for a day, not a year
    [InlineData(2, "0", "false", false)]                      // two hours ahead: still today's payout
    [InlineData(-5, "-720,0", "false,false", true)]           // paid today, clock set back a month and put right: no second spin
    [InlineData(-5, "-720,19", "false,true", true)]           // ...and the real next day offers it
    public void Wheel(double payoutHours, string starts, string offered, bool logged)
    {
        using var prefs = PrefStore.InMemory();
        prefs.SetInt(GameConstants.spinRewardFirstTime, 1);
        prefs.SetString(DailyEconomy.SpinLastPayoutKey, Stamp(T.AddHours(payoutHours)));
        var expected = offered.Split(',').Select(bool.Parse).ToArray();
        foreach (var (at, i) in Hours(starts).Select((h, i) => (h, i)))
        {
            using var game = EnergyTests.Menu(prefs, () => T.AddHours(at));
            Assert.Equal(expected[i], EnergyManager.In(game.Engine)!.spinWheel!.ActiveSelf);
        }
        Assert.Equal(logged, Logged("Spin wheel:"));
    }
}
