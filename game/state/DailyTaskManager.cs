using System.Globalization;
using Skyramp.Platform.Core;
using Skyramp.Platform.Logging;
using Skyramp.Platform.Store;

namespace Skyramp.Game.State;

/// <summary>What a daily task counts. The names are part of the stored progress keys.</summary>
public enum TaskType { UpgradeItems = 0, FinishLevels = 1, DoFlips = 2, PickUpCoins = 3, AirTime = 4 }

/// <summary>One task: what to do, how much of it, and the coins it pays.</summary>
public sealed record DailyTask(TaskType Type, int Quantity, int RewardCoins)
{
    /// <summary>Air time is counted in tenths of a second; everything else in ones.</summary>
    public int Scale => Type == TaskType.AirTime ? 10 : 1;

    public string Description => Type switch
    {
        TaskType.UpgradeItems => Quantity == 1 ? "UPGRADE A BIKE" : $"UPGRADE BIKES {Quantity} TIMES",
        TaskType.FinishLevels => $"FINISH {Quantity} LEVELS",
        TaskType.DoFlips => $"DO {Quantity} FLIPS",
        TaskType.PickUpCoins => $"PICK UP {Quantity} COINS",
        _ => $"FLY {Quantity} SECONDS",
    };
}

/// <summary>
/// Three tasks a day from a list of sets, progress counted per task type and day, rewards paid in coins
/// once. Days are UTC calendar dates stored as invariant ISO text, so a change of language or region
/// never misreads them; the stored date only moves forward, so a clock set back and restored is the same
/// day, never a new one, while a stored date more than a day ahead is taken as today, so a clock that was
/// once far ahead does not hold back new tasks until the real date gets there. One per engine: it counts in
/// every scene; the only writer of the task keys, and it pays through the wallet.
/// </summary>
public sealed class DailyTaskManager
{
    public static readonly DailyTask[][] tasksList =
    [
        [new(TaskType.FinishLevels, 2, 100), new(TaskType.DoFlips, 3, 150), new(TaskType.PickUpCoins, 20, 100)],
        [new(TaskType.FinishLevels, 3, 150), new(TaskType.AirTime, 8, 150), new(TaskType.DoFlips, 4, 150)],
        [new(TaskType.DoFlips, 6, 200), new(TaskType.PickUpCoins, 40, 150), new(TaskType.FinishLevels, 2, 100)],
        [new(TaskType.UpgradeItems, 1, 200), new(TaskType.FinishLevels, 3, 150), new(TaskType.DoFlips, 4, 150)],
        [new(TaskType.AirTime, 15, 200), new(TaskType.PickUpCoins, 50, 200), new(TaskType.FinishLevels, 4, 200)],
        [new(TaskType.PickUpCoins, 60, 200), new(TaskType.DoFlips, 8, 250), new(TaskType.FinishLevels, 3, 150)],
        [new(TaskType.FinishLevels, 5, 250), new(TaskType.AirTime, 12, 200), new(TaskType.DoFlips, 10, 300)],
    ];

    const string DateFormat = "yyyy-MM-dd";
    /// <summary>A stored date taken as today for being far ahead, kept until the clock has passed it.</summary>
    public const string AheadKey = "LastDateSavedAhead";
    readonly PrefStore store;
    readonly WallClock clock;
    readonly Wallet wallet;
    /// <summary>Picks the set once the list has been used up.</summary>
    readonly Random random;

    public int Day { get; private set; }
    public int TaskSet { get; private set; }
    public DailyTask[] TodaysTasks { get; private set; }

    public DailyTaskManager(PrefStore store, WallClock clock, Wallet wallet, Random random)
    {
        this.store = store;
        this.clock = clock;
        this.wallet = wallet;
        this.random = random;
        Day = Prefs.GetInt(GameConstants.DaysPassedForDailyChallenges, 0, 0, int.MaxValue);
        TaskSet = Prefs.GetInt(GameConstants.RandomTaskNoForDailyChallenges, 0, 0, tasksList.Length - 1);
        TodaysTasks = tasksList[TaskSet];
    }

    /// <summary>The engine's manager, made on first use (its draw seeded from the engine) and checked against today.</summary>
    public static DailyTaskManager Of(Engine engine)
    {
        var m = engine.Get<DailyTaskManager>();
        if (m == null)
        {
            engine.Set(m = new DailyTaskManager(engine.Prefs, WallClock.Of(engine), Wallet.Of(engine), new Random(engine.Random.Next())));
            m.CheckDayPassed();
        }
        return m;
    }

    PrefStore Prefs => store;

    public static string ProgressKey(TaskType t, int day) => t.ToString() + day.ToString(CultureInfo.InvariantCulture);
    public static string CollectedKey(TaskType t, int day) => ProgressKey(t, day) + "CollectedReward";

    /// <summary>A stored date: the invariant ISO form, or a date an older build wrote in the player's own format.</summary>
    static DateTime? ReadDate(string text)
    {
        if (DateTime.TryParseExact(text, DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var d)) return d.Date;
        if (DateTime.TryParse(text, CultureInfo.CurrentCulture, DateTimeStyles.None, out d)) return d.Date;
        return null;
    }

