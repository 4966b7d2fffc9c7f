using Skyramp.Platform.Core;
using Skyramp.Platform.Logging;
using Skyramp.Platform.Store;

namespace Skyramp.Game.State;

/// <summary>
/// The player's coins, stored under "coins": the only writer of the balance. Every change names its reason
/// and lands in the <see cref="CoinLedger"/> in the same store batch as the balance, so the two never
/// disagree on disk. A spend beyond the balance is refused; earnings stop at <see cref="StoredCounters.MaxCoins"/>.
/// </summary>
public sealed class Wallet
{
    public const string OpeningBalanceReason = "opening balance";
    public const string CorrectionReason = "balance changed outside the game";

    readonly PrefStore store;
    readonly WallClock clock;

    public Wallet(PrefStore store, WallClock clock)
    {
        this.store = store;
        this.clock = clock;
        Ledger = new CoinLedger(store);
        using var batch = store.Batch();
        Reconcile();
        batch.Commit();
    }

    public CoinLedger Ledger { get; }

    public int Balance => StoredCounters.Coins(store);

    public static Wallet Of(Engine engine) =>
        engine.Get<Wallet>() ?? throw new InvalidOperationException("The game's scenes are not registered on this engine.");

    /// <summary>Adds coins; returns what was added, less than asked only at the top of the range, nothing for no gain.</summary>
    public int Earn(long amount, string reason) => amount > 0 ? Change(amount, reason, intoLast: false) : 0;

    /// <summary>Adds coins to the newest ledger entry when it has the same reason: a ride's pickups are one entry.</summary>
    public int EarnInto(long amount, string reason) => amount > 0 ? Change(amount, reason, intoLast: true) : 0;

    /// <summary>Takes coins when the balance holds them; false, and nothing taken, when it does not.</summary>
    public bool TrySpend(int amount, string reason)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(amount);
        if (amount > Balance) return false;
        if (amount > 0) Change(-(long)amount, reason, intoLast: false);
        return true;
    }

    public bool CanAfford(int amount) => amount <= Balance;

    int Change(long amount, string reason, bool intoLast)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(reason);
        using var batch = store.Batch();
        Reconcile();
        var before = Balance;
        var after = (int)Math.Clamp(before + amount, 0, StoredCounters.MaxCoins);
        var changed = after - before;
        if (changed != 0)
        {
            store.SetInt(GameConstants.coins, after);
            var entry = new LedgerEntry(clock.Now, changed, reason, after);
            if (intoLast) Ledger.AddToLast(entry);
            else Ledger.Append(entry);
        }
        batch.Commit(); // always: an inner batch left open would undo the caller's whole batch
        return changed;
    }

    /// <summary>
    /// Brings the ledger level with the stored balance: a store from before the ledger opens with its balance,
    /// and a balance changed behind the game's back (an edited file, an older build) is entered as such.
    /// </summary>
    void Reconcile()
    {
        var balance = Balance;
        if (store.GetInt(GameConstants.coins) != balance) store.SetInt(GameConstants.coins, balance);
        var expected = Ledger.IsEmpty ? 0 : Ledger.Last?.Balance;
        if (expected == balance) return;
        if (Ledger.IsEmpty)
        {
            Ledger.Append(new LedgerEntry(clock.Now, balance, OpeningBalanceReason, balance));
            return;
        }
        var kept = Ledger.DroppedAmount + Ledger.Entries().Sum(e => e.Amount);
        Log.Warn($"Coins: the balance reads {balance}, the ledger {expected?.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "nothing readable"}; entered the difference");
        Ledger.Append(new LedgerEntry(clock.Now, balance - kept, CorrectionReason, balance));
    }
}
