using System.Collections.Frozen;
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
/// <remarks>
/// A damaged file never locks the player out. Damage found when opening, or by any later read or write
/// (SQLite's corrupt and not-a-database errors, a table of another layout, a row whose type or value does
/// not read as one of ours), moves the file aside with its <c>-wal</c> and <c>-shm</c> files and starts a
/// fresh store, seeded with every row of the old file that still reads cleanly and, over those, with every
/// value read or written since opening. One log line says what happened; play goes on.
/// </remarks>
public sealed class KeyValueStore : IDisposable
{
    // SQLite's primary result codes that mean the file itself is bad.
    private const int SQLITE_CORRUPT = 11;
    private const int SQLITE_FORMAT = 24;
    private const int SQLITE_NOTADB = 26;

    // Codes that speak of the place rather than of the file: permissions, locks, the disk, memory.
    private static readonly FrozenSet<int> PlaceCodes = FrozenSet.Create(3, 5, 6, 7, 8, 10, 13, 14, 23);

    private const string SELECT_ALL = "SELECT key, typeof(type), type, typeof(value), value FROM kv";

    private const string KV_TABLE = "CREATE TABLE IF NOT EXISTS kv (key TEXT PRIMARY KEY NOT NULL, type INTEGER NOT NULL, value TEXT NOT NULL)";

    // What this session has read or written: written back if the file has to be replaced.
    private readonly Dictionary<string, StoredEntry> known = new(StringComparer.Ordinal);
    private readonly List<(string Name, string Sql)> tables = [];
    private SqliteConnection connection = null!;
    private SqliteCommand upsert = null!;
    private SqliteCommand select = null!;
    private SqliteCommand delete = null!;
    private bool disposed;

    private readonly Log log;

    private KeyValueStore(string path, Log log)
    {
        Path = path;
        this.log = log;
    }

    public string Path { get; }

    /// <summary>Raised before a value is written, with what is about to be written.</summary>
    public event Action<StoredEntry>? Writing;

    /// <summary>Raised once a write has been committed and returned.</summary>
    public event Action<StoredEntry>? Written;

    /// <summary>Raised after a damaged file was moved aside and a fresh store took its place.</summary>
    public event Action? Replaced;

