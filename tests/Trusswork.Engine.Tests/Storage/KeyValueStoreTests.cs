/*
 * Tests the key-value store on real SQLite files in a temporary folder per test: typed reads and
 * defaults, recovery from damage, refusal of unusable paths, read-only listing and survival of a
 * killed writer. A typical test seeds or damages the file, opens the store with a silent log, and
 * then checks three things together: the values, the files left in the folder and the lines
 * logged. Damage during play is made through a second, raw connection while the store is open.
 * Stores must be closed before the folder's final contents are compared, because an open one keeps
 * journal files beside the database.
 */
using System.Diagnostics;
using System.Globalization;
using System.Runtime.Versioning;
using Microsoft.Data.Sqlite;
using Trusswork.Engine.Storage;
using Trusswork.Tests.Shared;
using static Trusswork.Tests.Shared.DamagedStores;

namespace Trusswork.Engine.Tests.Storage;

public sealed class KeyValueStoreTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("trusswork-store-").FullName;
    private string DbPath => Path.Combine(dir, "trusswork.db");

    // What the stores opened here report.
    private readonly Log log = Log.Silent();

    public void Dispose() => Directory.Delete(dir, true);

    [Fact]
    public void Values_survive_closing_and_reopening()
    {
        using (var store = KeyValueStore.Open(DbPath, log))
        {
            store.SetInt("COIN", 50);
            store.SetFloat("VOL", 0.25f);
            store.SetString("NAME", "Jürgen 'O\"Brien'; DROP TABLE kv;--");
            // Replaces the earlier 50 and adds no row, hence three entries after reopening.
            store.SetInt("COIN", 75);
        }
        using var reopened = KeyValueStore.Open(DbPath, log);
        Assert.Equal(75, reopened.GetInt("COIN"));
        Assert.Equal(0.25f, reopened.GetFloat("VOL"));
        Assert.Equal("Jürgen 'O\"Brien'; DROP TABLE kv;--", reopened.GetString("NAME"));
        Assert.Equal(3, reopened.Entries().Count);
    }

    [Fact]
    public void A_missing_key_or_a_value_of_another_type_reads_as_the_default()
    {
        using var store = KeyValueStore.Open(DbPath, log);
        store.SetString("LEVEL", "seven");
        store.SetInt("COIN", 3);
        // LEVEL exists but holds text, so the caller's default comes back; no conversion is tried
        // and nothing throws. The same holds below for COIN, an integer, read as text or as a
        // float.
        Assert.Equal(-1, store.GetInt("LEVEL", -1));
        Assert.Equal("none", store.GetString("COIN", "none"));
        Assert.Equal(1.5f, store.GetFloat("COIN", 1.5f));
        Assert.Equal(9, store.GetInt("ABSENT", 9));
        Assert.True(store.HasKey("COIN"));
        Assert.False(store.HasKey("ABSENT"));
    }

    [Fact]
    public void A_deleted_key_is_gone()
    {
        using var store = KeyValueStore.Open(DbPath, log);
        store.SetInt("A", 1);
        store.DeleteKey("A");
        Assert.False(store.HasKey("A"));
        Assert.Equal(4, store.GetInt("A", 4));
    }

    // Each damage as found on a player's disk, and which of the three values still read from the damaged file.
    [Theory]
    [InlineData(Damage.TextInsteadOfDatabase, "")]
    [InlineData(Damage.GarbageAfterHeader, "")]
    [InlineData(Damage.IndexRowFlipped, "COIN LEVEL NAME")]
    [InlineData(Damage.RowWithNullType, "LEVEL NAME")]
    [InlineData(Damage.IntegerThatDoesNotParse, "LEVEL NAME")]
    [InlineData(Damage.TypeNumberOfNoKind, "LEVEL NAME")]
    [InlineData(Damage.HeaderOfAnUnknownVersion, "")]
    public void A_damaged_file_is_moved_aside_and_a_fresh_store_starts_with_what_still_reads(Damage damage, string kept)
    {
        Damaged(damage);
        // Taken before the store opens, so that the moved file can be shown to hold the damaged
        // bytes unaltered.
        var before = File.ReadAllBytes(DbPath);
        var lines = Logged(() =>
        {
            using var store = KeyValueStore.Open(DbPath, log);
            // An empty list gives an empty array, so all three values are expected at their
            // defaults. "LEVEL NAME" gives COIN 0, LEVEL 2 and NAME "Ann".
            var expected = kept.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            Assert.Equal(expected.Contains("COIN") ? 140 : 0, store.GetInt("COIN"));
            Assert.Equal(expected.Contains("LEVEL") ? 2 : 0, store.GetInt("LEVEL"));
            Assert.Equal(expected.Contains("NAME") ? "Ann" : "", store.GetString("NAME"));
            store.SetInt("FIRST_LOAD", 1);
            // While the store is open these are the fresh database, its -wal and -shm, and the
            // file moved aside.
            Assert.Equal(4, Directory.GetFiles(dir).Length);
        });

        var aside = Assert.Single(AsideFiles());
        Assert.Equal(before, File.ReadAllBytes(aside));
        // Only what was there is moved; nothing is made beside it (the fresh store's journal is gone once it closed).
        Assert.Equal(["trusswork.db", Path.GetFileName(aside)], Directory.GetFiles(dir).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        var line = Assert.Single(lines);
        Assert.Contains("ERROR", line);
        Assert.Contains($"moved to {aside}", line);
        // A second opening must find the fresh file in order: it keeps the new value and moves
        // nothing more aside.
        using var reopened = KeyValueStore.Open(DbPath, log);
        Assert.Equal(1, reopened.GetInt("FIRST_LOAD"));
        Assert.Single(AsideFiles());
    }

    [Fact]
    public void The_flipped_index_byte_passes_the_quick_check_that_let_it_through_before()
    {
        Damaged(Damage.IndexRowFlipped);
        using var raw = Raw();
        // The quick check does not compare an index with its table, so it reports "ok" here, while
        // a lookup that goes through the index fails with SQLite's error 11, a corrupt database. A
        // check at opening therefore cannot rest on quick_check alone.
        Assert.Equal("ok", Scalar(raw, "PRAGMA quick_check"));
        var e = Assert.Throws<SqliteException>(() => Scalar(raw, "SELECT value FROM kv WHERE key = 'LEVEL'"));
        Assert.Equal(11, e.SqliteErrorCode);
    }

    [Fact]
    public void Damage_met_in_play_moves_the_file_aside_and_writes_back_what_was_read_and_written()
    {
        Seeded();
        var lines = Logged(() =>
        {
            using var store = KeyValueStore.Open(DbPath, log);
            // COIN is read and NAME written before the damage, so the session knows both. LEVEL is
            // left untouched on purpose, to show what cannot be brought back.
            Assert.Equal(140, store.GetInt("COIN"));
            store.SetString("NAME", "Bea");
            var replaced = 0;
            store.Replaced += () => replaced++;

            // Another program bends the schema under the running game: every page of values now reads as garbage.
            using (var raw = Raw())
            {
                var version = Convert.ToInt64(Scalar(raw, "PRAGMA schema_version"), CultureInfo.InvariantCulture);
                // The root page of the index behind the primary key. Pointing the table at it
                // makes SQLite read index pages as table rows.
                var index = Scalar(raw, "SELECT rootpage FROM sqlite_master WHERE name = 'sqlite_autoindex_kv_1'");
                // SQLite refuses updates of sqlite_master unless this is on.
                Exec(raw, "PRAGMA writable_schema=ON");
                Exec(raw, $"UPDATE sqlite_master SET rootpage = {index} WHERE name = 'kv'");
                // A changed schema version makes other open connections read the schema again;
                // without it the store would go on with the intact one it has in memory.
                Exec(raw, $"PRAGMA schema_version = {version + 1}");
            }
            // Disposing a pooled connection can leave it open underneath; clearing the pools
            // closes it, so the store goes on without the raw connection still on the file.
            SqliteConnection.ClearAllPools();

            // This write meets the damage. It must still succeed, with the file replaced once and
            // the earlier values written into the fresh one.
            store.SetInt("SOUND", 1);
            Assert.Equal(1, replaced);
            Assert.Equal(140, store.GetInt("COIN"));
            Assert.Equal("Bea", store.GetString("NAME"));
            Assert.Equal(1, store.GetInt("SOUND"));
            // LEVEL was never read in this session and the damaged file no longer gives it up.
            Assert.Equal(0, store.GetInt("LEVEL"));
        });

        Assert.Single(lines);
        Assert.Single(AsideFiles());
        using var reopened = KeyValueStore.Open(DbPath, log);
        Assert.Equal((140, "Bea", 1), (reopened.GetInt("COIN"), reopened.GetString("NAME"), reopened.GetInt("SOUND")));
    }

    [Fact]
    public void A_value_damaged_in_play_reads_as_the_default_and_the_rest_is_kept()
    {
        Seeded();
        var lines = Logged(() =>
        {
            using var store = KeyValueStore.Open(DbPath, log);
            // Reads NAME only, so COIN is not known to the session when its row is spoilt.
            Assert.Equal("Ann", store.GetString("NAME"));
            using (var raw = Raw())
                Exec(raw, "UPDATE kv SET value = '14O' WHERE key = 'COIN'");
            SqliteConnection.ClearAllPools();

            // The text '14O' ends in a letter, so it does not parse and the default is returned.
            // LEVEL was not read before either, yet it survives, because here the other rows of
            // the damaged file can still be read.
            Assert.Equal(-1, store.GetInt("COIN", -1));
            Assert.Equal((2, "Ann"), (store.GetInt("LEVEL"), store.GetString("NAME")));
        });
        Assert.Contains("'COIN' does not read as an integer", Assert.Single(lines));
    }

    [Fact]
    public void Other_tables_in_the_file_are_made_again_after_damage()
    {
        Seeded();
        using var store = KeyValueStore.Open(DbPath, log);
        // The store is given the statement that makes the table, which is what allows the table to
        // exist again in a replacement file.
        store.EnsureTable("events", "CREATE TABLE IF NOT EXISTS events (id INTEGER PRIMARY KEY, name TEXT)");
        store.Run(c => Exec(c, "INSERT INTO events(name) VALUES ('before')"));
        using (var raw = Raw())
            Exec(raw, "UPDATE kv SET type = 7 WHERE key = 'COIN'");
        SqliteConnection.ClearAllPools();
        // Reading the row with the unknown type is what sets off the replacement.
        Logged(() => store.GetInt("COIN"));

        // The table is back but empty: its rows are not carried over as the key-value entries are.
        Assert.Equal(0L, store.Run(c => Scalar(c, "SELECT count(*) FROM events")));
        store.Run(c => Exec(c, "INSERT INTO events(name) VALUES ('after')"));
        Assert.Equal(1L, store.Run(c => Scalar(c, "SELECT count(*) FROM events")));
    }

    [Fact]
    public void Another_table_of_ours_with_other_columns_is_damage_and_the_values_are_kept()
    {
        Seeded();
        // Has a time column where the store expects name. CREATE TABLE IF NOT EXISTS would accept
        // this table silently, so the layout itself has to be compared.
        DamagedStores.Exec(DbPath, "CREATE TABLE events (id INTEGER PRIMARY KEY, time TEXT)");
        using var store = KeyValueStore.Open(DbPath, log);

        var lines = Logged(() => store.EnsureTable("events", "CREATE TABLE IF NOT EXISTS events (id INTEGER PRIMARY KEY, name TEXT)"));

        Assert.Contains("its table 'events' has another layout", Assert.Single(lines));
        Assert.Equal((140, 2, "Ann"), (store.GetInt("COIN"), store.GetInt("LEVEL"), store.GetString("NAME")));
        // The insert names the column that the old layout lacked, so one row written shows that
        // the table was made anew.
        Assert.Equal(1, store.Run(c => Exec(c, "INSERT INTO events(name) VALUES ('fits')")));
    }

    [Fact]
    public void A_damaged_table_that_lists_a_key_twice_starts_afresh_with_the_later_value()
    {
        // The table lost its primary key, so one key stands in two rows.
        DamagedStores.Exec(DbPath, "CREATE TABLE kv (key TEXT NOT NULL, type INTEGER NOT NULL, value TEXT NOT NULL)");
        // COIN stands in the first and third rows; copied in that order, 40 must replace 10 rather
        // than clash with it.
        DamagedStores.Exec(DbPath, "INSERT INTO kv(key, type, value) VALUES ('COIN', 0, '10'), ('LEVEL', 0, '2'), ('COIN', 0, '40')");

        Logged(() =>
        {
            using var store = KeyValueStore.Open(DbPath, log);
            Assert.Equal((40, 2), (store.GetInt("COIN"), store.GetInt("LEVEL")));
        });
    }

    [Fact]
    public void A_folder_in_the_place_of_the_file_is_refused_by_name_and_nothing_is_said_to_be_moved()
    {
        Directory.CreateDirectory(DbPath);
        StoreUnavailableException? refused = null;
        var lines = Logged(() => refused = Assert.Throws<StoreUnavailableException>(() => KeyValueStore.Open(DbPath, log)));

        Assert.Contains(DbPath, refused!.Message);
        Assert.Contains("folder", refused.Message);
        Assert.Equal(DbPath, refused.StorePath);
        Assert.Empty(lines);
        Assert.True(Directory.Exists(DbPath));
        // The folder standing at the database path is still the one entry: no moved copy and no
        // journal were made beside it.
        Assert.Single(Directory.GetFileSystemEntries(dir));
    }

    [Fact]
    [UnsupportedOSPlatform("windows")]
    public void A_file_that_cannot_be_written_is_refused_by_name_and_left_as_it_is()
    {
        Seeded();
        var before = File.ReadAllBytes(DbPath);
        // Held until the method ends, so the opening and the checks after it run while the file is
        // unwritable.
        using var _ = Unwritable.Make(DbPath);
        StoreUnavailableException? refused = null;
        var lines = Logged(() => refused = Assert.Throws<StoreUnavailableException>(() => KeyValueStore.Open(DbPath, log)));

        Assert.Contains(DbPath, refused!.Message);
        Assert.Contains("cannot be written", refused.Message);
        Assert.Empty(lines);
        Assert.Equal(before, File.ReadAllBytes(DbPath));
        Assert.Empty(Directory.GetFiles(dir, "*.corrupt-*"));
    }

    [Fact]
    [UnsupportedOSPlatform("windows")]
    public void A_damaged_file_in_a_folder_that_cannot_be_written_is_refused_and_the_log_says_it_stayed()
    {
        Damaged(Damage.TextInsteadOfDatabase);
        StoreUnavailableException? refused = null;
        // Assigned inside the block but checked after it, once the folder is no longer held
        // unwritable.
        List<string> lines;
        using (Unwritable.Make(dir))
            lines = Logged(() => refused = Assert.Throws<StoreUnavailableException>(() => KeyValueStore.Open(DbPath, log)));

        Assert.Contains(DbPath, refused!.Message);
        Assert.Contains("cannot be moved aside", refused.Message);
        // The damaged file keeps its name, and no fresh database may appear beside it.
        Assert.Equal(["trusswork.db"], Directory.GetFiles(dir).Select(Path.GetFileName));
        Assert.Contains("could not be moved aside", Assert.Single(lines));
        Assert.DoesNotContain(lines, l => l.Contains("moved to"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Reading_everything_changes_nothing_on_disk(bool killedWithLog)
    {
        // Covers a database closed in order and one whose latest commit still sits in the
        // write-ahead log. The second is the harder case, since an ordinary opening and closing
        // would fold that log into the database and remove it.
        if (killedWithLog)
            LeftByAKill();
        else
            Seeded();
        var before = Snapshot();

        var entries = KeyValueStore.ReadAll(DbPath);

        Assert.Equal(["COIN", "LEVEL", "NAME"], entries.Select(e => e.Key));
        // Compares names as well as bytes, so a journal file left behind by the read would fail
        // this too.
        Assert.Equal(before, Snapshot());
    }

    [Theory]
    [InlineData(Damage.TextInsteadOfDatabase)]
    [InlineData(Damage.IndexRowFlipped)]
    [InlineData(Damage.RowWithNullType)]
    [InlineData(Damage.HeaderOfAnUnknownVersion)]
    public void Reading_a_damaged_file_says_so_and_leaves_it_where_it_is(Damage damage)
    {
        Damaged(damage);
        var before = Snapshot();

        // Where Open moves a damaged file aside and starts afresh, ReadAll must throw and touch
        // nothing.
        var e = Assert.Throws<StoreDamagedException>(() => KeyValueStore.ReadAll(DbPath));

        Assert.Contains(DbPath, e.Message);
        Assert.Equal(before, Snapshot());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_killed_writer_loses_no_write_that_had_returned(bool batched)
    {
        var writer = Path.Combine(AppContext.BaseDirectory, "StoreKillWriter.dll");
        var psi = new ProcessStartInfo("dotnet", batched ? [writer, DbPath, "--batch"] : [writer, DbPath])
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        using var child = Process.Start(psi)!;
        // The number in the last line read from the writer. Starting at -1 means that nothing is
        // confirmed yet.
        var acknowledged = -1;
        while (acknowledged < 400)
        {
            var line = child.StandardOutput.ReadLine();
            // A null line means that the writer ended by itself; failing here keeps that from
            // looking like a lost write.
            Assert.NotNull(line);
            acknowledged = int.Parse(line);
        }
        // SIGKILL on Unix: no chance to flush or close anything.
        child.Kill();
        child.WaitForExit();

        using var store = KeyValueStore.Open(DbPath, log);
        // Pairs count from 0, so with 400 as the last number read, 401 pairs must be there in
        // full.
        for (var i = 0; i <= acknowledged; i++)
        {
            Assert.Equal(i, store.GetInt($"k_{i}", -1));
            Assert.Equal($"value {i}", store.GetString($"s_{i}"));
        }
        // The pair under way at the kill: a batch of it landed whole or not at all.
        var next = acknowledged + 1;
        // Without a batch the two keys are separate writes and the kill may fall between them, so
        // only the batched writer is held to both or neither.
        if (batched)
            Assert.Equal(store.HasKey($"k_{next}"), store.HasKey($"s_{next}"));
        Assert.Empty(Directory.GetFiles(dir, "*.corrupt-*"));
    }

    // ---- fixtures ----

    private void Seeded() => DamagedStores.Seed(DbPath);

    // Values committed to the write-ahead log and never checkpointed, as a SIGKILL leaves them.
    private void LeftByAKill()
    {
        Seeded();
        var copy = Path.Combine(dir, "copy");
        Directory.CreateDirectory(copy);
        // The files are copied while the store is open, because closing it would fold the log into
        // the database and delete the log.
        using (var store = KeyValueStore.Open(DbPath, log))
        {
            store.SetInt("COIN", 140);
            foreach (var f in Directory.GetFiles(dir, "trusswork.db*"))
                File.Copy(f, Path.Combine(copy, Path.GetFileName(f)));
        }
        // The store has closed by now and its files are in order; they are replaced with the
        // copies taken in mid-session.
        foreach (var f in Directory.GetFiles(dir, "trusswork.db*"))
            File.Delete(f);
        foreach (var f in Directory.GetFiles(copy))
            File.Move(f, Path.Combine(dir, Path.GetFileName(f)));
        // Deletes an empty folder only, so it would throw if a copy had not been moved back.
        Directory.Delete(copy);
        // Guards the fixture: without the log file, the test would quietly repeat the plain case.
        Assert.True(File.Exists(DbPath + "-wal"));
    }

    private void Damaged(Damage damage) => DamagedStores.Make(DbPath, damage);

    private SqliteConnection Raw() => DamagedStores.Raw(DbPath);

    private static int Exec(SqliteConnection c, string sql) => DamagedStores.Run(c, sql);

    private static object? Scalar(SqliteConnection c, string sql) => DamagedStores.Scalar(c, sql);

    /// <summary>
    /// Returns the lines logged while the action runs. The handler is removed even if an assertion
    /// inside throws, and removal works because two delegates for the same method on the same list
    /// are equal. A store opened and disposed inside the action has its closing lines included.
    /// </summary>
    private List<string> Logged(Action action)
    {
        var lines = new List<string>();
        log.LineWritten += lines.Add;
        try
        {
            action();
        }
        finally
        {
            log.LineWritten -= lines.Add;
        }
        return lines;
    }

    // The moved files themselves, without their -wal and -shm.
    private string[] AsideFiles() =>
        [.. Directory.GetFiles(dir, "trusswork.db.corrupt-*").Where(f => !f.EndsWith("-wal", StringComparison.Ordinal) && !f.EndsWith("-shm", StringComparison.Ordinal))];

    // Every file of the folder with its bytes.
    private SortedDictionary<string, string> Snapshot() =>
        new(Directory.GetFiles(dir).ToDictionary(f => Path.GetFileName(f), f => Convert.ToBase64String(File.ReadAllBytes(f))), StringComparer.Ordinal);
}
