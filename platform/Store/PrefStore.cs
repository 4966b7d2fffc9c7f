using System.Globalization;
using Microsoft.Data.Sqlite;
using Skyramp.Platform.Logging;

namespace Skyramp.Platform.Store;

/// <summary>
/// The game's save file: ints, floats and strings by key (booleans are 0/1 ints).
/// Reads come from memory, since the frame loop reads a lot; each write that changes something goes
/// straight to SQLite (WAL, one autocommit statement), so a killed process keeps every write that returned.
/// Never throws for storage trouble: a broken file is moved aside and kept, a failing disk leaves the
/// value in memory, and a folder that cannot hold the file leaves the whole store in memory.
/// </summary>
public sealed class PrefStore : IDisposable
{
    public const string FileName = "prefs.db";

    // Values of the kind column; written to disk, so never renumber.
    const long KindInt = 0, KindFloat = 1, KindString = 2;

    // Primary SQLite result codes: a plain error (from an unusable table), and the two that mean a bad file.
    const int SqliteError = 1, SqliteCorrupt = 11, SqliteNotADb = 26;

    const string Schema = "CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value)";
    const string SelectAllSql = "SELECT key, kind, value FROM prefs";
    const string UpsertSql = "INSERT INTO prefs (key, kind, value) VALUES ($key, $kind, $value) "
        + "ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, value = excluded.value";
    const string DeleteSql = "DELETE FROM prefs WHERE key = $key";

    readonly object gate = new();
    readonly Dictionary<string, object> values = new(StringComparer.Ordinal);
    // Keys whose last write did not reach the disk; retried by a later write of the key and by Save.
    readonly HashSet<string> unsaved = new(StringComparer.Ordinal);
    SqliteConnection? connection;
    readonly SqliteCommand? upsert, delete, checkpoint;
    readonly SqliteParameter? upsertKey, upsertKind, upsertValue, deleteKey;
    bool failing;

    public string? FilePath { get; }

    PrefStore() { }

    PrefStore(SqliteConnection connection, string path)
    {
        this.connection = connection;
        FilePath = path;

        upsert = connection.CreateCommand();
        upsert.CommandText = UpsertSql;
        upsertKey = upsert.Parameters.Add("$key", SqliteType.Text);
        upsertKind = upsert.Parameters.Add("$kind", SqliteType.Integer);
        // No SqliteType: each value binds as its own storage class (INTEGER, REAL, TEXT or NULL).
        upsertValue = upsert.Parameters.Add(new SqliteParameter { ParameterName = "$value" });
        delete = connection.CreateCommand();
        delete.CommandText = DeleteSql;
        deleteKey = delete.Parameters.Add("$key", SqliteType.Text);
        checkpoint = connection.CreateCommand();
        checkpoint.CommandText = "PRAGMA wal_checkpoint(TRUNCATE)";

        // Prepared once here and reused for every write.
        upsert.Prepare();
        delete.Prepare();

        Load();
    }

    public static PrefStore InMemory() => new();

    public static PrefStore Open(string dataDir)
    {
        string path;
        try
        {
            Directory.CreateDirectory(dataDir);
            path = Path.Combine(Path.GetFullPath(dataDir), FileName);
        }
        catch (Exception e) when (IsFileSystemError(e))
        {
            Log.Error($"Prefs: cannot use the data folder {dataDir}: {e.Message}; preferences are kept in memory only this session");
            return InMemory();
        }

        var store = TryAttach(path, out var unusable);
        if (store is not null) return store;
        if (unusable is null) return InMemory();

        var movedTo = MoveAside(path);
        if (movedTo is null) return InMemory();
        Log.Warn($"Prefs: {path} was unusable ({unusable}); moved it to {movedTo} and started a fresh store");

        store = TryAttach(path, out unusable);
        if (store is not null) return store;
        if (unusable is not null)
            Log.Error($"Prefs: a fresh {path} is unusable too ({unusable}); preferences are kept in memory only this session");
        return InMemory();
    }

    /// <summary>
    /// Checks and opens the file. Null with <paramref name="unusable"/> set means the file is bad and
    /// should be moved aside; null without it means it could not be opened at all (already logged).
    /// </summary>
    static PrefStore? TryAttach(string path, out string? unusable)
    {
        unusable = null;
        SqliteConnection? conn = null;
        try
        {
            // Inspected read-only first: such a connection neither rewrites the header nor checkpoints and
            // deletes a -wal on close, so a bad file is moved aside exactly as it was found.
            if (File.Exists(path))
            {
                using var inspect = Connect(path, SqliteOpenMode.ReadOnly);
                unusable = Inspect(inspect);
                if (unusable is not null) return null;
            }

            conn = Connect(path, SqliteOpenMode.ReadWriteCreate);
            Execute(conn, Schema);
            if (Scalar(conn, "PRAGMA user_version") is 0L)
                Execute(conn, "PRAGMA user_version = 1"); // so a later layout can tell what it migrates from
            Execute(conn, "PRAGMA journal_mode = WAL");
            Execute(conn, "PRAGMA synchronous = NORMAL");
            return new PrefStore(conn, path);
        }
        catch (SqliteException e) when (PrimaryCode(e) is SqliteCorrupt or SqliteNotADb)
        {
            unusable = e.Message;
            conn?.Dispose();
            return null;
        }
        catch (Exception e) when (IsStorageError(e))
        {
            conn?.Dispose();
            Log.Error($"Prefs: cannot open {path}: {e.Message}; preferences are kept in memory only this session");
            return null;
        }
    }