    /// <summary>
    /// Opens (or creates) the store. A damaged file is moved aside as <c>*.corrupt-&lt;time&gt;</c> and a fresh store
    /// starts in its place. Throws <see cref="StoreUnavailableException"/>, naming the path, when the place
    /// cannot hold a store at all: a folder there, a file or folder that cannot be written.
    /// </summary>
    /// <param name="log">Where a damaged file's replacement is reported; null for nowhere.</param>
    public static KeyValueStore Open(string path, Log? log = null)
    {
        path = System.IO.Path.GetFullPath(path);
        if (Directory.Exists(path))
            throw new StoreUnavailableException(path, $"{path} is a folder, not a saved game; move it away and start again");
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new StoreUnavailableException(path, $"the folder of {path} cannot be made ({e.Message})");
        }
        var store = new KeyValueStore(path, log ?? Log.Silent());
        SqliteConnection? conn = null;
        try
        {
            conn = Connect(path, SqliteOpenMode.ReadWriteCreate);
            RefuseReadOnly(conn, path);
            // Looked at before anything is written, so a damaged file is moved aside exactly as it was found.
            Check(conn);
            Prepare(conn);
            store.Attach(conn);
            return store;
        }
        catch (Exception e) when (e is StoreDamageException || IsDamageWhenOpening(e))
        {
            conn?.Dispose();
            store.StartFresh(Describe(e));
            return store;
        }
        catch (SqliteException e)
        {
            conn?.Dispose();
            throw new StoreUnavailableException(path, $"{path} cannot be opened for writing (SQLite error {e.SqliteErrorCode}: {e.Message.Trim()})");
        }
        catch (StoreUnavailableException)
        {
            conn?.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Reads every entry without changing anything on disk: the file is opened read-only and never moved, and no
    /// file is created. Throws <see cref="StoreDamagedException"/> on damage and <see cref="StoreUnavailableException"/>
    /// when the file cannot be read.
    /// </summary>
    public static List<StoredEntry> ReadAll(string path)
    {
        path = System.IO.Path.GetFullPath(path);
        if (Directory.Exists(path))
            throw new StoreUnavailableException(path, $"{path} is a folder, not a saved game");
        if (!File.Exists(path))
            throw new StoreUnavailableException(path, $"there is no saved game at {path}");
        try
        {
            using var conn = ConnectToLook(path);
            return Check(conn) ? ReadEntries(conn) : [];
        }
        catch (Exception e) when (e is StoreDamageException || IsDamageWhenOpening(e))
        {
            throw new StoreDamagedException(path, Describe(e));
        }
        catch (SqliteException e)
        {
            throw new StoreUnavailableException(path, $"{path} cannot be read (SQLite error {e.SqliteErrorCode}: {e.Message.Trim()})");
        }
    }

    public void SetInt(string key, int value) => Write(key, StoredType.Int, value.ToString(CultureInfo.InvariantCulture));
    public void SetFloat(string key, float value) => Write(key, StoredType.Float, value.ToString("R", CultureInfo.InvariantCulture));
    public void SetString(string key, string value) => Write(key, StoredType.String, value ?? "");

    public int GetInt(string key, int defaultValue = 0) =>
        Read(key) is { Type: StoredType.Int } e ? int.Parse(e.Value, NumberStyles.Integer, CultureInfo.InvariantCulture) : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        Read(key) is { Type: StoredType.Float } e ? float.Parse(e.Value, NumberStyles.Float, CultureInfo.InvariantCulture) : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        Read(key) is { Type: StoredType.String } e ? e.Value : defaultValue;

    public bool HasKey(string key) => Read(key) != null;

    public void DeleteKey(string key)
    {
        Guard(() =>
        {
            delete.Parameters[0].Value = key;
            delete.ExecuteNonQuery();
            return 0;
        });
        known.Remove(key);
    }

    public void DeleteAll()
    {
        Guard(() =>
        {
            using var cmd = connection.CreateCommand();
            cmd.CommandText = "DELETE FROM kv";
            cmd.ExecuteNonQuery();
            return 0;
        });
        known.Clear();
    }

    /// <summary>Every stored key in key order.</summary>
    public List<StoredEntry> Entries() => Guard(() => ReadEntries(connection));

    /// <summary>
    /// Makes another table in the same file (analytics records), <paramref name="name"/>, with <paramref name="createSql"/>,
    /// a <c>CREATE TABLE IF NOT EXISTS</c> statement. A table of that name with other columns is damage; the table is
    /// made again in a fresh store.
    /// </summary>
    public void EnsureTable(string name, string createSql)
    {
        if (!tables.Exists(t => t.Name == name))
            tables.Add((name, createSql));
        Guard(() =>
        {
            Exec(connection, createSql);
            if (!Columns(connection, name).SequenceEqual(LayoutOf(createSql, name)))
                throw new StoreDamageException($"its table '{name}' has another layout");
            return 0;
        });
    }

    /// <summary>
    /// Runs <paramref name="work"/> on the open connection, for the other tables of the file. Damage it meets is
    /// handled as for values, and the work is run once more on the fresh store. Keep no reference to the connection.
    /// </summary>
    public T Run<T>(Func<SqliteConnection, T> work) => Guard(() => work(connection));

    private void Write(string key, StoredType type, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        var entry = new StoredEntry(key, type, value);
        Writing?.Invoke(entry);
        Guard(() =>
        {
            upsert.Parameters[0].Value = key;
            upsert.Parameters[1].Value = (int)type;
            upsert.Parameters[2].Value = value;
            // Outside an explicit transaction each statement commits on its own.
            return upsert.ExecuteNonQuery();
        });
        known[key] = entry;
        Written?.Invoke(entry);
    }

    private StoredEntry? Read(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        var entry = Guard(() =>
        {
            select.Parameters[0].Value = key;
            using var r = select.ExecuteReader();
            return r.Read() ? Decode(r) : (StoredEntry?)null;
        });
        if (entry is { } e)
            known[key] = e;
        return entry;
    }

    // Damage met by an operation replaces the file; the operation then runs once on the fresh store.
    private T Guard<T>(Func<T> operation)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        try
        {
            return operation();
        }
        catch (Exception e) when (e is StoreDamageException || IsDamage(e))
        {
            StartFresh(Describe(e));
            return operation();
        }
    }

