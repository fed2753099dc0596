/*
 * Records level starts, level ends and named events as rows of an SQL table, and reads them back
 * as records. The constructor asks the store for the table first, so Append and ReadAll can rely
 * on it; both run their SQL on the connection that the store's Run passes in. Kinds are stored as
 * words and missing values as NULL, and ReadAll reverses both conversions.
 */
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

/// <summary>Analytics records kept in the <c>events</c> table of the game's store file.</summary>
public sealed class AnalyticsLog
{
    private readonly KeyValueStore store;

    public AnalyticsLog(KeyValueStore store)
    {
        this.store = store;
        // IF NOT EXISTS keeps an existing table as it is, so a column added to this text does not
        // reach a store that already has the table.
        store.EnsureTable("events", "CREATE TABLE IF NOT EXISTS events (" +
                          "id INTEGER PRIMARY KEY AUTOINCREMENT, time TEXT NOT NULL, kind TEXT NOT NULL, " +
                          "level_id TEXT, completed INTEGER, score REAL, name TEXT)");
    }

    public void Append(DateTime time, AnalyticsKind kind, string? levelId, bool? completed, float? score, string? name) => store.Run(connection =>
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = "INSERT INTO events(time, kind, level_id, completed, score, name) " +
                          "VALUES ($time, $kind, $level, $completed, $score, $name)";
        // In the one form every stored time takes, so a record keeps its moment whatever the machine's zone.
        cmd.Parameters.AddWithValue("$time", StoredDate.Format(time));
        cmd.Parameters.AddWithValue("$kind", KindName(kind));
        // ADO.NET expresses SQL NULL as DBNull.Value, and the cast to object gives both sides of
        // ?? a common type.
        cmd.Parameters.AddWithValue("$level", (object?)levelId ?? DBNull.Value);
        // Keeps three states apart: 1 for completed, 0 for not completed, NULL for not given.
        cmd.Parameters.AddWithValue("$completed", completed is { } c ? (c ? 1 : 0) : DBNull.Value);
        cmd.Parameters.AddWithValue("$score", score is { } s ? (double)s : DBNull.Value);
        cmd.Parameters.AddWithValue("$name", (object?)name ?? DBNull.Value);
        return cmd.ExecuteNonQuery();
    });

    /// <summary>Every record, oldest first.</summary>
    public List<AnalyticsRecord> ReadAll() => store.Run(connection =>
    {
        var list = new List<AnalyticsRecord>();
        using var cmd = connection.CreateCommand();
        // Ordering by the growing id gives insertion order even if the clock was set back between
        // two records.
        cmd.CommandText = "SELECT id, time, kind, level_id, completed, score, name FROM events ORDER BY id";
        using var r = cmd.ExecuteReader();
        while (r.Read())
        {
            // Columns are read by position, so these indexes must follow the SELECT list; the
            // nullable ones are tested before reading.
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
    });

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
