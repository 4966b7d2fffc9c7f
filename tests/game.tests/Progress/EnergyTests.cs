using System.Globalization;
using Skyramp.App;
using Skyramp.Game.Menu.Progress;
using Skyramp.Game.State;
using Skyramp.Platform.Store;

namespace Skyramp.Tests.Progress;

public class EnergyTests
{
    static readonly DateTime T = new(2026, 3, 29, 0, 30, 0, DateTimeKind.Utc);

    static string Stamp(DateTime at) => (at.Ticks / TimeSpan.TicksPerSecond).ToString("D16", CultureInfo.InvariantCulture);

    /// <summary>The menu on a wall clock the test holds.</summary>
    internal static HeadlessGame Menu(PrefStore prefs, Func<DateTime> now)
    {
        var game = new HeadlessGame(prefs, rethrowErrors: true);
        WallClock.Of(game.Engine).UtcNow = now;
        Assert.True(game.RunUntilScene(SceneNames.MainMenu, 1200));
        game.Step(3);
        return game;
    }

    [Theory]
    // stored energy, seconds since the last stamp (null: no stamp) -> energy at the menu
    [InlineData(40f, -3600L, 40f)]        // clock set back an hour (a season change on a local clock): nothing lost
    [InlineData(40f, 0L, 40f)]
    [InlineData(40f, 180L, 50f)]          // one cell
    [InlineData(40f, 600L, 73.333f)]      // ten minutes closed
    [InlineData(40f, 86400L, 100f)]       // a day: full, no more
    [InlineData(40f, 31536000L, 100f)]    // a year
    [InlineData(40f, null, 100f)]         // never stamped: first start
    [InlineData(-50f, 0L, 0f)]            // a negative store reads as empty
    [InlineData(100f, 600L, 100f)]
    public void EnergyOverTimeGaps(float stored, long? gap, float expected)
    {
        var prefs = PrefStore.InMemory();
        prefs.SetFloat(GameConstants.currentEnergy, stored);
        if (gap is { } g) prefs.SetString(GameConstants.lastPlayedTime, Stamp(T.AddSeconds(-g)));
        using var game = Menu(prefs, () => T);
        var energy = EnergyManager.In(game.Engine)!;
        Assert.Equal(expected, energy.CurrentEnergy, 2);
        game.Step(120);
        Assert.Equal(expected, energy.CurrentEnergy, 2);
        Assert.True(energy.CurrentEnergy >= 0);
        Assert.Equal(MathF.Floor(expected / 10) / 10, energy.energyBarFiller!.FillAmount, 3);
        Assert.Equal(expected <= 0 ? 1 : 0, energy.ZeroReports); // reported once, not every frame
    }

    [Fact]
    public void AClockSetBackAndRestored_RefillsOnlyTheTimeThatPassed_AndTheCountdownRuns()
    {
        var prefs = PrefStore.InMemory();
        prefs.SetFloat(GameConstants.currentEnergy, 55);
        prefs.SetString(GameConstants.lastPlayedTime, Stamp(T));
        var now = T;
        using var game = Menu(prefs, () => now);
        var energy = EnergyManager.In(game.Engine)!;
        Assert.Equal("1 : 30", energy.remainingTime!.Content);
        now = T.AddHours(-1);
        game.Step(30);
        Assert.Equal(55, energy.CurrentEnergy, 2);
        now = T.AddSeconds(90);
        game.Step(2);
        Assert.Equal(60, energy.CurrentEnergy, 2); // 90 s, not the hour and a half the stamp would say
        Assert.Equal("3 : 00", energy.remainingTime.Content);
        Assert.Equal(0.6f, energy.energyBarFiller!.FillAmount, 3);
        Assert.Equal(60, prefs.GetFloat(GameConstants.currentEnergy), 2);
    }

    [Fact]
    public void AVideoGivesTenUnits_PastTheCap()
    {
        var prefs = PrefStore.InMemory();
        using var game = Menu(prefs, () => T);
        var energy = EnergyManager.In(game.Engine)!;
        Assert.Equal(100, energy.CurrentEnergy);
        energy.ShowEnergyStorePanel(true);
        game.Step(2);
        Assert.False(energy.watchVideoToGetEngergy!.Interactable); // full: nothing to watch for
        energy.RewardedVideoComplete();
        game.Step(60);
        Assert.Equal(110, energy.CurrentEnergy);
        Assert.Equal(110, prefs.GetFloat(GameConstants.currentEnergy));
        Assert.Equal(1, energy.energyBarFiller!.FillAmount);
    }

    [Theory]
    // paid before, last payout (hours before now; null: none), last energy stamp (hours before now) -> wheel offered
    [InlineData(false, null, 0, true)]       // never paid: always offered
    [InlineData(true, 25, 2, true)]          // a daily player: the menu ran two hours ago, the payout was a day ago
    [InlineData(true, 5, 30, false)]         // paid today, however long the game was closed
    [InlineData(true, -3, 0, false)]         // clock set back before the payout: never twice
    public void TheSpinWheelIsOfferedADayAfterItsLastPayout(bool paid, int? payoutHoursAgo, int stampHoursAgo, bool offered)
    {
        var prefs = PrefStore.InMemory();
        if (paid) prefs.SetInt(GameConstants.spinRewardFirstTime, 1);
        if (payoutHoursAgo is { } h) prefs.SetString(DailyEconomy.SpinLastPayoutKey, Stamp(T.AddHours(-h)));
        prefs.SetString(GameConstants.lastPlayedTime, Stamp(T.AddHours(-stampHoursAgo)));
        using var game = Menu(prefs, () => T);
        Assert.Equal(offered, EnergyManager.In(game.Engine)!.spinWheel!.ActiveSelf);
    }
}
