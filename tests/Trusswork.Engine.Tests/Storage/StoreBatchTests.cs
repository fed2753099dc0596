/*
 * Tests that writes grouped in a batch reach the database file together or not at all, also when
 * the batch throws, the file is damaged or the disk refuses the commit. The store's Faults hook is
 * asked at each commit and can lose or refuse it, which stands in for a kill or a failing disk.
 * Tests compare two views: the store's own reads, which include writes not yet on disk, and
 * ReadRaw, which looks through a separate connection and sees committed values only. Later commits
 * must also carry whatever was refused before.
 */
using Microsoft.Data.Sqlite;
using Trusswork.Engine.Storage;
using Trusswork.Tests.Shared;

namespace Trusswork.Engine.Tests.Storage;

public sealed class StoreBatchTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("trusswork-batch-").FullName;
    private string DbPath => Path.Combine(dir, "trusswork.db");

    // What the stores of a test log.
    private readonly Log log = Log.Silent();

    public void Dispose()
    {
        // Must come before the delete: pooled connections can keep the database file open, and
        // Windows will not delete an open file.
        SqliteConnection.ClearAllPools();
        Directory.Delete(dir, true);
    }

    // A purchase as the game makes one: the coins and the item in one batch, between two lone writes. The disk
    // stops taking writes after the n-th commit, as a kill there leaves it.
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(3, true)]
    public void A_batch_reaches_the_file_whole_or_not_at_all(int stopAfter, bool bought)
    {
        Seed(("COIN", 200), ("0_2", 0));
        using (var store = KeyValueStore.Open(DbPath, log))
        {
            // Commits count from 0: SOUND is 0, the whole batch is 1 and WOOD is 2. With stopAfter
            // 1 only SOUND is kept; with 2 the purchase is kept as well and WOOD is lost; with 3
            // nothing is lost. Seeding used a store of its own, so it does not count here.
            store.Faults = n => n >= stopAfter ? StoreFault.Lose : StoreFault.None;
            store.SetInt("SOUND", 1);
            store.Batch(() =>
            {
                // Reads inside the batch that it writes in: 200 - 150 leaves 50.
                store.SetInt("COIN", store.GetInt("COIN") - 150);
                store.SetInt("0_2", 1);
            });
            store.SetInt("WOOD", 2);
            // The session goes on as if all of it was written.
            Assert.Equal((50, 1, 2), (store.GetInt("COIN"), store.GetInt("0_2"), store.GetInt("WOOD")));
        }

        using var reopened = KeyValueStore.Open(DbPath, log);
        // Either both halves of the purchase or neither: (50, 1) or (200, 0), never coins gone
        // without the item.
        Assert.Equal(bought ? (50, 1) : (200, 0), (reopened.GetInt("COIN"), reopened.GetInt("0_2")));
        Assert.Equal(stopAfter >= 1, reopened.HasKey("SOUND"));
        Assert.Equal(stopAfter >= 3, reopened.HasKey("WOOD"));
    }

    [Fact]
    public void Reads_inside_a_batch_see_its_writes_and_the_file_sees_them_only_when_it_ends()
    {
        Seed(("COIN", 10));
        using var store = KeyValueStore.Open(DbPath, log);
        store.Batch(() =>
        {
            store.SetInt("COIN", 60);
            // Deleting a key that does not exist must not disturb the batch.
            store.DeleteKey("GONE");
            Assert.Equal(60, store.GetInt("COIN"));
            Assert.Contains(store.Entries(), e => e is { Key: "COIN", Value: "60" });
            Assert.True(store.InBatch);
            // The batch is still open, so another connection finds the last committed value.
            Assert.Equal(10, ReadRaw("COIN"));
        });
        Assert.False(store.InBatch);
        Assert.Equal(60, ReadRaw("COIN"));
    }

    [Fact]
    public void A_batch_begun_inside_another_joins_it_in_one_commit()
    {
        using var store = KeyValueStore.Open(DbPath, log);
        var commits = 0;
        // Used purely as a counter: it lets each commit through and notes that it was asked.
        store.Faults = _ =>
        {
            commits++;
            return StoreFault.None;
        };
        store.Batch(() =>
        {
            store.SetInt("LEVEL", 13);
            store.Batch(() => store.SetInt("COIN", 45));
            // The inner batch has ended, yet its value is not in the file: only the end of the
            // outermost batch commits.
            Assert.Null(ReadRaw("COIN"));
            store.SetInt("lvlComp_13", 1);
        });

        Assert.Equal(1, commits);
        Assert.Equal((13, 45, 1), (ReadRaw("LEVEL"), ReadRaw("COIN"), ReadRaw("lvlComp_13")));
    }

    [Fact]
    public void A_batch_that_throws_takes_back_its_own_writes_and_nothing_else()
    {
        Seed(("COIN", 10));
        using var store = KeyValueStore.Open(DbPath, log);
        store.Batch(() =>
        {
            store.SetInt("LEVEL", 3);
            // The exception is caught inside the outer batch, which goes on. Only the inner write
            // is undone: COIN returns to 10, while LEVEL, set before it, stays and is committed.
            Assert.Throws<InvalidOperationException>(() => store.Batch(() =>
            {
                store.SetInt("COIN", 999);
                throw new InvalidOperationException("a fault in the middle of an action");
            }));
            Assert.Equal(10, store.GetInt("COIN"));
        });
        // Here the outermost batch throws: its write is dropped and the exception still reaches
        // the caller.
        Assert.Throws<InvalidOperationException>(() => store.Batch(() =>
        {
            store.SetInt("COIN", 500);
            throw new InvalidOperationException("another");
        }));

        Assert.Equal((3, 10), (ReadRaw("LEVEL"), ReadRaw("COIN")));
        Assert.Equal(10, store.GetInt("COIN"));
    }

    [Fact]
    public void Each_value_is_told_as_it_is_set_and_again_once_its_batch_is_on_disk()
    {
        using var store = KeyValueStore.Open(DbPath, log);
        var told = new List<string>();
        // Each event notes what the file holds at that moment, which shows on which side of the
        // commit it was raised.
        store.Writing += e => told.Add($"writing {e.Key}={e.Value} (file {ReadRaw(e.Key)?.ToString() ?? "-"})");
        store.Written += e => told.Add($"written {e.Key}={e.Value} (file {ReadRaw(e.Key)})");

        store.Batch(() =>
        {
            store.SetInt("A", 1);
            store.SetInt("B", 2);
            store.SetInt("A", 3);
        });

        // Every set is told, in order, with nothing merged. The first "written A=1" therefore
        // finds 3 in the file, since the commit had already stored the batch's last value for A.
        Assert.Equal([
            "writing A=1 (file -)", "writing B=2 (file -)", "writing A=3 (file -)",
            "written A=1 (file 3)", "written B=2 (file 2)", "written A=3 (file 3)",
        ], told);
    }

    [Fact]
    public void Damage_met_by_a_batch_moves_the_file_aside_and_the_batch_lands_whole_in_the_fresh_one()
    {
        DamagedStores.Seed(DbPath);
        using (var store = KeyValueStore.Open(DbPath, log))
        {
            // Makes COIN known to the session before the damage; the batch then replaces it.
            Assert.Equal(140, store.GetInt("COIN"));
            var replaced = 0;
            store.Replaced += () => replaced++;
            // Another program bends the schema under the running game: the table of values now reads as garbage.
            using (var raw = DamagedStores.Raw(DbPath))
            {
                var version = Convert.ToInt64(DamagedStores.Scalar(raw, "PRAGMA schema_version"), System.Globalization.CultureInfo.InvariantCulture);
                // The table is pointed at the root page of its own index, and the raised schema
                // version makes the store's connection notice the change.
                var index = DamagedStores.Scalar(raw, "SELECT rootpage FROM sqlite_master WHERE name = 'sqlite_autoindex_kv_1'");
                DamagedStores.Run(raw, "PRAGMA writable_schema=ON");
                DamagedStores.Run(raw, $"UPDATE sqlite_master SET rootpage = {index} WHERE name = 'kv'");
                DamagedStores.Run(raw, $"PRAGMA schema_version = {version + 1}");
            }
            SqliteConnection.ClearAllPools();

            // The damage is met while these two writes are under way; both must be carried into
            // the fresh file, with a single replacement.
            store.Batch(() =>
            {
                store.SetInt("COIN", 40);
                store.SetInt("1_3", 1);
            });
            Assert.Equal(1, replaced);
        }

        Assert.Single(Directory.GetFiles(dir, "trusswork.db.corrupt-*"), f => !f.EndsWith("-wal") && !f.EndsWith("-shm"));
        using var reopened = KeyValueStore.Open(DbPath, log);
        // LEVEL was never read in this session and the damaged file no longer gives it up.
        Assert.Equal((40, 1, 0), (reopened.GetInt("COIN"), reopened.GetInt("1_3"), reopened.GetInt("LEVEL")));
    }

    // ---- a disk that refuses writes ----

    [Fact]
    public void Values_the_disk_refuses_are_held_read_back_and_written_with_the_next_commit_it_takes()
    {
        Seed(("COIN", 200));
        var lines = Logged(() =>
        {
            using var store = KeyValueStore.Open(DbPath, log);
            var held = new List<string>();
            var resumed = 0;
            store.WritesHeld += held.Add;
            store.WritesResumed += () => resumed++;
            // Captured by the hook below, so changing it later lets the disk recover in the middle
            // of the session.
            var refusing = true;
            store.Faults = _ => refusing ? StoreFault.Refuse : StoreFault.None;

            store.Batch(() =>
            {
                store.SetInt("COIN", 50);
                store.SetInt("0_2", 1);
            });
            // A second refusal while values are already held: it joins them and raises no second
            // WritesHeld.
            store.SetInt("WOOD", 2);

            Assert.True(store.IsHoldingWrites);
            Assert.Single(held);
            Assert.Equal((50, 1, 2), (store.GetInt("COIN"), store.GetInt("0_2"), store.GetInt("WOOD")));
            Assert.Contains(store.Entries(), e => e is { Key: "0_2", Value: "1" });
            // The file still shows the state before the batch: the old coins and no item.
            Assert.Equal((200, null), (ReadRaw("COIN"), ReadRaw("0_2")));

            refusing = false;
            // This commit is accepted and takes along the three held values, so all four are in
            // the file afterwards.
            store.SetInt("SOUND", 1);

            Assert.False(store.IsHoldingWrites);
            Assert.Equal(1, resumed);
            Assert.Equal((50, 1, 2, 1), (ReadRaw("COIN"), ReadRaw("0_2"), ReadRaw("WOOD"), ReadRaw("SOUND")));
        });

        Assert.Single(lines, l => l.Contains(" ERROR ") && l.Contains("kept in memory"));
        Assert.Single(lines, l => l.Contains(" INFO ") && l.Contains("takes writes again"));
    }

    [Fact]
    public void A_full_database_refuses_a_batch_whole_and_takes_it_once_there_is_room()
    {
        Seed(("COIN", 200));
        using var store = KeyValueStore.Open(DbPath, log);
        var held = 0;
        store.WritesHeld += _ => held++;
        // SQLite's own "database or disk is full": the file may not grow by a page more.
        store.Run(c => DamagedStores.Run(c, "PRAGMA max_page_count = " + DamagedStores.Scalar(c, "PRAGMA page_count")));
        // At SQLite's default page size of 4096 bytes this needs about five more pages, so the
        // batch cannot fit and its small COIN write must be refused with it.
        var big = new string('x', 20_000);

        Logged(() => store.Batch(() =>
        {
            store.SetInt("COIN", 50);
            store.SetString("NAME", big);
        }));
        // Refused as well, but the store is already holding writes, so the count of notices stays
        // at 1.
        Logged(() => store.SetString("NOTE", big));

        Assert.Equal(1, held);
        Assert.Equal(50, store.GetInt("COIN"));
        Assert.Equal(200, ReadRaw("COIN"));

        store.Run(c => DamagedStores.Run(c, "PRAGMA max_page_count = 1000000"));
        // Flush writes the held values without waiting for a new one, and the recovery is logged
        // in one line.
        Assert.True(Logged(() => store.Flush()) is { Count: 1 });
        Assert.False(store.IsHoldingWrites);
        Assert.Equal(50, ReadRaw("COIN"));
        Assert.Equal(big, store.GetString("NAME"));
    }

    [Fact]
    public void Values_still_refused_when_the_store_closes_are_named_lost_in_the_log()
    {
        var lines = Logged(() =>
        {
            using var store = KeyValueStore.Open(DbPath, log);
            // The refusal lasts until the store is disposed at the end of the action, so the value
            // has no later commit to go with. The closing line falls inside the captured log.
            store.Faults = _ => StoreFault.Refuse;
            store.SetInt("COIN", 5);
        });

        Assert.Contains(lines, l => l.Contains("1 value of this session are lost"));
        Assert.Null(ReadRaw("COIN"));
    }

    // ---- fixtures ----

    private void Seed(params (string Key, int Value)[] values)
    {
        // Closed before returning, so the test starts from a file at rest and its own store has to
        // read the values from disk.
        using var store = KeyValueStore.Open(DbPath, log);
        foreach (var (key, value) in values)
            store.SetInt(key, value);
    }

    // What another program reading the file would find now.
    private int? ReadRaw(string key)
    {
        // Opening a connection could create the file, so its absence is answered here.
        if (!File.Exists(DbPath))
            return null;
        using var raw = DamagedStores.Raw(DbPath);
        using var cmd = raw.CreateCommand();
        cmd.CommandText = "SELECT value FROM kv WHERE key = $key";
        cmd.Parameters.AddWithValue("$key", key);
        var value = cmd.ExecuteScalar() as string;
        // Null stands for a missing key as well as for text that is not an integer; a stored 0
        // comes back as 0.
        return value != null && int.TryParse(value, out var i) ? i : null;
    }

    /// <summary>
    /// Collects what is logged during the action, unsubscribing even when it throws, so that later
    /// lines do not end up in this list.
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
}
