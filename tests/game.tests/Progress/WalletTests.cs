using Skyramp.Game.State;
using Skyramp.Platform.Store;

namespace Skyramp.Tests.Progress;

public class WalletTests
{
    static readonly DateTime T = new(2026, 5, 2, 8, 0, 0, DateTimeKind.Utc);

    static Wallet Open(PrefStore store) => new(store, new WallClock { UtcNow = () => T });

    /// <summary>The kept amounts and the dropped sum: what the ledger says the balance is.</summary>
    static long LedgerSum(Wallet w) => w.Ledger.DroppedAmount + w.Ledger.Entries().Sum(e => e.Amount);

    /// <summary>Each entry's balance is the one before it plus its amount.</summary>
    static void AssertChained(Wallet w)
    {
        long balance = w.Ledger.DroppedAmount;
        foreach (var e in w.Ledger.Entries())
        {
            balance += e.Amount;
            Assert.Equal(balance, e.Balance);
        }
        Assert.Equal(w.Balance, balance);
    }

    [Theory]
    // balance, spend -> allowed, balance after
    [InlineData(500, 500, true, 0)]       // exactly the balance
    [InlineData(500, 501, false, 500)]    // one coin short: refused, nothing taken
    [InlineData(0, 1, false, 0)]
    [InlineData(0, 0, true, 0)]           // a free item costs nothing and enters nothing
    public void ASpendBeyondTheBalanceIsRefused(int balance, int spend, bool allowed, int after)
    {
        using var store = PrefStore.InMemory();
        store.SetInt(GameConstants.coins, balance);
        var w = Open(store);
        var entries = w.Ledger.Entries().Count;
        Assert.Equal(allowed, w.TrySpend(spend, "bike 4"));
        Assert.Equal(after, store.GetInt(GameConstants.coins));
        Assert.Equal(entries + (allowed && spend > 0 ? 1 : 0), w.Ledger.Entries().Count);
        AssertChained(w);
    }

    [Theory]
    // stored balance, earned -> credited, balance after
    [InlineData(0, 100, 100, 100)]
    [InlineData(StoredCounters.MaxCoins - 10, 100, 10, StoredCounters.MaxCoins)]   // the top of the range: only what fits, entered as such
    [InlineData(StoredCounters.MaxCoins, 100, 0, StoredCounters.MaxCoins)]
    [InlineData(-40, 100, 100, 100)]            // a negative store reads as empty
    [InlineData(200, -50, 0, 200)]              // earning a negative amount takes nothing
    public void EarningsStayWithinTheRange(int stored, long earned, int credited, int after)
    {
        using var store = PrefStore.InMemory();
        store.SetInt(GameConstants.coins, stored);
        var w = Open(store);
        Assert.Equal(credited, w.Earn(earned, "career 3 reward"));
        Assert.Equal(after, store.GetInt(GameConstants.coins));
        AssertChained(w);
    }

    [Theory]
    [InlineData(750, 1)]   // a save from before the ledger opens with its balance
    [InlineData(0, 0)]     // a new save has nothing to open with
    public void AStoreFromBeforeTheLedgerGetsAnOpeningBalance(int coins, int entries)
    {
        using var store = PrefStore.InMemory();
        store.SetInt(GameConstants.coins, coins);
        var w = Open(store);
        Assert.Equal(entries, w.Ledger.Entries().Count);
        if (entries > 0) Assert.Equal(new LedgerEntry(T, coins, Wallet.OpeningBalanceReason, coins), w.Ledger.Entries()[0]);
        Open(store); // a second start adds nothing
        Assert.Equal(entries, w.Ledger.Entries().Count);
        w.Earn(100, "spin");
        Assert.Equal(coins + 100, LedgerSum(w));
    }

