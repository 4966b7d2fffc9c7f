using System.Globalization;
using Microsoft.Data.Sqlite;
using Skyramp.Platform.Logging;
using Skyramp.Platform.Os;

namespace Skyramp.Platform.Store;

/// <summary>
/// The game's save file: ints, floats and strings by key (booleans are 0/1 ints).
/// Reads come from memory, since the frame loop reads a lot. Writes change memory at once and go to SQLite
/// (WAL) on a writer thread, so a locked or failing disk never stalls a frame: a write waits a moment for its
/// commit while the disk keeps up, and otherwise stays queued, in order, until the disk takes it.
/// Never throws for storage trouble: a broken file is moved aside (what can still be read is carried over),
/// a failing disk keeps writes queued and retries, and a folder that cannot hold the file leaves the whole
/// store in memory (<see cref="IsInMemoryFallback"/>).
/// </summary>
public sealed class PrefStore : IDisposable
{
    public const string FileName = "prefs.db";

    /// <summary>Far beyond a real save (a few hundred keys); the same for its journal and WAL.</summary>
    public const long MaxFileBytes = 64L << 20;

    // Values of the kind column; written to disk, so never renumber.
    const long KindInt = 0, KindFloat = 1, KindString = 2;

    // Primary SQLite result codes: a plain error (from an unusable table), the two that mean a bad file,
    // and the two that mean someone else holds the lock.
    const int SqliteError = 1, SqliteBusy = 5, SqliteLocked = 6, SqliteCorrupt = 11, SqliteNotADb = 26;

    // How long a write waits for its commit on the frame's thread before it is left to the writer.
    static readonly TimeSpan CommitWait = TimeSpan.FromMilliseconds(4);
    // Between retries of a failing disk; a new write or Save retries sooner.
    const int RetryMilliseconds = 500;
    // What closing the store gives a stalled disk before it gives up the queued writes.
    static readonly TimeSpan CloseWait = TimeSpan.FromSeconds(3);

    const string Schema = "CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value)";
    const string SelectAllSql = "SELECT key, kind, value FROM prefs";
    const string UpsertSql = "INSERT INTO prefs (key, kind, value) VALUES ($key, $kind, $value) "
        + "ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, value = excluded.value";
    const string DeleteSql = "DELETE FROM prefs WHERE key = $key";

    readonly object gate = new();
    readonly Dictionary<string, object> values = new(StringComparer.Ordinal);
    // Changes not on disk yet, key to value (null: deleted). The writer takes them all in one transaction,
    // so a batch and the order of writes reach the disk whole or not at all.
    Dictionary<string, object?> pending = new(StringComparer.Ordinal);
    long queued, saved, behindSince;
    bool checkpointWanted, stopping;
    string? trouble;

    // The open batch: its thread, depth, and each touched key's value before it (null: absent).
    int batchThread, batchDepth;
    bool batchDoomed;
    readonly Dictionary<string, object?> batchBefore = new(StringComparer.Ordinal);

    readonly AutoResetEvent wake = new(false);
    readonly Thread? writer;
    Db? db; // the writer thread's alone once it runs

    /// <summary>The file on disk, or null for a store kept in memory.</summary>
    public string? FilePath { get; }

    /// <summary>True when the store was meant to be on disk but could not be: nothing is saved this session.</summary>
    public bool IsInMemoryFallback { get; }

    /// <summary>Why the store is in memory only; null when it is on disk or was made in memory on purpose.</summary>
    public string? FallbackReason { get; }

    /// <summary>What keeps writes from reaching the disk right now (a lock, a full disk), or null when they do.</summary>
    public string? WriteTrouble
    {
        get { lock (gate) return trouble; }
    }

    PrefStore(string? fallbackReason = null)
    {
        IsInMemoryFallback = fallbackReason is not null;
        FallbackReason = fallbackReason;
    }

