using System.Globalization;
using Skyramp.Platform.Core;
using Skyramp.Platform.Logging;
using Skyramp.Platform.Store;

namespace Skyramp.Game.State;

/// <summary>
/// Energy and the daily spin wheel under their stored keys (the daily tasks are <see cref="DailyTaskManager"/>'s).
/// Times are whole UTC seconds and only move forward: a clock set back gains nothing until it has caught up.
/// A stored time more than a day ahead of the clock cannot be trusted (a clock that was wrong once, an edited
/// store) and would freeze the refill or hide the wheel until the real clock got there; it is taken as now,
/// and kept aside in case the clock is only set back for a while.
/// </summary>
public sealed class DailyEconomy
{
    public const float MaxEnergy = 100, EnergyVideoReward = 10;
    /// <summary>Seconds per energy cell of 10 units.</summary>
    public const long CellSeconds = 180;
    public const long Day = 86400;
    /// <summary>When the spin wheel last paid out, UTC seconds like "LastPlayedTime".</summary>
    public const string SpinLastPayoutKey = "SpinLastPayoutTime";
    /// <summary>The wheel's settled prize until it is collected, so quitting before the tap loses nothing.</summary>
    public const string PendingPrizeKey = "SpinPendingPrize";
    public static readonly int[] Prizes = [100, 200, 300, 450];

    readonly PrefStore store;
    readonly WallClock clock;
    readonly Wallet wallet;

    public DailyEconomy(PrefStore store, WallClock clock, Wallet wallet)
    {
        this.store = store;
        this.clock = clock;
        this.wallet = wallet;
    }

    public static DailyEconomy Of(Engine engine) =>
        engine.Get<DailyEconomy>() ?? throw new InvalidOperationException("The game's scenes are not registered on this engine.");

    /// <summary>Now in whole UTC seconds since 0001-01-01.</summary>
    public long Now => clock.Now.Ticks / TimeSpan.TicksPerSecond;

    static string Text(long seconds) => seconds.ToString("D16", CultureInfo.InvariantCulture);

    static long? Parse(string text) =>
        long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var s) ? s : null;

    /// <summary>Where a stamp taken as now keeps the time it held, until the clock has passed it.</summary>
    public static string AheadKey(string key) => key + "Ahead";

    /// <summary>
    /// A stored time, or now in its place when it lies more than a day ahead (rewritten, and logged). The time
    /// it held is kept aside: a clock that was set back and is put right again finds it and counts from it,
    /// so setting the clock back and forth gains nothing.
    /// </summary>
    long? Stamp(string key, string what, long now)
    {
        var stamp = Parse(store.GetString(key, ""));
        var aheadKey = AheadKey(key);
        var ahead = Parse(store.GetString(aheadKey, ""));
        if (stamp is { } s && s - now > Day)
        {
            Log.Warn($"{what}: the stored time is {(s - now) / Day} days ahead of the clock; taken as now");
            ahead = Math.Max(ahead ?? s, s);
            store.SetString(aheadKey, Text(ahead.Value));
            store.SetString(key, Text(now));
            stamp = now;
        }
        if (ahead is { } a && now >= a)
        {
            stamp = Math.Max(stamp ?? a, a);
            store.SetString(key, Text(stamp.Value));
            store.DeleteKey(aheadKey);
        }
        return stamp;
    }

    // ---- Energy ----

    /// <summary>The stored energy; a negative or unreadable value reads as empty or full, never below 0.</summary>
    public float StoredEnergy
    {
        get
        {
            var e = store.GetFloat(GameConstants.currentEnergy, MaxEnergy);
            return float.IsFinite(e) ? Math.Max(0, e) : MaxEnergy;
        }
    }

    static float Refilled(float energy, long seconds) =>
        energy >= MaxEnergy || seconds <= 0 ? energy : Math.Min(MaxEnergy, energy + Math.Min(seconds, CellSeconds * 10) / (CellSeconds / 10f));

    /// <summary>What the energy is now, the refill since the last stamp included, without storing anything.</summary>
    public float EnergyNow
    {
        get
        {
            var now = Now;
            var stamp = Parse(store.GetString(GameConstants.lastPlayedTime, "0")) ?? 0;
            if (Parse(store.GetString(AheadKey(GameConstants.lastPlayedTime), "")) is { } ahead && now >= ahead) stamp = Math.Max(stamp, ahead);
            return Refilled(StoredEnergy, stamp - now > Day ? 0 : now - stamp);
        }
    }

    /// <summary>
    /// Credits the refill since the last stamp and stamps now. A clock behind the stamp credits nothing and
    /// keeps the stamp; a year away fills the bar and no more.
    /// </summary>
    public float Refill()
    {
        var now = Now;
        using var batch = store.Batch();
        var stamp = Stamp(GameConstants.lastPlayedTime, "Energy", now) ?? 0;
        var energy = StoredEnergy;
        var gap = now - stamp;
        if (gap < 0)
        {
            batch.Commit();
            return energy;
        }
        var refilled = Refilled(energy, gap);
        if (refilled != energy) store.SetFloat(GameConstants.currentEnergy, refilled);
        store.SetString(GameConstants.lastPlayedTime, Text(now));
        batch.Commit();
        return refilled;
    }

    /// <summary>The energy video's reward: 10 units on what the store holds, past the cap if need be.</summary>
    public float AddVideoEnergy()
    {
        var energy = StoredEnergy + EnergyVideoReward;
        store.SetFloat(GameConstants.currentEnergy, energy);
        return energy;
    }

    // ---- The wheel ----

    /// <summary>
    /// Offered until its first payout, then again a full day after the last one. A clock set back before the
    /// last payout offers nothing, so moving the clock never pays twice.
    /// </summary>
    public bool OffersWheel()
    {
        if (store.GetInt(GameConstants.spinRewardFirstTime) != 1) return true;
        var now = Now;
        using var batch = store.Batch();
        var offered = Stamp(SpinLastPayoutKey, "Spin wheel", now) is not { } paid || now - paid >= Day;
        batch.Commit();
        return offered;
    }

    /// <summary>Seconds until the wheel is offered again; null while it is offered.</summary>
    public long? SecondsToNextSpin()
    {
        if (OffersWheel()) return null;
        var paid = Parse(store.GetString(SpinLastPayoutKey, "")) ?? Now;
        // A clock set back before the payout waits a whole day from now, never longer.
        return Math.Clamp(paid + Day - Now, 1, Day);
    }

    /// <summary>The settled, uncollected prize's segment (0-based), or -1.</summary>
    public int PendingPrize => store.GetInt(PendingPrizeKey, -1, -1, Prizes.Length - 1);

    public void HoldPrize(int segment) => store.SetInt(PendingPrizeKey, Math.Clamp(segment, 0, Prizes.Length - 1));

    /// <summary>Pays the held prize: the coins, the first-payout flag, the payout time and the cleared prize in one write; the coins paid, 0 when none was held.</summary>
    public int CollectPrize()
    {
        var segment = PendingPrize;
        if (segment < 0) return 0;
        using var batch = store.Batch();
        var paid = wallet.Earn(Prizes[segment], "spin");
        store.SetInt(GameConstants.spinRewardFirstTime, 1);
        store.SetString(SpinLastPayoutKey, Text(Now));
        store.DeleteKey(PendingPrizeKey);
        batch.Commit();
        return paid;
    }
}
