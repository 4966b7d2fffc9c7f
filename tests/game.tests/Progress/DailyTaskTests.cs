using System.Globalization;
using Skyramp.Game.State;
using Skyramp.Platform.Core;
using Skyramp.Platform.Store;
using Skyramp.Tests.Ride;

namespace Skyramp.Tests.Progress;

[Collection("GlobalState")] // changes the culture of the process
public class DailyTaskTests
{
    static readonly DateTime Today = new(2026, 4, 3, 9, 0, 0, DateTimeKind.Utc);

    sealed class World : IDisposable
    {
        public readonly PrefStore Prefs = PrefStore.InMemory();
        public DateTime Now = Today;
        readonly List<Engine> engines = [];

        /// <summary>A fresh start of the game on the same store: what a player's next launch reads.</summary>
        public DailyTaskManager Launch()
        {
            var e = new Engine(new EngineOptions { Prefs = Prefs, Seed = 5 });
            engines.Add(e);
            WallClock.Of(e).UtcNow = () => Now;
            PlayerModels.Register(e);
            return DailyTaskManager.Of(e);
        }

        public void Dispose() { foreach (var e in engines) e.Dispose(); }
    }

    [Theory]
    // saved date (days from today; null: none), stored day, then launches at these day offsets -> final day, final set, yesterday's keys kept
    [InlineData(null, 0, "0", 0, 0, true)]            // first run: set 0, nothing cleared
    [InlineData(0, 2, "0,0", 2, 2, true)]             // same day twice
    [InlineData(-1, 2, "0", 3, 3, false)]             // next day: set 3, day 2's keys gone
    [InlineData(0, 2, "-1,0", 2, 2, true)]            // clock set back a day, then put right: no new day
    [InlineData(0, 2, "-30,0,1", 3, 3, false)]        // ...and the real next day still counts
    [InlineData(365, 2, "0,0", 2, 2, true)]          // a date a year ahead (a clock once far ahead) is taken as today...
    [InlineData(365, 2, "0,1", 3, 3, false)]         // ...so the next real day brings new tasks, not the one a year on
    [InlineData(1, 2, "0,1", 2, 2, true)]            // a day ahead is within the clock's slack: still that day
    [InlineData(-1, 6, "0", 7, -1, false)]            // past the list: a set drawn at random
    public void DayTransitions(int? savedDays, int storedDay, string launches, int day, int set, bool keysKept)
    {
        using var w = new World();
        if (savedDays is { } s) w.Prefs.SetString(GameConstants.LastDateSaved, Today.AddDays(s).ToString("yyyy-MM-dd", CultureInfo.InvariantCulture));
        w.Prefs.SetInt(GameConstants.DaysPassedForDailyChallenges, storedDay);
        w.Prefs.SetInt(GameConstants.RandomTaskNoForDailyChallenges, storedDay % DailyTaskManager.tasksList.Length);
        w.Prefs.SetInt(DailyTaskManager.ProgressKey(TaskType.DoFlips, storedDay), 4);
        w.Prefs.SetInt(DailyTaskManager.CollectedKey(TaskType.DoFlips, storedDay), 1);
        DailyTaskManager? m = null;
        foreach (var offset in launches.Split(','))
        {
            w.Now = Today.AddDays(int.Parse(offset, CultureInfo.InvariantCulture));
            m = w.Launch();
        }
        Assert.Equal(day, m!.Day);
        if (set >= 0) Assert.Equal(set, m.TaskSet);
        else Assert.InRange(m.TaskSet, 0, DailyTaskManager.tasksList.Length - 1);
        Assert.Equal(DailyTaskManager.tasksList[m.TaskSet], m.TodaysTasks);
        Assert.Equal(keysKept, w.Prefs.HasKey(DailyTaskManager.ProgressKey(TaskType.DoFlips, storedDay)));
        Assert.Equal(keysKept, w.Prefs.HasKey(DailyTaskManager.CollectedKey(TaskType.DoFlips, storedDay)));
        Assert.Equal(day, w.Prefs.GetInt(GameConstants.DaysPassedForDailyChallenges));
    }

    [Fact]
    public void ADateStaysTheSameDayWhateverTheLanguageOrRegion()
    {
        var before = CultureInfo.CurrentCulture;
        try
        {
            using var w = new World();
            CultureInfo.CurrentCulture = new CultureInfo("en-US");
            var first = w.Launch();
            first.FlipsDone(2);
            CultureInfo.CurrentCulture = new CultureInfo("en-GB"); // day and month swap places in the short date
            var again = w.Launch();
            Assert.Equal(0, again.Day);
            Assert.Equal(2, again.Progress(TaskType.DoFlips));
            Assert.Equal("2026-04-03", w.Prefs.GetString(GameConstants.LastDateSaved));
        }
        finally { CultureInfo.CurrentCulture = before; }
    }

    [Fact]
    public void ARewardAtTheTopOfTheBalanceStopsThere_AndIsEnteredAsPaid()
    {
        using var w = new World();
        w.Prefs.SetInt(GameConstants.coins, StoredCounters.MaxCoins - 10);
        var m = w.Launch();
        m.FlipsDone(5);
        Assert.Equal(10, m.CollectReward(2));
        Assert.Equal(StoredCounters.MaxCoins, w.Prefs.GetInt(GameConstants.coins));
        Assert.True(m.IsRewardCollected(m.TodaysTasks[1]));
    }

    [Fact]
    public void ARewardIsPaidOnceWithItsFlag_EvenAfterTheClockGoesBackAndForth()
    {
        using var w = new World();
        w.Prefs.SetInt(GameConstants.coins, 10);
        var m = w.Launch();
        var task = m.TodaysTasks[1]; // set 0: three flips for 150
        Assert.Equal(0, m.CollectReward(2)); // not done yet: nothing
        m.FlipsDone(5);
        Assert.True(m.IsTaskCompleted(task));
        Assert.Equal(task.RewardCoins, m.CollectReward(2));
        Assert.Equal(10 + task.RewardCoins, w.Prefs.GetInt(GameConstants.coins));
        Assert.Equal(0, m.CollectReward(2));
        w.Now = Today.AddDays(-1);
        Assert.Equal(0, w.Launch().CollectReward(2));
        w.Now = Today;
        var back = w.Launch();
        Assert.True(back.IsRewardCollected(task));
        Assert.Equal(0, back.CollectReward(2));
        Assert.Equal(10 + task.RewardCoins, w.Prefs.GetInt(GameConstants.coins));
    }

    [Fact]
    public void EverySetHasThreeDifferentTasksPayingCoins()
    {
        foreach (var set in DailyTaskManager.tasksList)
        {
            Assert.Equal(3, set.Select(t => t.Type).Distinct().Count()); // one progress key per type and day
            Assert.All(set, t => Assert.True(t.Quantity > 0 && t.RewardCoins > 0));
        }
    }

    [Fact]
    public void PlayFeedsTheTasks_AirTimeAndAFinishedLevel()
    {
        using var f = new RideFixture();
        var m = DailyTaskManager.Of(f.Engine);
        f.Lift(5.5f);
        f.Seconds(3f);
        Assert.InRange(m.Progress(TaskType.AirTime), 3, 8); // tenths of a second, as the best-flight record
        f.Level.LevelComplete();
        f.Game.Step(2);
        Assert.Equal(1, m.Progress(TaskType.FinishLevels));
    }
}