    PrefStore(Db db, string path, IReadOnlyDictionary<string, object> loaded)
    {
        this.db = db;
        FilePath = path;
        foreach (var (key, value) in loaded) values[key] = value;
        writer = new Thread(WriterLoop) { IsBackground = true, Name = "prefs writer" };
        writer.Start();
    }

    public static PrefStore InMemory() => new();

    static PrefStore Fallback(string reason)
    {
        Log.Error($"Prefs: {reason}; progress is kept in memory only this session and will not be saved");
        return new PrefStore(reason);
    }

    public static PrefStore Open(string dataDir)
    {
        string path;
        try
        {
            SafeFile.EnsureFolder(dataDir);
            path = Path.Combine(Path.GetFullPath(dataDir), FileName);
        }
        catch (Exception e) when (IsFileSystemError(e))
        {
            return Fallback($"cannot use the data folder {dataDir}: {e.Message}");
        }

        var (attached, unusable, failure) = TryAttach(path);
        if (attached is { } a) return new PrefStore(a.Db, path, a.Values);
        if (unusable is null) return Fallback($"cannot open {path}: {failure}");

        var movedTo = MoveAside(path, out var moveError);
        if (movedTo is null) return Fallback($"{path} is unusable ({unusable}) and could not be moved aside: {moveError}");
        Log.Warn($"Prefs: {path} was unusable ({unusable}); moved it to {movedTo} and started a fresh store");

        (attached, unusable, failure) = TryAttach(path);
        if (attached is not { } fresh)
            return Fallback($"a fresh {path} is unusable too: {unusable ?? failure}");

        var salvaged = Salvage(movedTo);
        if (salvaged.Count > 0)
        {
            try
            {
                fresh.Db.Write(salvaged.Select(p => new KeyValuePair<string, object?>(p.Key, p.Value)));
                Log.Warn($"Prefs: carried {salvaged.Count} readable entries over from {movedTo} into the fresh store");
            }
            catch (Exception e) when (IsStorageError(e))
            {
                // Still served from memory and queued again below, so the next write tries once more.
                Log.Error($"Prefs: could not write the {salvaged.Count} entries read from {movedTo}: {e.Message}");
                var store = new PrefStore(fresh.Db, path, salvaged);
                store.Requeue(salvaged);
                return store;
            }
        }
        return new PrefStore(fresh.Db, path, salvaged);
    }

    void Requeue(IReadOnlyDictionary<string, object> entries)
    {
        lock (gate)
        {
            foreach (var (key, value) in entries) pending[key] = value;
            queued++;
        }
        wake.Set();
    }

    /// <summary>
    /// Checks and opens the file. Unusable set means the file is bad and should be moved aside;
    /// failure set means it could not be opened at all.
    /// </summary>
    static ((Db Db, Dictionary<string, object> Values)? Attached, string? Unusable, string? Failure) TryAttach(string path)
    {
        Db? opened = null;
        try
        {
            if (File.Exists(path))
            {
                // Inspected read-only first: such a connection neither rewrites the header nor checkpoints and
                // deletes a -wal on close, so a bad file is moved aside exactly as it was found. A rollback journal
                // left by a killed first start is the exception: only a writable connection can roll it back.
                var hotJournal = File.Exists(path + "-journal");
                using var inspect = Connect(path, hotJournal ? SqliteOpenMode.ReadWrite : SqliteOpenMode.ReadOnly);
                if (Inspect(inspect) is { } unusable) return (null, unusable, null);
            }

            opened = Db.Open(path);
            return ((opened, opened.Load(path)), null, null);
        }
        catch (SqliteException e) when (PrimaryCode(e) is SqliteCorrupt or SqliteNotADb)
        {
            opened?.Dispose();
            return (null, e.Message, null);
        }
        catch (Exception e) when (IsStorageError(e))
        {
            opened?.Dispose();
            return (null, null, e.Message);
        }
    }

