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

/// <summary>What a test's stand-in for the disk does with one commit (<see cref="KeyValueStore.Faults"/>).</summary>
public enum StoreFault
{
    /// <summary>Written as usual.</summary>
    None,

    /// <summary>Refused, as a full disk or an I/O error refuses it: the values are held in memory.</summary>
    Refuse,

    /// <summary>Lost, as if the process had been killed just before it: the game goes on, the file never sees it.</summary>
    Lose,
}

/// <summary>
/// The persistent key-value store: integers, floats and strings in one SQLite file (WAL journal).
/// Every write is its own committed transaction, so a killed process keeps everything written before; the writes
/// made inside <see cref="Batch(Action)"/> are one transaction, all on disk or none of them.
/// A missing key or a value of another type reads as the caller's default.
/// </summary>
/// <remarks>
/// A damaged file never locks the player out. Damage found when opening, or by any later read or write
/// (SQLite's corrupt and not-a-database errors, a table of another layout, a row whose type or value does
/// not read as one of ours), moves the file aside with its <c>-wal</c> and <c>-shm</c> files and starts a
/// fresh store, seeded with every row of the old file that still reads cleanly and, over those, with every
/// value read or written since opening. One log line says what happened; play goes on.
/// <para>
/// A file that refuses writes in play (a full disk, an I/O error) does not stop the game either: what could not be
/// written is held in memory, read back from there, and written with the next commit that works (every write tries,
/// and so does <see cref="Flush"/>). The log says so once per spell, and <see cref="WritesHeld"/> tells the game.
/// A new saved game that cannot be made for the same reasons starts held in the same way.
/// </para>
/// </remarks>
public sealed class KeyValueStore : IDisposable
{
    // SQLite's primary result codes that mean the file itself is bad.
    private const int SQLITE_CORRUPT = 11;
    private const int SQLITE_FORMAT = 24;
    private const int SQLITE_NOTADB = 26;

    // The disk is full or failed: a spell that passes, unlike a file or folder the game may not write.
    private const int SQLITE_IOERR = 10;
    private const int SQLITE_FULL = 13;

    // Codes that speak of the place rather than of the file: permissions, locks, the disk, memory.
    private static readonly FrozenSet<int> PlaceCodes = FrozenSet.Create(3, 5, 6, 7, 8, 10, 13, 14, 15, 23);

    private const string SELECT_ALL = "SELECT key, typeof(type), type, typeof(value), value FROM kv";

    private const string KV_TABLE = "CREATE TABLE IF NOT EXISTS kv (key TEXT PRIMARY KEY NOT NULL, type INTEGER NOT NULL, value TEXT NOT NULL)";

    // What this session has read or written: written back if the file has to be replaced.
    private readonly Dictionary<string, StoredEntry> known = new(StringComparer.Ordinal);
    private readonly List<(string Name, string Sql)> tables = [];
    private SqliteConnection? connection;
    private SqliteCommand upsert = null!;
    private SqliteCommand select = null!;
    private SqliteCommand delete = null!;
    private bool disposed;

    // The writes of the batch under way, not on disk yet; null outside a batch.
    private Changes? batch;

    // Writes the file refused, to go with the next commit that works.
    private Changes held = new();

    // Writes a test's stand-in for the disk lost: still read in this session, never written.
    private Changes lost = new();

    // A fresh file was made (or is still to be made) without what this session knows: the next commit writes it all.
    private bool reseed;

    private bool holding;
    private bool readFailing;
    private int commits;

    private readonly Log log;

    private KeyValueStore(string path, Log log)
    {
        Path = path;
        this.log = log;
    }

    public string Path { get; }

    /// <summary>Raised before a value is written, with what is about to be written.</summary>
    public event Action<StoredEntry>? Writing;

    /// <summary>Raised once a write has been committed, for each value of the commit in the order they were set.</summary>
    public event Action<StoredEntry>? Written;

    /// <summary>Raised after a damaged file was moved aside and a fresh store took its place.</summary>
    public event Action? Replaced;

    /// <summary>
    /// Raised when the file stops taking writes (a full disk, an I/O error), with the reason: from now on the values
    /// are held in memory. Once per spell; <see cref="WritesResumed"/> ends it.
    /// </summary>
    public event Action<string>? WritesHeld;

    /// <summary>Raised when the values held in memory have been written after all.</summary>
    public event Action? WritesResumed;

    /// <summary>Some values are held in memory because the file refused them.</summary>
    public bool IsHoldingWrites => holding;