    [Fact]
    public void ABalanceChangedBehindTheGamesBackIsEnteredBeforeTheNextChange()
    {
        using var store = PrefStore.InMemory();
        var w = Open(store);
        w.Earn(300, "spin");
        store.SetInt(GameConstants.coins, 1000); // an edited file, an older build
        w.Earn(50, "task DoFlips");
        var entries = w.Ledger.Entries();
        Assert.Equal([("spin", 300L), (Wallet.CorrectionReason, 700L), ("task DoFlips", 50L)], entries.Select(e => (e.Reason, e.Amount)));
        AssertChained(w);
    }

    [Fact]
    public void TheLedgerIsBounded_TheDroppedAreCountedAndStillAddUp()
    {
        using var store = PrefStore.InMemory();
        store.SetInt(GameConstants.coins, 10);
        var w = Open(store);
        const int changes = CoinLedger.Capacity + 40;
        for (int i = 0; i < changes; i++)
        {
            if (i % 3 == 2) Assert.True(w.TrySpend(1, "revive"));
            else w.Earn(2, "career 1 reward");
        }
        Assert.Equal(CoinLedger.Capacity, w.Ledger.Entries().Count);
        Assert.Equal(changes + 1 - CoinLedger.Capacity, w.Ledger.Dropped); // the opening balance was first to go
        Assert.Equal(w.Balance, LedgerSum(w));
        AssertChained(w);
        // The dropped entries are gone from the store, not only from the listing.
        var kept = store.Snapshot().Keys.Count(k => k.StartsWith(CoinLedger.EntryPrefix, StringComparison.Ordinal) && char.IsDigit(k[CoinLedger.EntryPrefix.Length]));
        Assert.Equal(CoinLedger.Capacity, kept);
    }

    [Fact]
    public void PickupsOfOneRideFoldIntoOneEntry_UntilAnotherReasonComesBetween()
    {
        using var store = PrefStore.InMemory();
        var w = Open(store);
        for (int i = 0; i < 5; i++) w.EarnInto(2, "career 2 pickups");
        w.Earn(90, "career 2 reward");
        w.EarnInto(2, "career 2 pickups");
        Assert.Equal([("career 2 pickups", 10L), ("career 2 reward", 90L), ("career 2 pickups", 2L)], w.Ledger.Entries().Select(e => (e.Reason, e.Amount)));
        AssertChained(w);
    }

    [Fact]
    public void TheWheelsPrizeAtTheTopOfTheBalanceStopsThere()
    {
        using var store = PrefStore.InMemory();
        store.SetInt(GameConstants.coins, StoredCounters.MaxCoins - 10);
        var clock = new WallClock { UtcNow = () => T };
        var w = new Wallet(store, clock);
        var daily = new DailyEconomy(store, clock, w);
        daily.HoldPrize(3);
        Assert.Equal(10, daily.CollectPrize());
        Assert.Equal(StoredCounters.MaxCoins, store.GetInt(GameConstants.coins));
        Assert.Equal(-1, daily.PendingPrize);
        Assert.Equal(0, daily.CollectPrize()); // paid once
        AssertChained(w);
    }

    [Fact]
    public void TheBalanceAndItsEntryReachTheDiskTogether()
    {
        var dir = Directory.CreateTempSubdirectory("skyramp-wallet-").FullName;
        try
        {
            using (var store = PrefStore.Open(dir))
            {
                store.SetInt(GameConstants.coins, 40);
                var w = Open(store);
                w.Earn(60, "career 1 reward");
                Assert.False(w.TrySpend(500, "revive"));
                Assert.True(store.WaitForWrites(TimeSpan.FromSeconds(5)));
            }
            using (var again = PrefStore.Open(dir))
            {
                var w = Open(again);
                Assert.Equal(100, w.Balance);
                Assert.Equal([Wallet.OpeningBalanceReason, "career 1 reward"], w.Ledger.Entries().Select(e => e.Reason));
                AssertChained(w);
            }
        }
        finally { Directory.Delete(dir, true); }
    }
}