    /// <summary>Moves the damaged file aside, opens a fresh one and seeds it with what can still be read and what this session knows.</summary>
    private void StartFresh(string reason)
    {
        Detach();
        SqliteConnection.ClearAllPools();

        var aside = AsideName(Path);
        try
        {
            // The -wal and -shm names follow the file's, so the moved file still opens with its last commits.
            MoveAside(Path, aside);
            MoveAside(Path + "-wal", aside + "-wal");
            MoveAside(Path + "-shm", aside + "-shm");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            var message = $"the saved game at {Path} is damaged ({reason}) and cannot be moved aside ({e.Message})";
            log.Error($"The saved game at {Path} is damaged ({reason}) and could not be moved aside: {e.Message}");
            throw new StoreUnavailableException(Path, message);
        }

        var salvaged = Salvage(aside);
        SqliteConnection fresh;
        try
        {
            fresh = Connect(Path, SqliteOpenMode.ReadWriteCreate);
            RefuseReadOnly(fresh, Path);
            Prepare(fresh);
        }
        catch (SqliteException e)
        {
            throw new StoreUnavailableException(Path, $"a fresh saved game cannot be started at {Path} (SQLite error {e.SqliteErrorCode}: {e.Message.Trim()})");
        }
        Attach(fresh);
        foreach (var (_, sql) in tables)
            Exec(fresh, sql);

        // A damaged table can hold a key in two rows (its primary key gone); the later row stands.
        var seed = new Dictionary<string, StoredEntry>(StringComparer.Ordinal);
        foreach (var e in salvaged)
            seed[e.Key] = e;
        foreach (var (key, entry) in known)
            seed[key] = entry;
        using (var tx = fresh.BeginTransaction())
        {
            foreach (var entry in seed.Values)
            {
                upsert.Transaction = tx;
                upsert.Parameters[0].Value = entry.Key;
                upsert.Parameters[1].Value = (int)entry.Type;
                upsert.Parameters[2].Value = entry.Value;
                upsert.ExecuteNonQuery();
            }
            tx.Commit();
        }
        upsert.Transaction = null;

        log.Error($"The saved game at {Path} was damaged ({reason}). It was moved to {aside} and a fresh one was started " +
                  $"with the {seed.Count} value{(seed.Count == 1 ? "" : "s")} that could still be read.");
        Replaced?.Invoke();
    }

    // Rows of the moved file that still read as ours; reading stops at the first error.
    private static List<StoredEntry> Salvage(string aside)
    {
        var rows = new List<StoredEntry>();
        if (!File.Exists(aside))
            return rows;
        try
        {
            using var conn = ConnectToLook(aside);
            using var cmd = conn.CreateCommand();
            cmd.CommandText = SELECT_ALL;
            using var r = cmd.ExecuteReader();
            while (r.Read())
            {
                try
                {
                    rows.Add(Decode(r));
                }
                catch (StoreDamageException)
                {
                }
            }
        }
        catch (SqliteException)
        {
        }
        SqliteConnection.ClearAllPools();
        return rows;
    }