    /// <summary>
    /// For tests: asked before each commit, with its number from 0, what the disk does with it. Null: every commit
    /// is written.
    /// </summary>
    public Func<int, StoreFault>? Faults { get; set; }

    /// <summary>
    /// Opens (or creates) the store. A damaged file is moved aside as <c>*.corrupt-&lt;time&gt;</c> and a fresh store
    /// starts in its place. Throws <see cref="StoreUnavailableException"/>, naming the path, when the place
    /// cannot hold a store at all: a folder there, a file or folder that cannot be written. A file that a full disk
    /// or an I/O error lets be read but not written (or a new one it has no room for) starts held in memory.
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
        // Only a new file may start held: an existing saved game the disk cannot read must not be played over.
        var isNew = !File.Exists(path) || new FileInfo(path).Length == 0;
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
        catch (SqliteException e) when (IsSpell(e) && (isNew || store.ReadWhatIsThere()))
        {
            // A full disk lets nothing be written, not even the file that indexes the journal: the game plays on with
            // what the file holds, and writes it all back, with what changed, once the disk takes writes again.
            conn?.Dispose();
            store.reseed = true;
            store.Hold(new Changes(), Describe(e));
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

    // Everything an existing file holds, read without writing a byte; false when even that fails.
    private bool ReadWhatIsThere()
    {
        try
        {
            using var conn = ConnectToLook(Path);
            if (Check(conn))
            {
                foreach (var e in ReadEntries(conn))
                    known[e.Key] = e;
            }
            return true;
        }
        catch (Exception e) when (e is SqliteException or StoreDamageException)
        {
            known.Clear();
            return false;
        }
        finally
        {
            SqliteConnection.ClearAllPools();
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
        ArgumentNullException.ThrowIfNull(key);
        var change = batch ?? new Changes();
        change.Set(key, null);
        if (change != batch)
            Commit(change);
    }

    public void DeleteAll()
    {
        var change = batch ?? new Changes();
        change.Clear();
        if (change != batch)
            Commit(change);
    }

    /// <summary>
    /// Runs <paramref name="work"/> as one all-or-nothing write: every value it sets or deletes reaches the file in
    /// one transaction when it returns, or none does. Reads inside see its writes. A batch begun inside another
    /// joins it (written when the outer one ends); one that throws takes back its own writes and rethrows.
    /// </summary>
    public void Batch(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        Batch(() =>
        {
            work();
            return 0;
        });
    }

    /// <inheritdoc cref="Batch(Action)"/>
    public T Batch<T>(Func<T> work)
    {
        ArgumentNullException.ThrowIfNull(work);
        using var scope = BeginBatch();
        var result = work();
        scope.Complete();
        return result;
    }

    /// <summary>
    /// Begins a batch that lasts until the scope is disposed, for a batch that cannot be one call (the first run's
    /// set-up spans a frame): its writes are committed at the disposal only if <see cref="BatchScope.Complete"/> was
    /// called first, and taken back otherwise. Scopes end in the reverse order they began; prefer
    /// <see cref="Batch(Action)"/>.
    /// </summary>
    public BatchScope BeginBatch()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        var outer = batch;
        batch = outer == null ? new Changes() : batch;
        return new BatchScope(this, outer?.Copy(), ++batchDepth);
    }

    private int batchDepth;

    private void EndBatch(BatchScope scope, bool completed)
    {
        if (scope.Depth != batchDepth)
            throw new InvalidOperationException("A batch of the store ended before one begun inside it.");
        batchDepth--;
        if (scope.Outer is { } before)
        {
            // Inside another: the outer one writes; a scope that did not complete takes back only its own writes.
            if (!completed)
                batch = before;
            return;
        }
        var changes = batch!;
        batch = null;
        if (completed && !changes.IsEmpty && !disposed)
            Commit(changes);
    }

    /// <summary>A batch begun with <see cref="BeginBatch"/>.</summary>
    public sealed class BatchScope : IDisposable
    {
        private readonly KeyValueStore store;
        private bool completed;
        private bool ended;

        internal BatchScope(KeyValueStore store, Changes? outer, int depth)
        {
            this.store = store;
            Outer = outer;
            Depth = depth;
        }

        internal Changes? Outer { get; }

        internal int Depth { get; }

        /// <summary>The batch's work is done: its writes are committed when the scope is disposed.</summary>
        public void Complete() => completed = true;

        public void Dispose()
        {
            if (ended)
                return;
            ended = true;
            store.EndBatch(this, completed);
        }
    }

    /// <summary>A batch is under way: writes now go with it.</summary>
    public bool InBatch => batch != null;

    /// <summary>
    /// Writes what is held in memory, if anything is; true when nothing is held any more. The game calls it now and
    /// then while writes are held, and before it closes.
    /// </summary>
    public bool Flush()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (batch == null && (!held.IsEmpty || reseed || holding))
            Commit(new Changes());
        return !holding;
    }

