using System.Text.Json;
using System.Text.Json.Serialization;
using Skyramp.Game.State;
using Skyramp.Platform.Store;

namespace Skyramp.App;

/// <summary>One printed line: a ledger entry, or the summary of the entries dropped before the kept ones.</summary>
public sealed record LedgerLine(
    [property: JsonPropertyName("time")] DateTime Time,
    [property: JsonPropertyName("amount")] long Amount,
    [property: JsonPropertyName("reason")] string Reason,
    [property: JsonPropertyName("balance")] long Balance,
    [property: JsonPropertyName("dropped"), JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] int? Dropped = null);

[JsonSerializable(typeof(LedgerLine))]
internal sealed partial class LedgerLineJsonContext : JsonSerializerContext;

/// <summary>
/// `skyramp ledger`: every kept coin change, oldest first, one JSON object a line. The printed amounts add up
/// to the stored balance: dropped entries print as one line of their sum, and a balance the ledger has not
/// caught up with yet (a save from before the ledger, a file changed by hand) prints as the line the game
/// will enter for it at its next start.
/// </summary>
public static class LedgerCommand
{
    public static IEnumerable<LedgerLine> Lines(PrefStore store, DateTime now)
    {
        var ledger = new CoinLedger(store);
        var entries = ledger.Entries();
        long sum = 0;
        if (ledger.Dropped > 0)
        {
            sum = ledger.DroppedAmount;
            var before = entries.Count > 0 ? entries[0].Time : now;
            yield return new LedgerLine(before, sum, $"{ledger.Dropped} older entries", sum, ledger.Dropped);
        }
        foreach (var e in entries)
        {
            sum += e.Amount;
            yield return new LedgerLine(e.Time, e.Amount, e.Reason, e.Balance);
        }
        var balance = StoredCounters.Coins(store);
        if (sum != balance)
            yield return new LedgerLine(now, balance - sum, ledger.IsEmpty ? Wallet.OpeningBalanceReason : Wallet.CorrectionReason, balance);
    }

    public static void Write(PrefStore store, DateTime now, TextWriter output)
    {
        foreach (var line in Lines(store, now)) output.WriteLine(JsonSerializer.Serialize(line, LedgerLineJsonContext.Default.LedgerLine));
    }
}
