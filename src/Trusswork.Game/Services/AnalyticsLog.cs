using Trusswork.Engine.Storage;

namespace Trusswork.Game.Services;

/// <summary>
/// Stored by name, so reordering members leaves old rows readable. A new member needs a case in
/// both KindName and ParseKind, or it is written and read back as Event.
/// </summary>
public enum AnalyticsKind
{
    LevelStart,
    LevelEnd,
    Event,
}

/// <summary>One row of the events table.</summary>
public sealed record AnalyticsRecord(long Id, string Time, AnalyticsKind Kind, string? LevelId, bool? Completed, float? Score, string? Name);

/// <summary>
/// Analytics records kept in the <c>events</c> table of the game's store file. Records the file refuses (a full disk)
/// wait in memory, up to <see cref="MAX_WAITING"/>, and go with the next record it takes.
/// </summary>
public sealed class AnalyticsLog
{
    public const int MAX_WAITING = 1000;

    private readonly KeyValueStore store;
    private readonly List<(DateTime Time, AnalyticsKind Kind, string? LevelId, bool? Completed, float? Score, string? Name)> waiting = [];

    public AnalyticsLog(KeyValueStore store)
    {
        this.store = store;
        // IF NOT EXISTS keeps an existing table as it is, so a column added to this text does not
        // reach a store that already has the table.
        store.EnsureTable("events", "CREATE TABLE IF NOT EXISTS events (" +
                          "id INTEGER PRIMARY KEY AUTOINCREMENT, time TEXT NOT NULL, kind TEXT NOT NULL, " +
                          "level_id TEXT, completed INTEGER, score REAL, name TEXT)");
    }

    /// <summary>Records waiting in memory for the file to take them.</summary>
    public int Waiting => waiting.Count;

    public void Append(DateTime time, AnalyticsKind kind, string? levelId, bool? completed, float? score, string? name)
    {
        waiting.Add((time, kind, levelId, completed, score, name));
        if (waiting.Count > MAX_WAITING)
            waiting.RemoveAt(0);
        // All the waiting records in one transaction, so a refusal half way writes none twice.
        var written = store.Run(connection =>
        {
            using var tx = connection.BeginTransaction();
            foreach (var r in waiting)
            {
                using var cmd = connection.CreateCommand();
                cmd.Transaction = tx;
                cmd.CommandText = "INSERT INTO events(time, kind, level_id, completed, score, name) " +
                                  "VALUES ($time, $kind, $level, $completed, $score, $name)";
                // In the one form every stored time takes, so a record keeps its moment whatever the machine's zone.
                cmd.Parameters.AddWithValue("$time", StoredDate.Format(r.Time));
                cmd.Parameters.AddWithValue("$kind", KindName(r.Kind));
                cmd.Parameters.AddWithValue("$level", (object?)r.LevelId ?? DBNull.Value);
                cmd.Parameters.AddWithValue("$completed", r.Completed is { } c ? (c ? 1 : 0) : DBNull.Value);
                cmd.Parameters.AddWithValue("$score", r.Score is { } s ? (double)s : DBNull.Value);
                cmd.Parameters.AddWithValue("$name", (object?)r.Name ?? DBNull.Value);
                cmd.ExecuteNonQuery();
            }
            tx.Commit();
            return true;
        }, false);
        if (written)
            waiting.Clear();
    }

    /// <summary>Every record, oldest first.</summary>
    public List<AnalyticsRecord> ReadAll() => store.Run(connection =>
    {
        var list = new List<AnalyticsRecord>();
        using var cmd = connection.CreateCommand();
        cmd.CommandText = "SELECT id, time, kind, level_id, completed, score, name FROM events ORDER BY id";
        using var r = cmd.ExecuteReader();
        while (r.Read())
        {
            list.Add(new AnalyticsRecord(
                r.GetInt64(0),
                r.GetString(1),
                ParseKind(r.GetString(2)),
                r.IsDBNull(3) ? null : r.GetString(3),
                r.IsDBNull(4) ? null : r.GetInt64(4) != 0,
                r.IsDBNull(5) ? null : (float)r.GetDouble(5),
                r.IsDBNull(6) ? null : r.GetString(6)));
        }
        return list;
    }, []);

    private static string KindName(AnalyticsKind kind) => kind switch
    {
        AnalyticsKind.LevelStart => "level_start",
        AnalyticsKind.LevelEnd => "level_end",
        _ => "event",
    };

    /// <summary>
    /// An unrecognised word becomes Event instead of failing the whole read.
    /// </summary>
    private static AnalyticsKind ParseKind(string name) => name switch
    {
        "level_start" => AnalyticsKind.LevelStart,
        "level_end" => AnalyticsKind.LevelEnd,
        _ => AnalyticsKind.Event,
    };
}