    /// <summary>Moves to the next set when the UTC date is later than the last one seen; true on a new day.</summary>
    public bool CheckDayPassed()
    {
        var today = clock.Now.Date;
        var text = Prefs.GetString(GameConstants.LastDateSaved, "");
        var saved = ReadDate(text);
        var ahead = ReadDate(Prefs.GetString(AheadKey, ""));
        if (saved > today.AddDays(1))
        {
            // Taken as today, so a clock once far ahead does not freeze the tasks; kept aside, so a clock set back
            // for a while and put right finds its day again instead of a new one.
            Log.Warn($"Daily tasks: the stored date {text} is ahead of today {today.ToString(DateFormat, CultureInfo.InvariantCulture)}; taken as today");
            ahead = ahead > saved ? ahead : saved;
            Prefs.SetString(AheadKey, ahead.Value.ToString(DateFormat, CultureInfo.InvariantCulture));
            saved = today;
            text = "";
        }
        if (ahead is { } a && today >= a)
        {
            if (saved == null || a > saved) { saved = a; text = ""; }
            Prefs.DeleteKey(AheadKey);
        }
        if (saved == null)
        {
            // First start, or a date no one can read: today starts the count, and nothing is paid or cleared.
            Prefs.SetString(GameConstants.LastDateSaved, today.ToString(DateFormat, CultureInfo.InvariantCulture));
            TodaysTasks = tasksList[TaskSet];
            return false;
        }
        if (today <= saved.Value)
        {
            // The same day, or a clock set back: the saved date stays, so putting the clock right is no new day.
            if (text != saved.Value.ToString(DateFormat, CultureInfo.InvariantCulture))
                Prefs.SetString(GameConstants.LastDateSaved, saved.Value.ToString(DateFormat, CultureInfo.InvariantCulture));
            TodaysTasks = tasksList[TaskSet];
            return false;
        }
        var day = Day + 1;
        var n = day < tasksList.Length ? day : random.Next(tasksList.Length);
        using (var b = Prefs.Batch())
        {
            Prefs.SetString(GameConstants.LastDateSaved, today.ToString(DateFormat, CultureInfo.InvariantCulture));
            Prefs.SetInt(GameConstants.DaysPassedForDailyChallenges, day);
            Prefs.SetInt(GameConstants.RandomTaskNoForDailyChallenges, n);
            foreach (var t in Enum.GetValues<TaskType>())
            {
                Prefs.DeleteKey(ProgressKey(t, day - 1));
                Prefs.DeleteKey(CollectedKey(t, day - 1));
            }
            b.Commit();
        }
        Day = day;
        TaskSet = n;
        TodaysTasks = tasksList[n];
        Log.Info($"Daily tasks: day {day}, set {n}");
        return true;
    }

    /// <summary>Progress in the task's own units (air time in tenths of a second).</summary>
    public int Progress(TaskType t) => Prefs.GetInt(ProgressKey(t, Day), 0, 0, int.MaxValue);

    public bool IsTaskCompleted(DailyTask task) => Progress(task.Type) >= task.Quantity * task.Scale;

    public bool IsRewardCollected(DailyTask task) => Prefs.GetInt(CollectedKey(task.Type, Day)) != 0;

    public bool AnyToCollect
    {
        get
        {
            CheckDayPassed();
            return TodaysTasks.Any(t => IsTaskCompleted(t) && !IsRewardCollected(t));
        }
    }

    void Add(TaskType t, int n)
    {
        if (n <= 0) return;
        CheckDayPassed();
        var key = ProgressKey(t, Day);
        Prefs.SetInt(key, (int)Math.Min(int.MaxValue, (long)Progress(t) + n));
    }

    public void ItemUpgrades(int n) => Add(TaskType.UpgradeItems, n);
    public void LevelsFinished(int n) => Add(TaskType.FinishLevels, n);
    public void FlipsDone(int n) => Add(TaskType.DoFlips, n);
    public void CoinsPickedUp(int n) => Add(TaskType.PickUpCoins, n);
    public void AirTime(float seconds)
    {
        if (float.IsFinite(seconds) && seconds > 0) Add(TaskType.AirTime, (int)MathF.Round(seconds * 10));
    }

    /// <summary>
    /// Pays task 1, 2 or 3 of today's set: the coins and the collected flag in one write, so a quit during
    /// the fly-out neither loses the coins nor pays them twice. Returns the coins paid, 0 when nothing was due.
    /// </summary>
    public int CollectReward(int taskNo)
    {
        CheckDayPassed();
        if (taskNo is < 1 or > 3) return 0;
        var task = TodaysTasks[taskNo - 1];
        if (!IsTaskCompleted(task) || IsRewardCollected(task)) return 0;
        using (var b = Prefs.Batch())
        {
            var paid = wallet.Earn(task.RewardCoins, "task " + task.Type);
            Prefs.SetInt(CollectedKey(task.Type, Day), 1);
            b.Commit();
            return paid;
        }
    }
}