    static SqliteConnection Connect(string path, SqliteOpenMode mode)
    {
        var conn = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = mode,
            // A pooled connection would keep the file open after Dispose, and a bad file could not be moved.
            Pooling = false,
            // Another instance of the game holding the lock must not freeze this one's frame loop for long.
            DefaultTimeout = 2,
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

    void Load()
    {
        using var cmd = connection!.CreateCommand();
        cmd.CommandText = SelectAllSql;
        using var reader = cmd.ExecuteReader();
        var skipped = 0;
        while (reader.Read())
        {
            object? value = reader.IsDBNull(0) || reader.IsDBNull(1) ? null : (reader.GetInt64(1), reader.GetValue(2)) switch
            {
                (KindInt, long l) when l is >= int.MinValue and <= int.MaxValue => (int)l,
                (KindFloat, double d) => (float)d,
                (KindFloat, DBNull) => float.NaN, // SQLite keeps NaN as NULL
                (KindString, string s) => s,
                _ => null,
            };
            if (value is null) skipped++;
            else values[reader.GetString(0)] = value;
        }
        // Left on disk untouched: a later write of the key replaces them.
        if (skipped > 0) Log.Warn($"Prefs: ignored {skipped} unreadable entries in {FilePath}");
    }

    /// <summary>Renames the file with its -wal and -shm beside it; returns the new name, or null (logged) if it could not.</summary>
    static string? MoveAside(string path)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var target = $"{path}.corrupt-{stamp}";
        for (var n = 1; File.Exists(target) || File.Exists(target + "-wal"); n++) target = $"{path}.corrupt-{stamp}-{n}";
        try
        {
            // The WAL goes first: left behind, it would be replayed into the fresh file.
            // Named <file>-wal so SQLite still pairs it with the moved file when someone looks into it.
            foreach (var suffix in (string[])["-wal", "-shm"])
                if (File.Exists(path + suffix)) File.Move(path + suffix, target + suffix);
            if (File.Exists(path)) File.Move(path, target);
            return target;
        }
        catch (Exception e) when (IsFileSystemError(e))
        {
            Log.Error($"Prefs: {path} is unusable and could not be moved aside: {e.Message}; preferences are kept in memory only this session");
            return null;
        }
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (gate) return values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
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

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            if (!values.Remove(key) && !unsaved.Contains(key)) return;
            WriteThrough(key);
        }
    }

    void Put(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            if (values.TryGetValue(key, out var old) && Same(old, value) && !unsaved.Contains(key)) return;
            values[key] = value;
            WriteThrough(key);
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

    /// <summary>Writes the key's current state (its value, or its absence) to disk. Caller holds the gate.</summary>
    void WriteThrough(string key)
    {
        if (connection is null) return;
        try
        {
            if (values.TryGetValue(key, out var value))
            {
                upsertKey!.Value = key;
                (upsertKind!.Value, upsertValue!.Value) = value switch
                {
                    int i => (KindInt, (object)(long)i),
                    float f when float.IsNaN(f) => (KindFloat, DBNull.Value), // the driver refuses to bind NaN
                    float f => (KindFloat, (double)f),
                    _ => (KindString, value),
                };
                upsert!.ExecuteNonQuery();
            }
            else
            {
                deleteKey!.Value = key;
                delete!.ExecuteNonQuery();
            }
            unsaved.Remove(key);
            if (failing)
            {
                failing = false;
                Log.Info($"Prefs: writes to {FilePath} work again");
            }
        }
        catch (Exception e) when (IsStorageError(e))
        {
            unsaved.Add(key);
            // Once per run of failures: a full disk must not flood the log from the frame loop.
            if (!failing)
            {
                failing = true;
                Log.Error($"Prefs: could not write '{key}' to {FilePath}: {e.Message}; keeping it in memory and retrying on Save");
            }
        }
    }

    /// <summary>Retries writes that failed, then checkpoints the WAL into the main file.</summary>
    public void Save()
    {
        lock (gate)
        {
            if (connection is null) return;
            foreach (var key in unsaved.ToArray()) WriteThrough(key);
            try
            {
                checkpoint!.ExecuteNonQuery();
            }
            catch (Exception e) when (IsStorageError(e))
            {
                Log.Error($"Prefs: could not checkpoint {FilePath}: {e.Message}");
            }
        }
    }

    public IReadOnlyDictionary<string, object> Snapshot()
    {
        lock (gate) return new Dictionary<string, object>(values, StringComparer.Ordinal);
    }

    /// <summary>Closes the file. The store still answers reads afterwards; later writes stay in memory.</summary>
    public void Dispose()
    {
        lock (gate)
        {
            if (connection is null) return;
            foreach (var key in unsaved.ToArray()) WriteThrough(key);
            try
            {
                upsert!.Dispose();
                delete!.Dispose();
                checkpoint!.Dispose();
                connection.Dispose(); // the last connection to close checkpoints and removes the WAL
            }
            catch (Exception e) when (IsStorageError(e))
            {
                Log.Error($"Prefs: closing {FilePath} failed: {e.Message}");
            }
            connection = null;
        }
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
}
