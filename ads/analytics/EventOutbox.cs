/*
 * Stores analytics events in a SQLite file until a sender has delivered them. Open builds the
 * instance and, if the file proves damaged, moves it aside and restores what could be salvaged
 * into a new one. Producers then call Add or AddAll, while a sender alternates Peek and Remove;
 * these share one connection and its prepared commands under a single lock. An in-memory count
 * follows the rows so the bound can be checked without a query, and each trimming adds to a
 * persistent total of dropped events. Refused events are kept as tallies, which a separate
 * read-only path can report without an instance.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Microsoft.Data.Sqlite;
using Skyramp.Platform.Os;

namespace Skyramp.Ads.Analytics;

/// <summary>One event waiting in the outbox.</summary>
public sealed record OutboxEvent(long Seq, string Id, AnalyticsService Service, string Name, string ParamsJson, long TimeMicros);

/// <summary>
/// The durable queue every analytics event goes through: an event is committed to SQLite before the call that
/// made it returns, so a killed process loses nothing it has acknowledged. The sender takes events from the
/// front and removes them only once the collection side has taken them. Bounded: when full, the oldest go first.
/// </summary>
public sealed class EventOutbox : IDisposable
{
    public const string FileName = "analytics.db";

    /// <summary>Many times a full outbox; the same for its journal and WAL.</summary>
    public const long MaxFileBytes = 256L << 20;

    // The two SQLite result codes that mean a bad file.
    const int SqliteCorrupt = 11, SqliteNotADb = 26;

    /// <summary>
    /// Run at each open, hence the IF NOT EXISTS. AUTOINCREMENT keeps SQLite from handing out a
    /// sequence number again after its row is deleted, so a late Remove cannot hit a newer event.
    /// The meta table holds client_id and dropped, and the key of rejected is what lets repeated
    /// refusals fold into one row.
    /// </summary>
    const string Schema = """
        CREATE TABLE IF NOT EXISTS events (
            seq INTEGER PRIMARY KEY AUTOINCREMENT,
            id TEXT NOT NULL,
            service TEXT NOT NULL,
            name TEXT NOT NULL,
            params TEXT NOT NULL,
            time_micros INTEGER NOT NULL);
        CREATE TABLE IF NOT EXISTS meta (key TEXT PRIMARY KEY, value TEXT NOT NULL);
        CREATE TABLE IF NOT EXISTS rejected (
            service TEXT NOT NULL, name TEXT NOT NULL, reason TEXT NOT NULL, count INTEGER NOT NULL,
            PRIMARY KEY (service, name, reason));
        """;

    /// <summary>
    /// Guards the connection, the prepared commands and their shared parameters, and the broken
    /// flag. Count is read without it, which is why count is changed through Interlocked.
    /// </summary>
    readonly object gate = new();
    readonly SqliteConnection conn;
    readonly SqliteCommand insert, reject;
    readonly Action<string> warn;
    /// <summary>
    /// Mirrors the number of rows in events: loaded when the file is opened, then adjusted after
    /// inserts and deletes have succeeded.
    /// </summary>
    long count;
    /// <summary>
    /// Set by the first SQLite error while adding and never cleared, so later adds answer -1
    /// without touching the file. Peek and Remove do not look at it, so events already stored can
    /// still be sent.
    /// </summary>
    bool broken;

    public string Path { get; }
    public int Capacity { get; }
    /// <summary>
    /// An identifier kept in the meta table, so it stays the same from run to run; salvage hands it
    /// on to the fresh file.
    /// </summary>
    public string ClientId { get; }

    EventOutbox(string path, int capacity, Action<string> warn, string? clientId = null)
    {
        Path = path;
        // At least 100, whatever is asked for, so the tenth dropped from a full outbox is never
        // less than 10 events.
        Capacity = Math.Max(100, capacity);
        this.warn = warn;
        conn = Open(path);
        try
        {
            // Checked before the schema is applied, so nothing is created in a file that is about
            // to be set aside.
            if (Damage(conn) is { } damage) throw new OutboxDamagedException(damage);
            Execute(conn, Schema);
        }
        catch
        {
            // The file has to be closed before the exception leaves, because the caller may go on
            // to move it.
            conn.Dispose();
            throw;
        }
        // A stored identifier wins, then the one salvaged from a damaged file, then a new one.
        // SetMeta returns what it stored, so the field and the table agree.
        ClientId = Meta(conn, "client_id") ?? SetMeta(conn, "client_id", clientId ?? Guid.NewGuid().ToString("N"));
        count = (long)Scalar(conn, "SELECT COUNT(*) FROM events")!;
        insert = conn.CreateCommand();
        insert.CommandText = "INSERT INTO events (id, service, name, params, time_micros) VALUES ($id, $service, $name, $params, $time) RETURNING seq";
        // The parameters are created once and later calls change only their values, so the
        // statement is compiled a single time for the life of the outbox.
        foreach (var p in new[] { "$id", "$service", "$name", "$params", "$time" }) insert.Parameters.Add(new SqliteParameter(p, ""));
        insert.Prepare();
        reject = conn.CreateCommand();
        // The first refusal of a service, name and reason inserts a row with count 1; the same
        // three again raise it to 2, then 3.
        reject.CommandText = "INSERT INTO rejected (service, name, reason, count) VALUES ($service, $name, $reason, 1) ON CONFLICT DO UPDATE SET count = count + 1";
        foreach (var p in new[] { "$service", "$name", "$reason" }) reject.Parameters.Add(new SqliteParameter(p, ""));
        reject.Prepare();
    }

    /// <summary>The outbox of a data folder; null (and a warning) when it cannot be opened.</summary>
    public static EventOutbox? Open(string dataDir, int capacity, Action<string> warn)
    {
        var path = System.IO.Path.Combine(System.IO.Path.GetFullPath(dataDir), FileName);
        try
        {
            SafeFile.EnsureFolder(dataDir);
            // Damage is told from other failures by the exception type or by the low byte of the
            // SQLite code, which strips extended detail: 267 & 0xFF is 11, a corrupt file. Other
            // errors, such as a locked file or denied access, go to the outer catch and leave the
            // database where it is. That catch also takes a failure of the salvage itself.
            try { return new EventOutbox(path, capacity, warn); }
            catch (Exception e) when (e is OutboxDamagedException || e is SqliteException s && (s.SqliteErrorCode & 0xFF) is SqliteCorrupt or SqliteNotADb)
            {
                return SetAsideAndSalvage(path, capacity, warn, e.Message);
            }
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            warn($"Analytics outbox {path} cannot be used ({e.Message}); events are only written to the events file");
            return null;
        }
    }

    /// <summary>Moves a damaged outbox aside and starts a fresh one holding all that could be read from it.</summary>
    static EventOutbox SetAsideAndSalvage(string path, int capacity, Action<string> warn, string damage)
    {
        // Moving comes first: it frees the path for the fresh file and leaves the damaged one to
        // be read at its new place.
        var movedTo = OutboxSalvage.MoveAside(path);
        var found = OutboxSalvage.From(movedTo);
        var fresh = new EventOutbox(path, capacity, warn, found.Meta.GetValueOrDefault("client_id"));
        fresh.Restore(found);
        warn($"Analytics outbox {path} was damaged ({damage}); moved it to {movedTo} and carried {found.Events.Count} waiting events over into a fresh one");
        return fresh;
    }

    /// <summary>
    /// Writes the salvaged events, tallies and dropped total in one transaction, so a failure part
    /// way leaves none of them in the fresh file.
    /// </summary>
    void Restore(OutboxSalvage found)
    {
        lock (gate)
        {
            using var tx = conn.BeginTransaction();
            using var add = conn.CreateCommand();
            add.Transaction = tx;
            // Sequence numbers are kept, which preserves the order of sending, and new events
            // continue above the highest one: after 812 comes 813. A row whose number is already
            // present is skipped.
            add.CommandText = "INSERT OR IGNORE INTO events (seq, id, service, name, params, time_micros) VALUES ($seq, $id, $service, $name, $params, $time)";
            foreach (var p in new[] { "$seq", "$id", "$service", "$name", "$params", "$time" }) add.Parameters.Add(new SqliteParameter(p, ""));
            foreach (var e in found.Events)
            {
                (add.Parameters["$seq"].Value, add.Parameters["$id"].Value, add.Parameters["$service"].Value) = (e.Seq, e.Id, e.Service);
                (add.Parameters["$name"].Value, add.Parameters["$params"].Value, add.Parameters["$time"].Value) = (e.Name, e.Params, e.Time);
                add.ExecuteNonQuery();
            }
            using var rejected = conn.CreateCommand();
            rejected.Transaction = tx;
            rejected.CommandText = "INSERT OR REPLACE INTO rejected (service, name, reason, count) VALUES ($service, $name, $reason, $count)";
            foreach (var p in new[] { "$service", "$name", "$reason", "$count" }) rejected.Parameters.Add(new SqliteParameter(p, ""));
            foreach (var r in found.Rejected)
            {
                (rejected.Parameters["$service"].Value, rejected.Parameters["$name"].Value) = (r.Service, r.Name);
                (rejected.Parameters["$reason"].Value, rejected.Parameters["$count"].Value) = (r.Reason, r.Count);
                rejected.ExecuteNonQuery();
            }
            if (found.Meta.GetValueOrDefault("dropped") is { } dropped) SetMeta(conn, "dropped", dropped, tx);
            tx.Commit();
            // Counted afresh and not taken from the list's length, since ignored duplicates were
            // never stored.
            count = (long)Scalar(conn, "SELECT COUNT(*) FROM events")!;
        }
        // The capacity may be smaller than what was salvaged: 1,200 events with room for 1,000
        // lose the oldest 200. This waits until the restoring transaction is closed, because
        // DropOldest opens its own.
        if (Count > Capacity) lock (gate) DropOldest((int)(Count - Capacity));
    }

    /// <summary>What makes an open file unusable, or null when it is sound.</summary>
    static string? Damage(SqliteConnection conn)
    {
        var problems = new List<string>();
        using var cmd = conn.CreateCommand();
        cmd.CommandText = "PRAGMA quick_check";
        using var reader = cmd.ExecuteReader();
        while (reader.Read()) problems.Add(reader.GetString(0));
        // A sound file answers with the single row "ok"; anything else is a list of problems, of
        // which the first three go into the message.
        return problems is ["ok"] ? null : "integrity check: " + string.Join("; ", problems.Take(3));
    }

    sealed class OutboxDamagedException(string message) : IOException(message);

    /// <summary>
    /// Opens a connection for the outbox or for a report. Pooling is off so that disposing it
    /// really closes the file, which moving a damaged outbox relies on. Read-only callers skip the
    /// journal and sync settings, as changing the journal mode would write to the file.
    /// </summary>
    internal static SqliteConnection Open(string path, SqliteOpenMode mode = SqliteOpenMode.ReadWriteCreate)
    {
        // SQLite opens the file itself, and would wait forever on a pipe in its place.
        SafeFile.CheckDatabase(path, MaxFileBytes);
        var conn = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Mode = mode, Pooling = false, DefaultTimeout = 5 }.ToString());
        conn.Open();
        if (mode != SqliteOpenMode.ReadOnly)
        {
            // WAL with NORMAL sync: a committed event survives the process being killed, at a few microseconds a write.
            Execute(conn, "PRAGMA journal_mode = WAL");
            Execute(conn, "PRAGMA synchronous = NORMAL");
        }
        // Waits up to 5 seconds for a lock held by another connection before giving up with an
        // error.
        Execute(conn, "PRAGMA busy_timeout = 5000");
        return conn;
    }

    /// <summary>Events waiting; includes those a sender has in flight.</summary>
    public long Count => Interlocked.Read(ref count);

    /// <summary>Oldest events dropped to keep the bound, over the life of this outbox file.</summary>
    public long Dropped { get { lock (gate) return long.Parse(Meta(conn, "dropped") ?? "0", CultureInfo.InvariantCulture); } }

    /// <summary>Commits one event; answers its sequence number, or -1 when the outbox has failed.</summary>
    public long Add(string id, AnalyticsService service, string name, string paramsJson, long timeMicros)
    {
        // Room is made before the insert. With a capacity of 50,000 and 50,000 waiting, max(1,
        // 5,000) removes 5,000, the insert brings the count to 45,001, and the next trimming is
        // 4,999 events away.
        lock (gate)
        {
            if (broken) return -1;
            try
            {
                // A tenth at a time, so a full outbox is told about now and then, not at every event.
                if (Count >= Capacity) DropOldest(Math.Max((int)(Count - Capacity + 1), Capacity / 10));
                insert.Parameters["$id"].Value = id;
                insert.Parameters["$service"].Value = service.Key();
                insert.Parameters["$name"].Value = name;
                insert.Parameters["$params"].Value = paramsJson;
                insert.Parameters["$time"].Value = timeMicros;
                // RETURNING makes the insert itself answer with the new number, so no second query
                // is needed.
                var seq = (long)insert.ExecuteScalar()!;
                Interlocked.Increment(ref count);
                return seq;
            }
            catch (SqliteException e)
            {
                broken = true;
                warn($"Analytics outbox stopped taking events: {e.Message}");
                return -1;
            }
        }
    }

    /// <summary>
    /// The caller must hold the gate and have no transaction open, since one is begun here and
    /// SQLite does not nest them. Zero or less does nothing.
    /// </summary>
    void DropOldest(int n)
    {
        if (n <= 0) return;
        using var tx = conn.BeginTransaction();
        using var del = conn.CreateCommand();
        del.Transaction = tx;
        del.CommandText = "DELETE FROM events WHERE seq IN (SELECT seq FROM events ORDER BY seq LIMIT $n)";
        del.Parameters.AddWithValue("$n", n);
        var removed = del.ExecuteNonQuery();
        // The deletion and the new total are committed together, so the total cannot miss events
        // that are gone. The removed figure is what SQLite reports, which may be less than n.
        var total = long.Parse(Meta(conn, "dropped", tx) ?? "0", CultureInfo.InvariantCulture) + removed;
        SetMeta(conn, "dropped", total.ToString(CultureInfo.InvariantCulture), tx);
        tx.Commit();
        Interlocked.Add(ref count, -removed);
        warn($"Analytics outbox full ({Capacity} events): dropped the {removed} oldest, {total} dropped in all");
    }

    /// <summary>Commits several events in one transaction; answers their sequence numbers (-1 each when the outbox has failed).</summary>
    public long[] AddAll(IReadOnlyList<(string Id, AnalyticsService Service, string Name, string ParamsJson, long TimeMicros)> events)
    {
        var seqs = new long[events.Count];
        // Answers line up with the input by position and start as -1, so an early return already
        // reads as not stored.
        Array.Fill(seqs, -1);
        lock (gate)
        {
            if (broken || events.Count == 0) return seqs;
            try
            {
                using var tx = conn.BeginTransaction();
                // The command has to name the connection's open transaction or it refuses to run,
                // and has to let go of it afterwards so that a later Add can use it alone.
                insert.Transaction = tx;
                for (int i = 0; i < events.Count; i++)
                {
                    var e = events[i];
                    insert.Parameters["$id"].Value = e.Id;
                    insert.Parameters["$service"].Value = e.Service.Key();
                    insert.Parameters["$name"].Value = e.Name;
                    insert.Parameters["$params"].Value = e.ParamsJson;
                    insert.Parameters["$time"].Value = e.TimeMicros;
                    seqs[i] = (long)insert.ExecuteScalar()!;
                }
                tx.Commit();
                insert.Transaction = null;
                Interlocked.Add(ref count, events.Count);
                // Trimmed after the commit, because DropOldest needs a transaction of its own. The
                // count may therefore pass the capacity by up to one batch in between: 256 events
                // on top of 49,900 give 50,156, and the oldest 5,000 then go.
                if (Count > Capacity) DropOldest(Math.Max((int)(Count - Capacity), Capacity / 10));
                return seqs;
            }
            catch (SqliteException e)
            {
                insert.Transaction = null;
                broken = true;
                warn($"Analytics outbox stopped taking events: {e.Message}");
                // If an insert fails, the rows before it roll back with the transaction, so
                // numbers already collected are wiped; no caller may take them as acknowledged.
                Array.Fill(seqs, -1);
                return seqs;
            }
        }
    }

    /// <summary>Counts an event that validation refused.</summary>
    public void AddRejected(AnalyticsService service, string name, string reason)
    {
        // A failure here only warns and does not mark the outbox as broken, since losing a tally
        // does not stop events from being stored.
        lock (gate)
        {
            if (broken) return;
            try
            {
                reject.Parameters["$service"].Value = service.Key();
                reject.Parameters["$name"].Value = name;
                reject.Parameters["$reason"].Value = reason;
                reject.ExecuteNonQuery();
            }
            catch (SqliteException e) { warn($"Analytics outbox could not count a rejected event: {e.Message}"); }
        }
    }

    /// <summary>The oldest events of the service at the front of the queue, at most <paramref name="max"/>.</summary>
    public IReadOnlyList<OutboxEvent> Peek(int max)
    {
        // Gives a batch for one service, that of the oldest row. With 1 Firebase, 2 ByteBrew and 3
        // Firebase waiting, it returns 1 and 3; event 2 leads once those are removed. Rows stay in
        // the table, so calling again without Remove returns the same events.
        lock (gate)
        {
            using var cmd = conn.CreateCommand();
            cmd.CommandText = """
                SELECT seq, id, service, name, params, time_micros FROM events
                WHERE service = (SELECT service FROM events ORDER BY seq LIMIT 1)
                ORDER BY seq LIMIT $max
                """;
            cmd.Parameters.AddWithValue("$max", max);
            var list = new List<OutboxEvent>();
            using var r = cmd.ExecuteReader();
            // Service text that Parse does not know is read as Firebase, so such a row still comes
            // out and cannot block the queue.
            while (r.Read())
                list.Add(new(r.GetInt64(0), r.GetString(1), AnalyticsServices.Parse(r.GetString(2)) ?? AnalyticsService.Firebase, r.GetString(3), r.GetString(4), r.GetInt64(5)));
            return list;
        }
    }

    /// <summary>Removes events the collection side has taken (or refused for good).</summary>
    public void Remove(IEnumerable<long> seqs)
    {
        lock (gate)
        {
            using var tx = conn.BeginTransaction();
            using var del = conn.CreateCommand();
            del.Transaction = tx;
            del.CommandText = "DELETE FROM events WHERE seq = $seq";
            var p = del.Parameters.Add(new SqliteParameter("$seq", 0L));
            // Counts the rows really deleted, not the numbers passed in. An event that was trimmed
            // while in flight, or is named twice, matches nothing and does not lower the count
            // again.
            var removed = 0;
            foreach (var s in seqs)
            {
                p.Value = s;
                removed += del.ExecuteNonQuery();
            }
            tx.Commit();
            Interlocked.Add(ref count, -removed);
        }
    }

    /// <summary>
    /// Rejected events by service and name, read-only, for the studio's report. An outbox that cannot be read
    /// gives what came before the trouble, told to <paramref name="refused"/> (standard error when none).
    /// </summary>
    public static IReadOnlyList<(string Service, string Name, string Reason, long Count)> ReadRejected(string dataDir, out long waiting, out long dropped,
        Action<string>? refused = null)
    {
        waiting = dropped = 0;
        var path = System.IO.Path.Combine(dataDir, FileName);
        var list = new List<(string, string, string, long)>();
        // No file means nothing was ever recorded, so the answer is empty with both totals zero,
        // and no warning is given.
        if (!File.Exists(path)) return list;
        try { ReadRejected(path, list, ref waiting, ref dropped); }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            (refused ?? Console.Error.WriteLine)($"skyramp: cannot read the analytics outbox {path}: {e.Message}");
        }
        return list;
    }

    /// <summary>
    /// Fills the caller's list and totals as it reads, so whatever was gathered before an exception
    /// is still there for the public overload to return.
    /// </summary>
    static void ReadRejected(string path, List<(string, string, string, long)> list, ref long waiting, ref long dropped)
    {
        using var conn = Open(path, SqliteOpenMode.ReadOnly);
        waiting = (long)Scalar(conn, "SELECT COUNT(*) FROM events")!;
        dropped = long.Parse(Meta(conn, "dropped") ?? "0", CultureInfo.InvariantCulture);
        using var cmd = conn.CreateCommand();
        // The most frequent refusals come first, and equal counts are ordered by name.
        cmd.CommandText = "SELECT service, name, reason, count FROM rejected ORDER BY count DESC, name";
        using var r = cmd.ExecuteReader();
        while (r.Read()) list.Add((r.GetString(0), r.GetString(1), r.GetString(2), r.GetInt64(3)));
    }

    /// <summary>The parameters as the JSON object the record and the wire carry; numbers in the invariant form.</summary>
    public static string ParamsJson(IReadOnlyList<EventParameter> parameters)
    {
        // The writer is disposed before the buffer is read, since disposing flushes it; read
        // earlier, the text could be cut short. An event without parameters gives {}.
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(256);
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            foreach (var p in parameters) WriteValue(w, p.Name, p.Value);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    internal static void WriteValue(Utf8JsonWriter w, string name, object value)
    {
        // Numbers stay JSON numbers while they are finite. NaN and the infinities have no JSON
        // number form and would make the writer throw, so they fall to the default and become text
        // such as "NaN"; a bool likewise becomes "True" or "False". SecretText is written from its
        // Text property.
        switch (value)
        {
            case int i: w.WriteNumber(name, i); break;
            case long l: w.WriteNumber(name, l); break;
            case float f when float.IsFinite(f): w.WriteNumber(name, f); break;
            case double d when double.IsFinite(d): w.WriteNumber(name, d); break;
            case SecretText s: w.WriteString(name, s.Text); break;
            default: w.WriteString(name, Convert.ToString(value, CultureInfo.InvariantCulture)); break;
        }
    }

    static void Execute(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    static object? Scalar(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }

    /// <summary>
    /// Null when the key has never been stored, which callers turn into a default. While a
    /// transaction is open on the connection it has to be passed in, or the command will not run.
    /// </summary>
    static string? Meta(SqliteConnection c, string key, SqliteTransaction? tx = null)
    {
        using var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = "SELECT value FROM meta WHERE key = $key";
        cmd.Parameters.AddWithValue("$key", key);
        return cmd.ExecuteScalar() as string;
    }

    static string SetMeta(SqliteConnection c, string key, string value, SqliteTransaction? tx = null)
    {
        using var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        // Inserts the key or overwrites its value in one statement, so callers need not ask first
        // whether it exists.
        cmd.CommandText = "INSERT INTO meta (key, value) VALUES ($key, $value) ON CONFLICT (key) DO UPDATE SET value = excluded.value";
        cmd.Parameters.AddWithValue("$key", key);
        cmd.Parameters.AddWithValue("$value", value);
        cmd.ExecuteNonQuery();
        return value;
    }

    public void Dispose()
    {
        // Taking the gate lets a running operation finish first; the commands are then released
        // before the connection they belong to.
        lock (gate)
        {
            insert.Dispose();
            reject.Dispose();
            conn.Dispose();
        }
    }
}