    /// <summary>Every stored key in key order, with what is held in memory over what the file holds.</summary>
    public List<StoredEntry> Entries()
    {
        List<StoredEntry> onDisk;
        if (connection == null)
        {
            onDisk = [.. known.Values];
        }
        else
        {
            try
            {
                onDisk = Guard(() => ReadEntries(connection!));
            }
            catch (Exception e) when (IsPlaceError(e))
            {
                NoteReadFailure(e);
                onDisk = [.. known.Values];
            }
        }
        var all = new SortedDictionary<string, StoredEntry>(StringComparer.Ordinal);
        foreach (var e in onDisk)
            all[e.Key] = e;
        foreach (var changes in new[] { lost, held, batch })
            changes?.ApplyTo(all);
        return [.. all.Values];
    }

    /// <summary>
    /// Makes another table in the same file (analytics records), <paramref name="name"/>, with <paramref name="createSql"/>,
    /// a <c>CREATE TABLE IF NOT EXISTS</c> statement. A table of that name with other columns is damage; the table is
    /// made again in a fresh store.
    /// </summary>
    public void EnsureTable(string name, string createSql)
    {
        if (!tables.Exists(t => t.Name == name))
            tables.Add((name, createSql));
        if (connection == null)
            return;
        try
        {
            Guard(() =>
            {
                Exec(connection!, createSql);
                if (!Columns(connection!, name).SequenceEqual(LayoutOf(createSql, name)))
                    throw new StoreDamageException($"its table '{name}' has another layout");
                return 0;
            });
        }
        catch (Exception e) when (IsPlaceError(e))
        {
            Hold(new Changes(), Describe(e));
        }
    }

