using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Skyramp.Platform.Store;

namespace Skyramp.Game.State;

/// <summary>One change of the coin balance: when (UTC), by how much, why, and the balance it left.</summary>
public sealed record LedgerEntry(
    [property: JsonPropertyName("time")] DateTime Time,
    [property: JsonPropertyName("amount")] long Amount,
    [property: JsonPropertyName("reason")] string Reason,
    [property: JsonPropertyName("balance")] int Balance);

[JsonSourceGenerationOptions(WriteIndented = false)]
[JsonSerializable(typeof(LedgerEntry))]
internal sealed partial class LedgerJsonContext : JsonSerializerContext;

/// <summary>
/// Every coin change, kept in the store one key per entry, so a change writes a few small keys however long
/// the ledger is. Bounded: past <see cref="Capacity"/> the oldest entries go, and how many went and what they
/// added up to are kept, so the kept amounts plus the dropped sum always equal the balance.
/// Only <see cref="Wallet"/> writes it, inside the same batch as the balance.
/// </summary>
public sealed class CoinLedger
{
    public const int Capacity = 500;
    public const string EntryPrefix = "CoinLedger";
    // Sequence numbers of the oldest kept entry and of the next one; the entries between them are stored.
    public const string FirstKey = "CoinLedgerFirst", NextKey = "CoinLedgerNext";
    public const string DroppedAmountKey = "CoinLedgerDroppedAmount";

    readonly PrefStore store;

    public CoinLedger(PrefStore store) => this.store = store;

    int First => store.GetInt(FirstKey, 0, 0, int.MaxValue);
    int Next => Math.Max(First, store.GetInt(NextKey, 0, 0, int.MaxValue));

    /// <summary>Entries dropped to keep the ledger bounded.</summary>
    public int Dropped => First;

    /// <summary>What the dropped entries added up to: the balance before the oldest kept entry.</summary>
    public long DroppedAmount => store.GetInt(DroppedAmountKey, 0);

    /// <summary>True when nothing was ever entered: a store from before the ledger, or a new one.</summary>
    public bool IsEmpty => Next == 0;

    static string EntryKey(int sequence) => EntryPrefix + sequence.ToString(CultureInfo.InvariantCulture);

    /// <summary>The kept entries, oldest first; an entry that no longer reads (an edited store) is left out.</summary>
    public IReadOnlyList<LedgerEntry> Entries()
    {
        var list = new List<LedgerEntry>();
        for (int s = First, end = Next; s < end; s++)
            if (Parse(store.GetString(EntryKey(s), "")) is { } e) list.Add(e);
        return list;
    }

    /// <summary>The newest entry, or null when there is none that reads.</summary>
    public LedgerEntry? Last => Next > First ? Parse(store.GetString(EntryKey(Next - 1), "")) : null;

    static LedgerEntry? Parse(string json)
    {
        if (json.Length == 0) return null;
        try { return JsonSerializer.Deserialize(json, LedgerJsonContext.Default.LedgerEntry); }
        catch (JsonException) { return null; }
    }

    public static string ToJson(LedgerEntry e) => JsonSerializer.Serialize(e, LedgerJsonContext.Default.LedgerEntry);

    /// <summary>Adds an entry, dropping the oldest past the capacity. The caller holds the store's batch.</summary>
    internal void Append(LedgerEntry entry)
    {
        var next = Next;
        store.SetString(EntryKey(next), ToJson(entry));
        store.SetInt(NextKey, next + 1);
        var first = First;
        while (next + 1 - first > Capacity)
        {
            var oldest = Parse(store.GetString(EntryKey(first), ""));
            store.SetInt(DroppedAmountKey, (int)Math.Clamp(DroppedAmount + (oldest?.Amount ?? 0), int.MinValue, int.MaxValue));
            store.DeleteKey(EntryKey(first));
            first++;
        }
        store.SetInt(FirstKey, first);
    }

    /// <summary>Folds a change into the newest entry (pickups of one ride). The caller holds the store's batch.</summary>
    internal void AddToLast(LedgerEntry entry)
    {
        var last = Last;
        if (last == null || last.Reason != entry.Reason)
        {
            Append(entry);
            return;
        }
        store.SetString(EntryKey(Next - 1), ToJson(entry with { Amount = last.Amount + entry.Amount }));
    }
}