    static SqliteConnection Connect(string path, SqliteOpenMode mode)
    {
        // SQLite opens the file itself, and would wait forever on a pipe in its place.
        SafeFile.CheckDatabase(path, MaxFileBytes);
        var conn = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = mode,
            // A pooled connection would keep the file open after Dispose, and a bad file could not be moved.
            Pooling = false,
            // Only the writer thread and the start wait on a lock, never the frame loop.
            DefaultTimeout = 1,
        }.ToString());
        try
        {
            conn.Open();
            return conn;
        }
        catch
        {
            conn.Dispose();
            throw;
        }
    }

    /// <summary>What makes an existing file unusable, or null if it is fine (or has no table yet).</summary>
    static string? Inspect(SqliteConnection conn)
    {
        var problems = new List<string>();
        using (var cmd = conn.CreateCommand())
        {
            cmd.CommandText = "PRAGMA quick_check";
            using var reader = cmd.ExecuteReader();
            while (reader.Read()) problems.Add(reader.GetString(0));
        }
        if (problems is not ["ok"]) return "integrity check: " + string.Join("; ", problems.Take(3));

        if (Scalar(conn, "SELECT count(*) FROM sqlite_schema WHERE name = 'prefs'") is 0L) return null;
        // Preparing is enough to find a table we cannot use: missing columns, or no key to upsert on.
        try
        {
            foreach (var sql in (string[])[SelectAllSql, UpsertSql, DeleteSql])
            {
                using var cmd = conn.CreateCommand();
                cmd.CommandText = sql;
                cmd.Prepare();
            }
            return null;
        }
        catch (SqliteException e) when (PrimaryCode(e) == SqliteError)
        {
            return "unexpected table: " + e.Message;
        }
    }

    /// <summary>The value of a row whose key, kind and value columns start at <paramref name="at"/>; null if unreadable.</summary>
    static object? Decode(SqliteDataReader reader, int at) =>
        reader.IsDBNull(at) || reader.IsDBNull(at + 1) ? null : (reader.GetInt64(at + 1), reader.GetValue(at + 2)) switch
        {
            (KindInt, long l) when l is >= int.MinValue and <= int.MaxValue => (int)l,
            (KindFloat, double d) => (float)d,
            (KindFloat, DBNull) => float.NaN, // SQLite keeps NaN as NULL
            (KindString, string s) => s,
            _ => null,
        };

    /// <summary>
    /// Reads what it can from a damaged store: rows in table order up to the first bad page, then each row the
    /// key index still knows, one by one, so a bad page costs only the rows on it.
    /// </summary>
    static Dictionary<string, object> Salvage(string file)
    {
        var found = new Dictionary<string, object>(StringComparer.Ordinal);
        var seen = new HashSet<long>();
        try
        {
            using var conn = Connect(file, SqliteOpenMode.ReadOnly);
            // A file cut short is refused outright without it; read-only, nothing is written either way.
            Execute(conn, "PRAGMA writable_schema = ON");
            void Read(SqliteCommand cmd)
            {
                try
                {
                    using var reader = cmd.ExecuteReader();
                    while (reader.Read())
                    {
                        seen.Add(reader.GetInt64(0));
                        if (Decode(reader, 1) is { } value) found[reader.GetString(1)] = value;
                    }
                }
                catch (SqliteException) { /* a bad page: keep what came before it */ }
            }

            using (var scan = conn.CreateCommand())
            {
                scan.CommandText = "SELECT rowid, key, kind, value FROM prefs ORDER BY rowid";
                Read(scan);
            }

            var rowids = new List<long>();
            try
            {
                using var index = conn.CreateCommand();
                index.CommandText = "SELECT rowid FROM prefs INDEXED BY sqlite_autoindex_prefs_1";
                using var reader = index.ExecuteReader();
                while (reader.Read()) rowids.Add(reader.GetInt64(0));
            }
            catch (SqliteException) { /* no usable index: the scan above is all there is */ }

            using var one = conn.CreateCommand();
            one.CommandText = "SELECT rowid, key, kind, value FROM prefs WHERE rowid = $rowid";
            var rowid = one.Parameters.Add("$rowid", SqliteType.Integer);
            foreach (var id in rowids.Where(id => !seen.Contains(id)))
            {
                rowid.Value = id;
                Read(one);
            }
        }
        catch (Exception e) when (IsStorageError(e)) { /* not a database at all: nothing to carry over */ }
        return found;
    }

    /// <summary>Renames the file with its -wal, -shm and -journal beside it; returns the new name, or null if it could not.</summary>
    static string? MoveAside(string path, out string? error)
    {
        error = null;
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var target = $"{path}.corrupt-{stamp}";
        for (var n = 1; File.Exists(target) || File.Exists(target + "-wal"); n++) target = $"{path}.corrupt-{stamp}-{n}";
        try
        {
            // The WAL and journal go first: left behind, they would be replayed into the fresh file.
            // Named <file>-wal so SQLite still pairs them with the moved file when someone looks into it.
            foreach (var suffix in (string[])["-wal", "-journal", "-shm"])
                if (File.Exists(path + suffix)) SafeFile.Move(path + suffix, target + suffix);
            if (File.Exists(path)) SafeFile.Move(path, target);
            return target;
        }
        catch (Exception e) when (IsFileSystemError(e))
        {
            error = e.Message;
            return null;
        }
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (gate) return values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    }

    /// <summary>
    /// An int held to [min, max]: the file may have been edited or written by another version, and a counter
    /// out of its range must not index past a table.
    /// </summary>
    public int GetInt(string key, int defaultValue, int min, int max)
    {
        if (min > max) throw new ArgumentOutOfRangeException(nameof(max), $"max {max} is below min {min}");
        return Math.Clamp(GetInt(key, defaultValue), min, max);
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (gate) return values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (gate) return values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;
    }

    public bool HasKey(string key)
    {
        lock (gate) return values.ContainsKey(key);
    }

    public void SetInt(string key, int value) => Put(key, value);

    public void SetFloat(string key, float value) => Put(key, value);

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Put(key, value);
    }

    public void DeleteKey(string key) => Put(key, null);

    void Put(string key, object? value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            var had = values.TryGetValue(key, out var old);
            if (value is null ? !had : had && Same(old!, value)) return;
            if (value is null) values.Remove(key);
            else values[key] = value;

            if (InMyBatch())
            {
                batchBefore.TryAdd(key, had ? old : null);
                return;
            }
            Enqueue(() => pending[key] = value);
        }
    }

    /// <summary>Queues changes for the writer and waits briefly for them. Caller holds the gate.</summary>
    void Enqueue(Action change)
    {
        if (writer is null || stopping) return;
        if (saved == queued) behindSince = Environment.TickCount64;
        change();
        queued++;
        AwaitCommit();
    }

    bool InMyBatch() => batchDepth > 0 && batchThread == Environment.CurrentManagedThreadId;

    /// <summary>
    /// Wakes the writer and, while the disk keeps up, waits briefly for it: at most one short wait per stall,
    /// however many writes a frame makes. Caller holds the gate.
    /// </summary>
    void AwaitCommit()
    {
        if (writer is null || stopping) return;
        wake.Set();
        if (trouble is not null) return; // a stalled disk: the frame goes on, the writer keeps trying
        var target = queued;
        var deadline = behindSince + (long)CommitWait.TotalMilliseconds;
        while (saved < target && trouble is null)
        {
            var left = deadline - Environment.TickCount64;
            if (left <= 0 || !Monitor.Wait(gate, (int)left)) return;
        }
    }

    static bool Same(object a, object b) => (a, b) switch
    {
        (int x, int y) => x == y,
        // By bits: -0 and 0 differ, and NaN equals itself.
        (float x, float y) => BitConverter.SingleToInt32Bits(x) == BitConverter.SingleToInt32Bits(y),
        (string x, string y) => string.Equals(x, y, StringComparison.Ordinal),
        _ => false,
    };

    /// <summary>
    /// Opens an atomic batch: writes made on this thread until <see cref="PrefBatch.Commit"/> reach the disk
    /// in one transaction; disposing the batch without committing undoes them. Reads see them at once.
    /// A batch opened inside another joins it; the outer one decides.
    /// </summary>
    public PrefBatch Batch()
    {
        lock (gate)
        {
            if (!InMyBatch())
            {
                // Another thread's batch: wait for it, so the two never mix.
                while (batchDepth > 0) Monitor.Wait(gate);
                batchThread = Environment.CurrentManagedThreadId;
                batchDoomed = false;
            }
            batchDepth++;
            return new PrefBatch(this);
        }
    }

    internal void EndBatch(bool commit)
    {
        lock (gate)
        {
            if (!InMyBatch()) throw new InvalidOperationException("the batch belongs to another thread or has ended");
            if (!commit) batchDoomed = true;
            if (--batchDepth > 0) return;

            var undo = batchDoomed;
            if (undo)
            {
                foreach (var (key, before) in batchBefore)
                {
                    if (before is null) values.Remove(key);
                    else values[key] = before;
                }
            }
            var keys = batchBefore.Keys.ToArray();
            batchBefore.Clear();
            Monitor.PulseAll(gate); // a batch waiting on another thread may start
            if (undo && commit) throw new InvalidOperationException("an inner batch was left without committing; all of it was undone");
            if (undo || keys.Length == 0) return;
            Enqueue(() =>
            {
                foreach (var key in keys) pending[key] = values.TryGetValue(key, out var now) ? now : null;
            });
        }
    }

    /// <summary>
    /// Asks for everything written so far to reach the disk now, and the WAL to be folded into the main file.
    /// Returns at once; <see cref="WaitForWrites"/> waits for the disk.
    /// </summary>
    public void Save()
    {
        lock (gate)
        {
            if (writer is null || stopping) return;
            checkpointWanted = true;
            AwaitCommit();
        }
        wake.Set();
    }

    /// <summary>Blocks until every write made so far is on disk; false when the time ran out first.</summary>
    public bool WaitForWrites(TimeSpan timeout)
    {
        var deadline = Environment.TickCount64 + (long)timeout.TotalMilliseconds;
        lock (gate)
        {
            if (writer is null) return !IsInMemoryFallback;
            var target = queued;
            wake.Set();
            while (saved < target)
            {
                var left = deadline - Environment.TickCount64;
                if (left <= 0 || !writer.IsAlive) return false;
                Monitor.Wait(gate, (int)Math.Min(left, 100));
            }
            return true;
        }
    }

    public IReadOnlyDictionary<string, object> Snapshot()
    {
        lock (gate) return new Dictionary<string, object>(values, StringComparer.Ordinal);
    }

    void WriterLoop()
    {
        var closeBy = long.MaxValue;
        var waitMs = Timeout.Infinite;
        while (true)
        {
            wake.WaitOne(waitMs);
            Dictionary<string, object?> changes;
            long upTo;
            bool checkpoint, stop;
            lock (gate)
            {
                stop = stopping;
                if (stop && closeBy == long.MaxValue) closeBy = Environment.TickCount64 + (long)CloseWait.TotalMilliseconds;
                (changes, pending) = (pending, new Dictionary<string, object?>(StringComparer.Ordinal));
                upTo = queued;
                checkpoint = checkpointWanted || stop;
                checkpointWanted = false;
            }

            string? failed = null;
            try
            {
                // A data folder deleted under the running game: the file would live on unlinked and vanish at exit.
                if (db is null || ((checkpoint || changes.Count > 0) && !File.Exists(FilePath)))
                {
                    Reattach();
                    changes.Clear(); // the rewrite held every value up to now
                }
                if (changes.Count > 0) db!.Write(changes);
                if (checkpoint) db!.Checkpoint();
            }
            catch (Exception e)
            {
                // Anything at all: a writer thread that died would lose every later write without a word.
                failed = e is SqliteException { SqliteErrorCode: var code } && (code & 0xFF) is SqliteBusy or SqliteLocked
                    ? $"{FilePath} is locked by another program ({e.Message})"
                    : $"cannot write {FilePath}: {e.Message}";
            }

            lock (gate)
            {
                if (failed is null)
                {
                    saved = Math.Max(saved, upTo);
                    behindSince = Environment.TickCount64; // for what was queued meanwhile
                    if (trouble is not null) Log.Info($"Prefs: writes to {FilePath} work again");
                    trouble = null;
                }
                else
                {
                    // Newer writes win over the ones that failed; all of them go again in one transaction.
                    foreach (var (key, value) in changes) pending.TryAdd(key, value);
                    if (checkpoint && !stop) checkpointWanted = true;
                    // Once per run of failures: a full disk must not flood the log from the frame loop.
                    if (trouble is null) Log.Error($"Prefs: {failed}; keeping changes in memory and retrying");
                    trouble = failed;
                }
                Monitor.PulseAll(gate);

                if (stop && (failed is null && pending.Count == 0 || Environment.TickCount64 >= closeBy))
                {
                    if (pending.Count > 0)
                        Log.Error($"Prefs: {pending.Count} changes could not be saved to {FilePath} before closing: {trouble}");
                    break;
                }
            }
            waitMs = failed is null ? Timeout.Infinite : stop ? 100 : RetryMilliseconds;
            if (stop && failed is null) wake.Set(); // writes that came in meanwhile, then close
        }

        try { db?.Dispose(); } // the last connection to close checkpoints and removes the WAL
        catch (Exception e) when (IsStorageError(e)) { Log.Error($"Prefs: closing {FilePath} failed: {e.Message}"); }
        db = null;
    }

    /// <summary>Writes every value again into a new file where the old one vanished. Writer thread only.</summary>
    void Reattach()
    {
        var path = FilePath!;
        try { db?.Dispose(); }
        catch (Exception e) when (IsStorageError(e)) { /* the old file is gone anyway */ }
        db = null;

        SafeFile.EnsureFolder(Path.GetDirectoryName(path)!);
        var fresh = Db.Open(path);
        Dictionary<string, object?> all;
        long upTo;
        lock (gate)
        {
            // An open batch is not written until it commits.
            all = values.ToDictionary(p => p.Key, p => (object?)p.Value, StringComparer.Ordinal);
            foreach (var (key, before) in batchBefore)
            {
                if (before is null) all.Remove(key);
                else all[key] = before;
            }
            pending.Clear();
            upTo = queued;
        }
        try
        {
            fresh.Write(all);
        }
        catch
        {
            fresh.Dispose();
            lock (gate) foreach (var (key, value) in all) pending.TryAdd(key, value);
            throw;
        }
        db = fresh;
        Log.Warn($"Prefs: {path} had disappeared (was the data folder deleted?); wrote all {all.Count} entries to it again");
        lock (gate) saved = Math.Max(saved, upTo);
    }

    /// <summary>
    /// Closes the file after the queued writes, waiting a few seconds for a stalled disk. The store still answers
    /// reads afterwards; later writes stay in memory.
    /// </summary>
    public void Dispose()
    {
        lock (gate)
        {
            if (writer is null || stopping) return;
            stopping = true;
        }
        wake.Set();
        if (!writer.Join(CloseWait + TimeSpan.FromSeconds(2)))
            Log.Error($"Prefs: {FilePath} did not close in time; changes still queued are lost");
    }

    static object? Scalar(SqliteConnection conn, string sql)
    {
        using var cmd = conn.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }

    static int Execute(SqliteConnection conn, string sql)
    {
        using var cmd = conn.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteNonQuery();
    }

    static int PrimaryCode(SqliteException e) => e.SqliteErrorCode & 0xFF;

    static bool IsStorageError(Exception e) => e is SqliteException or IOException or UnauthorizedAccessException;

    static bool IsFileSystemError(Exception e) =>
        e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException;

    /// <summary>An open connection with its prepared statements.</summary>
    sealed class Db : IDisposable
    {
        readonly SqliteConnection conn;
        readonly SqliteCommand upsert, delete, checkpoint;
        readonly SqliteParameter upsertKey, upsertKind, upsertValue, deleteKey;

        Db(SqliteConnection conn)
        {
            this.conn = conn;
            upsert = conn.CreateCommand();
            upsert.CommandText = UpsertSql;
            upsertKey = upsert.Parameters.Add("$key", SqliteType.Text);
            upsertKind = upsert.Parameters.Add("$kind", SqliteType.Integer);
            // No SqliteType: each value binds as its own storage class (INTEGER, REAL, TEXT or NULL).
            upsertValue = upsert.Parameters.Add(new SqliteParameter { ParameterName = "$value" });
            delete = conn.CreateCommand();
            delete.CommandText = DeleteSql;
            deleteKey = delete.Parameters.Add("$key", SqliteType.Text);
            checkpoint = conn.CreateCommand();
            checkpoint.CommandText = "PRAGMA wal_checkpoint(TRUNCATE)";
        }

        public static Db Open(string path)
        {
            var conn = Connect(path, SqliteOpenMode.ReadWriteCreate);
            try
            {
                Execute(conn, Schema);
                if (Scalar(conn, "PRAGMA user_version") is 0L)
                    Execute(conn, "PRAGMA user_version = 1"); // so a later layout can tell what it migrates from
                Execute(conn, "PRAGMA journal_mode = WAL");
                Execute(conn, "PRAGMA synchronous = NORMAL");
                return new Db(conn);
            }
            catch
            {
                conn.Dispose();
                throw;
            }
        }

        public Dictionary<string, object> Load(string path)
        {
            var loaded = new Dictionary<string, object>(StringComparer.Ordinal);
            using var cmd = conn.CreateCommand();
            cmd.CommandText = SelectAllSql;
            using var reader = cmd.ExecuteReader();
            var skipped = 0;
            while (reader.Read())
            {
                if (Decode(reader, 0) is { } value) loaded[reader.GetString(0)] = value;
                else skipped++;
            }
            // Left on disk untouched: a later write of the key replaces them.
            if (skipped > 0) Log.Warn($"Prefs: ignored {skipped} unreadable entries in {path}");
            return loaded;
        }

        /// <summary>Applies the changes (null: delete) in one transaction.</summary>
        public void Write(IEnumerable<KeyValuePair<string, object?>> changes)
        {
            using var tx = conn.BeginTransaction(deferred: false);
            upsert.Transaction = delete.Transaction = tx;
            foreach (var (key, value) in changes)
            {
                if (value is null)
                {
                    deleteKey.Value = key;
                    delete.ExecuteNonQuery();
                    continue;
                }
                upsertKey.Value = key;
                (upsertKind.Value, upsertValue.Value) = value switch
                {
                    int i => (KindInt, (object)(long)i),
                    float f when float.IsNaN(f) => (KindFloat, DBNull.Value), // the driver refuses to bind NaN
                    float f => (KindFloat, (double)f),
                    _ => (KindString, value),
                };
                upsert.ExecuteNonQuery();
            }
            tx.Commit();
        }

        public void Checkpoint() => checkpoint.ExecuteNonQuery();

        public void Dispose()
        {
            upsert.Dispose();
            delete.Dispose();
            checkpoint.Dispose();
            conn.Dispose();
        }
    }
}

/// <summary>Writes that reach the disk together: commit to keep them, dispose without committing to undo them.</summary>
public sealed class PrefBatch : IDisposable
{
    PrefStore? store;

    internal PrefBatch(PrefStore store) => this.store = store;

    public void Commit()
    {
        var s = store ?? throw new InvalidOperationException("the batch has already ended");
        store = null;
        s.EndBatch(commit: true);
    }

    public void Dispose()
    {
        var s = store;
        store = null;
        s?.EndBatch(commit: false);
    }
}
