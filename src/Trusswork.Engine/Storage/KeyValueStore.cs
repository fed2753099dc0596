using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Trusswork.Engine.Storage;

public enum StoredType
{
    Int,
    Float,
    String,
}

public readonly record struct StoredEntry(string Key, StoredType Type, string Value);

/// <summary>
/// The persistent key-value store: integers, floats and strings in one SQLite file (WAL journal).
/// Every write is its own committed transaction, so a killed process keeps everything written before.
/// A missing key or a value of another type reads as the caller's default.
/// </summary>
public sealed class KeyValueStore : IDisposable
{
    private readonly SqliteConnection connection;
    private readonly SqliteCommand upsert;
    private readonly SqliteCommand select;
    private readonly SqliteCommand delete;

    private KeyValueStore(SqliteConnection connection, string path)
    {
        this.connection = connection;
        Path = path;
        upsert = Prepare("INSERT INTO kv(key, type, value) VALUES ($key, $type, $value) " +
                         "ON CONFLICT(key) DO UPDATE SET type = excluded.type, value = excluded.value",
            "$key", "$type", "$value");
        select = Prepare("SELECT type, value FROM kv WHERE key = $key", "$key");
        delete = Prepare("DELETE FROM kv WHERE key = $key", "$key");
    }

    public string Path { get; }

    /// <summary>The open connection, for other tables kept in the same file (analytics records).</summary>
    public SqliteConnection Connection => connection;

    /// <summary>
    /// Opens (or creates) the store. A file that is not a usable SQLite database is renamed aside to
    /// <c>*.corrupt-&lt;timestamp&gt;</c> and a fresh store is started in its place.
    /// </summary>
    public static KeyValueStore Open(string path)
    {
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
        try
        {
            return OpenOrThrow(path);
        }
        catch (SqliteException e)
        {
            var aside = $"{path}.corrupt-{DateTime.UtcNow:yyyyMMddHHmmss}";
            SqliteConnection.ClearAllPools();
            MoveAside(path, aside);
            MoveAside(path + "-wal", aside + "-wal");
            MoveAside(path + "-shm", aside + "-shm");
            var message = $"The saved game at {path} could not be read ({e.SqliteErrorCode}: {e.Message.Trim()}). " +
                          $"It was moved to {aside} and a fresh one was started.";
            Log.Error(message);
            if (!Log.ToConsole)
                Console.Error.WriteLine(message);
            return OpenOrThrow(path);
        }
    }

    private static void MoveAside(string from, string to)
    {
        if (File.Exists(from))
            File.Move(from, to, overwrite: true);
    }

    private static KeyValueStore OpenOrThrow(string path)
    {
        var cs = new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = false }.ToString();
        var conn = new SqliteConnection(cs);
        try
        {
            conn.Open();
            Exec(conn, "PRAGMA journal_mode=WAL;");
            // FULL: a commit is on disk before the write returns, even if the machine loses power.
            Exec(conn, "PRAGMA synchronous=FULL;");
            Exec(conn, "CREATE TABLE IF NOT EXISTS kv (key TEXT PRIMARY KEY NOT NULL, type INTEGER NOT NULL, value TEXT NOT NULL);");
            // Touch the table so a damaged file fails here and not mid-game.
            Exec(conn, "SELECT count(*) FROM kv;");
            Exec(conn, "PRAGMA quick_check;");
            return new KeyValueStore(conn, path);
        }
        catch
        {
            conn.Dispose();
            throw;
        }
    }

    private static void Exec(SqliteConnection conn, string sql)
    {
        using var cmd = conn.CreateCommand();
        cmd.CommandText = sql;
        using var reader = cmd.ExecuteReader();
        while (reader.Read())
        {
            if (sql.StartsWith("PRAGMA quick_check", StringComparison.Ordinal) && reader.GetString(0) != "ok")
                throw new SqliteException($"integrity check failed: {reader.GetString(0)}", 11);
        }
    }

    private SqliteCommand Prepare(string sql, params string[] parameters)
    {
        var cmd = connection.CreateCommand();
        cmd.CommandText = sql;
        foreach (var p in parameters)
            cmd.Parameters.Add(new SqliteParameter(p, null));
        cmd.Prepare();
        return cmd;
    }

    public void SetInt(string key, int value) => Write(key, StoredType.Int, value.ToString(CultureInfo.InvariantCulture));
    public void SetFloat(string key, float value) => Write(key, StoredType.Float, value.ToString("R", CultureInfo.InvariantCulture));
    public void SetString(string key, string value) => Write(key, StoredType.String, value ?? "");

    public int GetInt(string key, int defaultValue = 0) =>
        Read(key, StoredType.Int) is { } s && int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        Read(key, StoredType.Float) is { } s && float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : defaultValue;

    public string GetString(string key, string defaultValue = "") => Read(key, StoredType.String) ?? defaultValue;

    public bool HasKey(string key)
    {
        select.Parameters[0].Value = key;
        using var r = select.ExecuteReader();
        return r.Read();
    }

    public void DeleteKey(string key)
    {
        delete.Parameters[0].Value = key;
        delete.ExecuteNonQuery();
    }

    public void DeleteAll()
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = "DELETE FROM kv";
        cmd.ExecuteNonQuery();
    }

    /// <summary>Every stored key in key order.</summary>
    public List<StoredEntry> Entries()
    {
        var list = new List<StoredEntry>();
        using var cmd = connection.CreateCommand();
        cmd.CommandText = "SELECT key, type, value FROM kv ORDER BY key";
        using var r = cmd.ExecuteReader();
        while (r.Read())
            list.Add(new StoredEntry(r.GetString(0), (StoredType)r.GetInt32(1), r.GetString(2)));
        return list;
    }

    private void Write(string key, StoredType type, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        upsert.Parameters[0].Value = key;
        upsert.Parameters[1].Value = (int)type;
        upsert.Parameters[2].Value = value;
        // Outside an explicit transaction each statement commits on its own.
        upsert.ExecuteNonQuery();
    }

    private string? Read(string key, StoredType type)
    {
        select.Parameters[0].Value = key;
        using var r = select.ExecuteReader();
        if (!r.Read() || r.GetInt32(0) != (int)type)
            return null;
        return r.GetString(1);
    }

    public void Dispose()
    {
        upsert.Dispose();
        select.Dispose();
        delete.Dispose();
        connection.Dispose();
    }
}