    private static string AsideName(string path)
    {
        var stamp = $"{path}.corrupt-{DateTime.UtcNow:yyyyMMddHHmmss}";
        var aside = stamp;
        for (var i = 1; File.Exists(aside) || File.Exists(aside + "-wal"); i++)
            aside = $"{stamp}-{i}";
        return aside;
    }

    private static void MoveAside(string from, string to)
    {
        if (File.Exists(from))
            File.Move(from, to);
    }

    // Without a write-ahead log there is nothing beyond the file: it is read as it stands, so SQLite makes no
    // -wal or -shm beside it. With one (a game running, or killed), its commits count too.
    private static SqliteConnection ConnectToLook(string path) =>
        Connect(path, SqliteOpenMode.ReadOnly, immutable: !File.Exists(path + "-wal"));

    private static SqliteConnection Connect(string path, SqliteOpenMode mode, bool immutable = false)
    {
        var source = immutable ? new Uri(path).AbsoluteUri + "?immutable=1" : path;
        var cs = new SqliteConnectionStringBuilder { DataSource = source, Mode = mode, Pooling = false }.ToString();
        var conn = new SqliteConnection(cs);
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

    // SQLite quietly opens a file it may not write read-only; the game would fail on its first write.
    private static void RefuseReadOnly(SqliteConnection conn, string path)
    {
        if (SQLitePCL.raw.sqlite3_db_readonly(conn.Handle, "main") == 1)
            throw new StoreUnavailableException(path, $"{path} cannot be written (read-only file or folder)");
    }

    // Journal, durability and the table of values.
    private static void Prepare(SqliteConnection conn)
    {
        Exec(conn, "PRAGMA journal_mode=WAL;");
        // FULL: a commit is on disk before the write returns, even if the machine loses power.
        Exec(conn, "PRAGMA synchronous=FULL;");
        Exec(conn, KV_TABLE);
    }

    // Everything a later read could trip over is looked at once, while nothing has been read yet.
    // A file without the table yet (new, or holding only other tables) is fine: the table is made.
    private static bool Check(SqliteConnection conn)
    {
        var columns = Columns(conn, "kv");
        if (columns.Count > 0 && !columns.SequenceEqual(LayoutOf(KV_TABLE, "kv")))
            throw new StoreDamageException("its table of values has another layout");
        using (var cmd = conn.CreateCommand())
        {
            cmd.CommandText = "PRAGMA integrity_check(1)";
            var result = cmd.ExecuteScalar() as string;
            if (result != "ok")
                throw new StoreDamageException($"integrity check: {result}");
        }
        if (columns.Count == 0)
            return false;
        ReadEntries(conn);
        return true;
    }

    private readonly record struct Column(string Name, string Type, bool NotNull, long Key);

    private static List<Column> Columns(SqliteConnection conn, string table)
    {
        var columns = new List<Column>();
        using var cmd = conn.CreateCommand();
        cmd.CommandText = "SELECT name, upper(type), \"notnull\", pk FROM pragma_table_info($table)";
        cmd.Parameters.AddWithValue("$table", table);
        using var r = cmd.ExecuteReader();
        while (r.Read())
            columns.Add(new Column(r.GetString(0), r.GetString(1), r.GetInt64(2) != 0, r.GetInt64(3)));
        return columns;
    }

    // What the statement makes, as SQLite reports it, found on a throwaway database in memory.
    // Asked when a store opens and when a table is first ensured; an empty database in memory costs next to nothing.
    private static List<Column> LayoutOf(string createSql, string table)
    {
        // Unpooled: a pooled database in memory would keep the tables of an earlier statement.
        using var memory = new SqliteConnection("Data Source=:memory:;Pooling=False");
        memory.Open();
        Exec(memory, createSql);
        return Columns(memory, table);
    }

    private static List<StoredEntry> ReadEntries(SqliteConnection conn)
    {
        var list = new List<StoredEntry>();
        using var cmd = conn.CreateCommand();
        cmd.CommandText = SELECT_ALL + " ORDER BY key";
        using var r = cmd.ExecuteReader();
        while (r.Read())
            list.Add(Decode(r));
        return list;
    }

    // One row of SELECT_ALL as an entry, or damage when it is not one we could have written.
    private static StoredEntry Decode(SqliteDataReader r)
    {
        if (r.IsDBNull(0))
            throw new StoreDamageException("a value without a key");
        var key = r.GetString(0);
        if (r.GetString(1) != "integer" || r.GetInt64(2) is < (long)StoredType.Int or > (long)StoredType.String)
            throw new StoreDamageException($"'{key}' has no type of ours");
        var type = (StoredType)r.GetInt64(2);
        if (r.GetString(3) != "text")
            throw new StoreDamageException($"'{key}' holds no text");
        var value = r.GetString(4);
        var parses = type switch
        {
            StoredType.Int => int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out _),
            StoredType.Float => float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out _),
            _ => true,
        };
        if (!parses)
            throw new StoreDamageException($"'{key}' does not read as {(type == StoredType.Int ? "an integer" : "a float")}");
        return new StoredEntry(key, type, value);
    }

    private void Attach(SqliteConnection conn)
    {
        connection = conn;
        upsert = Command(conn, "INSERT INTO kv(key, type, value) VALUES ($key, $type, $value) " +
                               "ON CONFLICT(key) DO UPDATE SET type = excluded.type, value = excluded.value",
            "$key", "$type", "$value");
        select = Command(conn, SELECT_ALL + " WHERE key = $key", "$key");
        delete = Command(conn, "DELETE FROM kv WHERE key = $key", "$key");
    }

    private void Detach()
    {
        upsert?.Dispose();
        select?.Dispose();
        delete?.Dispose();
        connection?.Dispose();
    }

    private static SqliteCommand Command(SqliteConnection conn, string sql, params string[] parameters)
    {
        var cmd = conn.CreateCommand();
        cmd.CommandText = sql;
        foreach (var p in parameters)
            cmd.Parameters.Add(new SqliteParameter(p, null));
        cmd.Prepare();
        return cmd;
    }

    private static int Exec(SqliteConnection conn, string sql)
    {
        using var cmd = conn.CreateCommand();
        cmd.CommandText = sql;
        using var reader = cmd.ExecuteReader();
        while (reader.Read())
        {
        }
        return 0;
    }

    private static bool IsDamage(Exception e) =>
        e is SqliteException { SqliteErrorCode: SQLITE_CORRUPT or SQLITE_FORMAT or SQLITE_NOTADB };

    // Opening runs only our own statements over the file, so any error that is not about the place is about the
    // file ("unsupported file format" from a damaged header comes as a plain error). In play the plain error is
    // left alone: it could as well be a statement of ours gone wrong, and that must not cost the player the file.
    private static bool IsDamageWhenOpening(Exception e) =>
        e is SqliteException s && !PlaceCodes.Contains(s.SqliteErrorCode);

    private static string Describe(Exception e) =>
        e is SqliteException s ? $"SQLite error {s.SqliteErrorCode}: {s.Message.Trim()}" : e.Message;

    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        Detach();
    }
}

/// <summary>What in a store file shows it is damaged; handled inside the store.</summary>
internal sealed class StoreDamageException(string message) : Exception(message);

/// <summary>The place of the store cannot hold one: a folder there, or a file or folder that cannot be written.</summary>
public sealed class StoreUnavailableException(string path, string message) : Exception(message)
{
    public string StorePath { get; } = path;
}

/// <summary>A store looked at read-only is damaged; nothing was changed.</summary>
public sealed class StoreDamagedException(string path, string reason) : Exception($"the saved game at {path} is damaged ({reason})")
{
    public string StorePath { get; } = path;
    public string Reason { get; } = reason;
}
