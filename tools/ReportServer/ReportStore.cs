/*
 * Keeps ad reports, analytics events and crash reports in three tables of one SQLite file. The
 * constructor opens the file and creates missing tables, so an instance can be used as soon as it
 * exists. Each Add method turns one record into one row stamped with the current UTC time, while
 * Query and Count read rows back. These calls share one connection and hold one lock while they
 * use it; after Dispose they can no longer succeed.
 */
using System.Text.Json;
using Microsoft.Data.Sqlite;

namespace QuietHalls.ReportServer;

/// <summary>
/// The SQLite store of the reports. Every value goes in through a parameter, never into the
/// text of a command. One connection serves the process; writes and reads take turns.
/// </summary>
public sealed class ReportStore : IDisposable
{
    private readonly SqliteConnection _db;
    /// <summary>
    /// Held until a command and its reader are finished, because a SqliteConnection must not be
    /// used by two threads at once.
    /// </summary>
    private readonly object _gate = new();

    public ReportStore(string path)
    {
        // SQLite creates a missing file but not a missing folder. GetFullPath comes first so that
        // a bare name such as "reports.db" yields the current directory instead of an empty
        // string.
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        // With pooling off, disposing the connection really closes the file, so it can then be
        // moved or deleted.
        _db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = false }.ToString());
        _db.Open();
        // WAL keeps recent commits in a side file next to the database, so copying only the main
        // file while the store is open can miss rows.
        Execute("PRAGMA journal_mode=WAL;");
        // This setting belongs to the connection, not the file, so it is needed on each open.
        // Under WAL a power cut may lose the last commits but does not corrupt the database.
        Execute("PRAGMA synchronous=NORMAL;");
        // An existing table is left as it is: a column added here does not reach a database
        // created earlier, which needs an ALTER TABLE.
        Execute("""
            CREATE TABLE IF NOT EXISTS ad_reports (
                id INTEGER PRIMARY KEY AUTOINCREMENT,
                received TEXT NOT NULL,
                format TEXT NOT NULL,          -- d1 rewarded, d2 interstitial
                event TEXT NOT NULL,           -- requested, filled, shown
                user_id TEXT NOT NULL,
                type_of_ad INTEGER NOT NULL,
                data TEXT,
                impression TEXT, place TEXT, scene TEXT, version TEXT);
            CREATE TABLE IF NOT EXISTS analytics (
                id INTEGER PRIMARY KEY AUTOINCREMENT,
                received TEXT NOT NULL,
                name TEXT NOT NULL,
                user_id TEXT, scene TEXT, version TEXT, parameters TEXT);
            CREATE TABLE IF NOT EXISTS crashes (
                id INTEGER PRIMARY KEY AUTOINCREMENT,
                received TEXT NOT NULL,
                fatal INTEGER NOT NULL,
                type TEXT, message TEXT, stack TEXT, place TEXT, scene TEXT, version TEXT, user_id TEXT, log TEXT);
            """);
    }

    /// <summary>
    /// Takes no lock, which is fine in the constructor, where no other thread has the instance yet.
    /// A call from elsewhere must hold _gate.
    /// </summary>
    private void Execute(string sql)
    {
        using var c = _db.CreateCommand();
        c.CommandText = sql;
        c.ExecuteNonQuery();
    }

    /// <summary>
    /// Fixed width, largest unit first, so sorting the text sorts by time: "07:08:09.010" comes
    /// before "07:08:10.000". The text carries no zone marker; readers must treat it as UTC.
    /// </summary>
    private static string Now() => DateTime.UtcNow.ToString("yyyy-MM-dd HH:mm:ss.fff", System.Globalization.CultureInfo.InvariantCulture);

    public void AddAdReport(AdReport r)
    {
        lock (_gate)
        {
            using var c = _db.CreateCommand();
            c.CommandText = """
                INSERT INTO ad_reports (received, format, event, user_id, type_of_ad, data, impression, place, scene, version)
                VALUES ($received, $format, $event, $user, $kind, $data, $impression, $place, $scene, $version);
                """;
            c.Parameters.AddWithValue("$received", Now());
            c.Parameters.AddWithValue("$format", r.Format);
            c.Parameters.AddWithValue("$event", r.Event);
            c.Parameters.AddWithValue("$user", r.UserId);
            c.Parameters.AddWithValue("$kind", r.TypeOfAd);
            // A parameter whose value is a plain null makes the command throw, so optional fields
            // are turned into DBNull and stored as NULL.
            c.Parameters.AddWithValue("$data", (object?)r.Data ?? DBNull.Value);
            c.Parameters.AddWithValue("$impression", (object?)r.Impression ?? DBNull.Value);
            c.Parameters.AddWithValue("$place", (object?)r.Place ?? DBNull.Value);
            c.Parameters.AddWithValue("$scene", (object?)r.Scene ?? DBNull.Value);
            c.Parameters.AddWithValue("$version", (object?)r.Version ?? DBNull.Value);
            c.ExecuteNonQuery();
        }
    }

    public void AddAnalytics(AnalyticsEvent e)
    {
        lock (_gate)
        {
            using var c = _db.CreateCommand();
            c.CommandText = "INSERT INTO analytics (received, name, user_id, scene, version, parameters) VALUES ($r, $n, $u, $s, $v, $p);";
            c.Parameters.AddWithValue("$r", Now());
            c.Parameters.AddWithValue("$n", e.Name);
            c.Parameters.AddWithValue("$u", (object?)e.UserId ?? DBNull.Value);
            c.Parameters.AddWithValue("$s", (object?)e.Scene ?? DBNull.Value);
            c.Parameters.AddWithValue("$v", (object?)e.Version ?? DBNull.Value);
            // Stored as the string received, with no parsing or serialising here, unlike the crash
            // log.
            c.Parameters.AddWithValue("$p", (object?)e.Parameters ?? DBNull.Value);
            c.ExecuteNonQuery();
        }
    }

    public void AddCrash(CrashReport r)
    {
        lock (_gate)
        {
            using var c = _db.CreateCommand();
            c.CommandText = """
                INSERT INTO crashes (received, fatal, type, message, stack, place, scene, version, user_id, log)
                VALUES ($r, $f, $t, $m, $st, $w, $s, $v, $u, $l);
                """;
            c.Parameters.AddWithValue("$r", Now());
            c.Parameters.AddWithValue("$f", r.Fatal ? 1 : 0);
            c.Parameters.AddWithValue("$t", (object?)r.Type ?? DBNull.Value);
            c.Parameters.AddWithValue("$m", (object?)r.Message ?? DBNull.Value);
            c.Parameters.AddWithValue("$st", (object?)r.Stack ?? DBNull.Value);
            c.Parameters.AddWithValue("$w", (object?)r.Where ?? DBNull.Value);
            c.Parameters.AddWithValue("$s", (object?)r.Scene ?? DBNull.Value);
            c.Parameters.AddWithValue("$v", (object?)r.Version ?? DBNull.Value);
            c.Parameters.AddWithValue("$u", (object?)r.UserId ?? DBNull.Value);
            // A null log stays NULL while an empty one becomes "[]", so the two remain distinct.
            c.Parameters.AddWithValue("$l", r.Log == null ? DBNull.Value : JsonSerializer.Serialize(r.Log));
            c.ExecuteNonQuery();
        }
    }

    /// <summary>Rows of a query the dashboard and the tests read; only fixed queries come here.</summary>
    public List<object?[]> Query(string sql, params (string Name, object Value)[] parameters)
    {
        lock (_gate)
        {
            using var c = _db.CreateCommand();
            c.CommandText = sql;
            foreach (var (n, v) in parameters) c.Parameters.AddWithValue(n, v);
            using var reader = c.ExecuteReader();
            // Rows are copied out before the lock is released, so the caller can walk them without
            // holding up writers.
            var rows = new List<object?[]>();
            while (reader.Read())
            {
                var row = new object?[reader.FieldCount];
                // SQLite integers arrive as boxed long, so a direct cast to int throws; Count
                // converts instead.
                for (var i = 0; i < row.Length; i++) row[i] = reader.IsDBNull(i) ? null : reader.GetValue(i);
                rows.Add(row);
            }
            return rows;
        }
    }

    /// <summary>
    /// A table name cannot be a parameter, so only these exact names reach the SQL text; "Crashes"
    /// throws. COUNT(*) returns one row even for an empty table, so [0][0] exists.
    /// </summary>
    public long Count(string table) => table switch
    {
        "ad_reports" or "analytics" or "crashes" => Convert.ToInt64(Query($"SELECT COUNT(*) FROM {table};")[0][0]),
        _ => throw new ArgumentException("no such table", nameof(table)),
    };

    public void Dispose()
    {
        // Waits for a running command to finish before closing the connection.
        lock (_gate) _db.Dispose();
    }
}

public sealed record AdReport(string Format, string Event, string UserId, int TypeOfAd, string? Data, string? Impression, string? Place, string? Scene, string? Version);
public sealed record AnalyticsEvent(string Name, string? UserId, string? Scene, string? Version, string? Parameters);
/// <summary>
/// Many neighbouring fields share a type, so swapped positional arguments still compile and land in
/// the wrong columns.
/// </summary>
public sealed record CrashReport(bool Fatal, string? Type, string? Message, string? Stack, string? Where, string? Scene, string? Version, string? UserId, string[]? Log);