    /// <summary>
    /// Runs <paramref name="work"/> on the open connection, for the other tables of the file. Damage it meets is
    /// handled as for values, and the work is run once more on the fresh store. When the file cannot be used (a full
    /// disk, an I/O error) it returns <paramref name="unavailable"/>. Keep no reference to the connection. It is no
    /// part of a batch under way: what it writes commits by itself.
    /// </summary>
    public T Run<T>(Func<SqliteConnection, T> work, T unavailable = default!)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        try
        {
            return Guard(() =>
            {
                EnsureConnected();
                return work(connection!);
            });
        }
        catch (Exception e) when (IsPlaceError(e) || e is StoreUnavailableException)
        {
            Hold(new Changes(), e is SqliteException ? Describe(e) : e.Message);
            return unavailable;
        }
    }

    private void Write(string key, StoredType type, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ObjectDisposedException.ThrowIf(disposed, this);
        var entry = new StoredEntry(key, type, value);
        Writing?.Invoke(entry);
        if (batch != null)
        {
            batch.Set(key, entry);
            return;
        }
        var change = new Changes();
        change.Set(key, entry);
        Commit(change);
    }

    // Writes the held values and then these in one transaction; when the file refuses, all of them are held.
    private void Commit(Changes changes)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        var fault = Faults?.Invoke(commits++) ?? StoreFault.None;
        if (fault == StoreFault.Lose)
        {
            held.Remove(changes);
            lost.Add(changes);
            return;
        }
        if (fault == StoreFault.Refuse)
        {
            Hold(changes, "the disk refused the write");
            return;
        }
        var all = held.Copy();
        all.Add(changes);
        try
        {
            Guard(() =>
            {
                Apply(all);
                return 0;
            });
        }
        catch (Exception e) when (IsPlaceError(e) || e is StoreUnavailableException)
        {
            Hold(changes, e is SqliteException ? Describe(e) : e.Message);
            return;
        }
        held = new Changes();
        if (all.ClearsAll)
        {
            known.Clear();
            lost = new Changes();
        }
        foreach (var (key, entry) in all.Values)
        {
            if (entry is { } e)
                known[key] = e;
            else
                known.Remove(key);
        }
        lost.Remove(all);
        if (holding)
        {
            holding = false;
            log.Info($"The saved game at {Path} takes writes again; what was held in memory is written.");
            WritesResumed?.Invoke();
        }
        foreach (var e in all.Order)
            Written?.Invoke(e);
    }

    // One transaction on the file; anything that goes wrong takes it all back.
    private void Apply(Changes all)
    {
        EnsureConnected();
        var conn = connection!;
        Exec(conn, "BEGIN IMMEDIATE");
        try
        {
            if (reseed)
            {
                foreach (var entry in known.Values)
                    Upsert(entry);
            }
            if (all.ClearsAll)
                Exec(conn, "DELETE FROM kv");
            foreach (var (key, entry) in all.Values)
            {
                if (entry is { } e)
                {
                    Upsert(e);
                }
                else
                {
                    delete.Parameters[0].Value = key;
                    delete.ExecuteNonQuery();
                }
            }
            Exec(conn, "COMMIT");
        }
        catch
        {
            RollBack(conn);
            throw;
        }
        reseed = false;
    }

    private void Upsert(StoredEntry entry)
    {
        upsert.Parameters[0].Value = entry.Key;
        upsert.Parameters[1].Value = (int)entry.Type;
        upsert.Parameters[2].Value = entry.Value;
        upsert.ExecuteNonQuery();
    }

    // A commit that failed half way may have been rolled back by SQLite already; on a damaged file even this can fail.
    private static void RollBack(SqliteConnection conn)
    {
        try
        {
            if (SQLitePCL.raw.sqlite3_get_autocommit(conn.Handle) == 0)
                Exec(conn, "ROLLBACK");
        }
        catch (SqliteException)
        {
        }
    }

    // The values stay in memory; the player and the log hear of it once.
    private void Hold(Changes changes, string reason)
    {
        lost.Remove(changes);
        held.Add(changes);
        if (holding)
            return;
        holding = true;
        log.Error($"The saved game at {Path} cannot be written ({reason}). What the game saves is kept in memory " +
                  "and written as soon as writing works again.");
        WritesHeld?.Invoke(reason);
    }

    private void NoteReadFailure(Exception e)
    {
        if (readFailing)
            return;
        readFailing = true;
        log.Error($"The saved game at {Path} cannot be read ({Describe(e)}); the values of this session are used.");
    }

    private StoredEntry? Read(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        ObjectDisposedException.ThrowIf(disposed, this);
        foreach (var changes in new[] { batch, held, lost })
        {
            if (changes != null && changes.TryGet(key, out var pending))
                return pending;
        }
        if (connection == null)
            return known.TryGetValue(key, out var k) ? k : null;
        StoredEntry? entry;
        try
        {
            entry = Guard(() =>
            {
                select.Parameters[0].Value = key;
                using var r = select.ExecuteReader();
                return r.Read() ? Decode(r) : (StoredEntry?)null;
            });
        }
        catch (Exception e) when (IsPlaceError(e))
        {
            NoteReadFailure(e);
            return known.TryGetValue(key, out var k) ? k : null;
        }
        if (entry is { } found)
            known[key] = found;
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

    // A store that started held, or lost its file, opens it at the next commit.
    private void EnsureConnected()
    {
        if (connection != null)
            return;
        var conn = Connect(Path, SqliteOpenMode.ReadWriteCreate);
        try
        {
            RefuseReadOnly(conn, Path);
            Check(conn);
            Prepare(conn);
            foreach (var (_, sql) in tables)
                Exec(conn, sql);
        }
        catch
        {
            conn.Dispose();
            throw;
        }
        Attach(conn);
        reseed = true;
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

        // A damaged table can hold a key in two rows (its primary key gone); the later row stands.
        var seed = new Dictionary<string, StoredEntry>(StringComparer.Ordinal);
        foreach (var e in Salvage(aside))
            seed[e.Key] = e;
        foreach (var (key, entry) in known)
            seed[key] = entry;
        known.Clear();
        foreach (var (key, entry) in seed)
            known[key] = entry;

        SqliteConnection fresh;
        try
        {
            fresh = Connect(Path, SqliteOpenMode.ReadWriteCreate);
            RefuseReadOnly(fresh, Path);
            Prepare(fresh);
        }
        catch (SqliteException e)
        {
            // Everything that could be read is kept in memory, for a later commit to write into a fresh file.
            reseed = true;
            throw new StoreUnavailableException(Path, $"a fresh saved game cannot be started at {Path} (SQLite error {e.SqliteErrorCode}: {e.Message.Trim()})");
        }
        Attach(fresh);
        foreach (var (_, sql) in tables)
            Exec(fresh, sql);

        using (var tx = fresh.BeginTransaction())
        {
            upsert.Transaction = tx;
            foreach (var entry in seed.Values)
                Upsert(entry);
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

    // The UTC time in digits of the Gregorian calendar, whatever the machine's language.
    private static string AsideName(string path)
    {
        var stamp = $"{path}.corrupt-{DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture)}";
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

    // Without a write-ahead log (or with an empty one) there is nothing beyond the file: it is read as it stands, so
    // SQLite makes no -wal or -shm beside it. With one (a game running, or killed), its commits count too.
    private static SqliteConnection ConnectToLook(string path) =>
        Connect(path, SqliteOpenMode.ReadOnly, immutable: !File.Exists(path + "-wal") || new FileInfo(path + "-wal").Length == 0);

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
        if (connection == null)
            return;
        upsert.Dispose();
        select.Dispose();
        delete.Dispose();
        connection.Dispose();
        connection = null;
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

    // A full disk or an I/O error: it may pass, and the values can wait for it in memory.
    private static bool IsSpell(SqliteException e) => e.SqliteErrorCode is SQLITE_FULL or SQLITE_IOERR;

    private static bool IsPlaceError(Exception e) => e is SqliteException s && PlaceCodes.Contains(s.SqliteErrorCode);

    // Opening runs only our own statements over the file, so any error that is not about the place is about the
    // file ("unsupported file format" from a damaged header comes as a plain error). In play the plain error is
    // left alone: it could as well be a statement of ours gone wrong, and that must not cost the player the file.
    private static bool IsDamageWhenOpening(Exception e) =>
        e is SqliteException s && !PlaceCodes.Contains(s.SqliteErrorCode);

    private static string Describe(Exception e) =>
        e is SqliteException s ? $"SQLite error {s.SqliteErrorCode}: {s.Message.Trim()}" : e.Message;

    /// <summary>Writes what is held if the file takes it now, then closes; what still cannot be written is said in the log.</summary>
    public void Dispose()
    {
        if (disposed)
            return;
        if (batch == null && holding)
        {
            Commit(new Changes());
            if (holding)
                log.Error($"The saved game at {Path} still cannot be written; {held.Values.Count} value{(held.Values.Count == 1 ? "" : "s")} of this session are lost.");
        }
        disposed = true;
        Detach();
    }

    /// <summary>Writes not on disk yet, by key (a null value is a deletion), and every value set in order.</summary>
    internal sealed class Changes
    {
        public readonly Dictionary<string, StoredEntry?> Values = new(StringComparer.Ordinal);
        public readonly List<StoredEntry> Order = [];

        /// <summary>Everything before these changes was deleted.</summary>
        public bool ClearsAll;

        public bool IsEmpty => !ClearsAll && Values.Count == 0;

        public void Set(string key, StoredEntry? entry)
        {
            Values[key] = entry;
            if (entry is { } e)
                Order.Add(e);
        }

        public void Clear()
        {
            Values.Clear();
            Order.Clear();
            ClearsAll = true;
        }

        /// <summary>Later changes over these.</summary>
        public void Add(Changes later)
        {
            if (later.ClearsAll)
                Clear();
            foreach (var (key, entry) in later.Values)
                Values[key] = entry;
            Order.AddRange(later.Order);
        }

        /// <summary>Forgets the keys <paramref name="other"/> changes (every key, when it clears all).</summary>
        public void Remove(Changes other)
        {
            if (other.ClearsAll)
            {
                Values.Clear();
                Order.Clear();
                ClearsAll = false;
                return;
            }
            foreach (var key in other.Values.Keys)
                Values.Remove(key);
            Order.RemoveAll(e => other.Values.ContainsKey(e.Key));
        }

        public Changes Copy()
        {
            var copy = new Changes { ClearsAll = ClearsAll };
            foreach (var (key, entry) in Values)
                copy.Values[key] = entry;
            copy.Order.AddRange(Order);
            return copy;
        }

        /// <summary>What these changes say of <paramref name="key"/>: true with the value (null: deleted), false when they say nothing.</summary>
        public bool TryGet(string key, out StoredEntry? entry)
        {
            if (Values.TryGetValue(key, out entry))
                return true;
            entry = null;
            return ClearsAll;
        }

        public void ApplyTo(SortedDictionary<string, StoredEntry> all)
        {
            if (ClearsAll)
                all.Clear();
            foreach (var (key, entry) in Values)
            {
                if (entry is { } e)
                    all[key] = e;
                else
                    all.Remove(key);
            }
        }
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
