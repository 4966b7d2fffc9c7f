using System.Globalization;
using Microsoft.Data.Sqlite;
using Skyramp.Platform.Os;

namespace Skyramp.Ads.Analytics;

/// <summary>
/// What can still be read from a damaged outbox: every event row up to a bad page and past it, the client's
/// id, the dropped count and the refused-event counts. A bad page costs only the events on it.
/// </summary>
sealed class OutboxSalvage
{
    public List<(long Seq, string Id, string Service, string Name, string Params, long Time)> Events { get; } = [];
    public List<(string Service, string Name, string Reason, long Count)> Rejected { get; } = [];
    public Dictionary<string, string> Meta { get; } = new(StringComparer.Ordinal);

    // Past a bad page the scan seeks ever further ahead; sequence numbers never pass 2^62.
    const int MaxSkips = 62;

    public static OutboxSalvage From(string file)
    {
        var found = new OutboxSalvage();
        try
        {
            using var conn = EventOutbox.Open(file, SqliteOpenMode.ReadOnly);
            // A file cut short is refused outright without it; read-only, nothing is written either way.
            using (var cmd = conn.CreateCommand())
            {
                cmd.CommandText = "PRAGMA writable_schema = ON";
                cmd.ExecuteNonQuery();
            }
            found.ReadEvents(conn);
            TryRead(conn, "SELECT key, value FROM meta", r => found.Meta[r.GetString(0)] = r.GetString(1));
            TryRead(conn, "SELECT service, name, reason, count FROM rejected",
                r => found.Rejected.Add((r.GetString(0), r.GetString(1), r.GetString(2), r.GetInt64(3))));
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException) { /* not a database at all */ }
        return found;
    }

    void ReadEvents(SqliteConnection conn)
    {
        using var cmd = conn.CreateCommand();
        cmd.CommandText = "SELECT seq, id, service, name, params, time_micros FROM events WHERE seq >= $from ORDER BY seq";
        var from = cmd.Parameters.Add("$from", SqliteType.Integer);
        var start = long.MinValue;
        while (true)
        {
            var before = Events.Count;
            if (Scan(start)) return;
            // A bad page: find the first place past it that reads, by leaps and then by halves.
            var bad = Events.Count > before ? Events[^1].Seq + 1 : Math.Max(start, 0);
            long? good = null;
            for (long step = 1, skips = 0; skips < MaxSkips && good is null; skips++, step *= 2)
            {
                if (Reads(bad + step)) good = bad + step;
                else bad += step;
            }
            if (good is not { } past) return;
            while (past - bad > 1)
            {
                var middle = bad + (past - bad) / 2;
                if (Reads(middle)) past = middle;
                else bad = middle;
            }
            start = past;
        }

        bool Scan(long first)
        {
            from.Value = first;
            try
            {
                using var r = cmd.ExecuteReader();
                while (r.Read())
                    if (!r.IsDBNull(1) && !r.IsDBNull(2) && !r.IsDBNull(3) && !r.IsDBNull(4) && !r.IsDBNull(5))
                        Events.Add((r.GetInt64(0), r.GetString(1), r.GetString(2), r.GetString(3), r.GetString(4), r.GetInt64(5)));
                return true;
            }
            catch (Exception e) when (e is SqliteException or InvalidCastException) { return false; }
        }

        bool Reads(long first)
        {
            from.Value = first;
            try
            {
                using var r = cmd.ExecuteReader();
                r.Read();
                return true;
            }
            catch (SqliteException) { return false; }
        }
    }

    static void TryRead(SqliteConnection conn, string sql, Action<SqliteDataReader> row)
    {
        try
        {
            using var cmd = conn.CreateCommand();
            cmd.CommandText = sql;
            using var r = cmd.ExecuteReader();
            while (r.Read())
                if (!r.IsDBNull(0)) row(r);
        }
        catch (Exception e) when (e is SqliteException or InvalidCastException) { /* a bad page: keep what came before it */ }
    }

    /// <summary>Renames the file with its -wal, -shm and -journal beside it; returns the new name.</summary>
    public static string MoveAside(string path)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var target = $"{path}.corrupt-{stamp}";
        for (var n = 1; File.Exists(target) || File.Exists(target + "-wal"); n++) target = $"{path}.corrupt-{stamp}-{n}";
        // The WAL and journal go first: left behind, they would be replayed into the fresh file.
        foreach (var suffix in (string[])["-wal", "-journal", "-shm"])
            if (File.Exists(path + suffix)) SafeFile.Move(path + suffix, target + suffix);
        if (File.Exists(path)) SafeFile.Move(path, target);
        return target;
    }
}
