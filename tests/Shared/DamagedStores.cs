using Microsoft.Data.Sqlite;
using Trusswork.Engine.Storage;

namespace Trusswork.Tests.Shared;

/// <summary>Store files damaged the ways players' disks and other programs damage them.</summary>
public static class DamagedStores
{
    public enum Damage
    {
        TextInsteadOfDatabase,
        GarbageAfterHeader,
        IndexRowFlipped,
        RowWithNullType,
        IntegerThatDoesNotParse,
        TypeNumberOfNoKind,
        HeaderOfAnUnknownVersion,
    }

    /// <summary>The three values every damaged file starts from.</summary>
    public static void Seed(string path)
    {
        using var store = KeyValueStore.Open(path);
        store.SetInt("COIN", 140);
        store.SetInt("LEVEL", 2);
        store.SetString("NAME", "Ann");
    }

    /// <summary>Writes a store at <paramref name="path"/> damaged as <paramref name="damage"/> says.</summary>
    public static void Make(string path, Damage damage)
    {
        switch (damage)
        {
            case Damage.TextInsteadOfDatabase:
                File.WriteAllText(path, "not a database at all, just some text that a crash left behind");
                return;
            case Damage.GarbageAfterHeader:
                File.WriteAllText(path, "SQLite format 3\0" + new string('.', 200));
                return;
            case Damage.RowWithNullType:
                // A table made by another program, without the constraints that would have kept this row out.
                Exec(path, "CREATE TABLE kv (key TEXT PRIMARY KEY, type INTEGER, value TEXT)",
                    "INSERT INTO kv VALUES ('COIN', NULL, '140'), ('LEVEL', 0, '2'), ('NAME', 2, 'Ann')");
                return;
        }
        Seed(path);
        switch (damage)
        {
            case Damage.IndexRowFlipped:
                FlipIndexRowid(path, "LEVEL");
                break;
            case Damage.HeaderOfAnUnknownVersion:
                // The header's read and write versions: SQLite answers a plain error, "unsupported file format".
                var bytes = File.ReadAllBytes(path);
                bytes[18] = bytes[19] = 3;
                File.WriteAllBytes(path, bytes);
                break;
            case Damage.IntegerThatDoesNotParse:
                Exec(path, "UPDATE kv SET value = '1.4e2' WHERE key = 'COIN'");
                break;
            default:
                Exec(path, "UPDATE kv SET type = 9 WHERE key = 'COIN'");
                break;
        }
    }

    /// <summary>
    /// One bit in the row number of the index entry for <paramref name="key"/>: the b-trees stay well formed, so
    /// SQLite's quick check passes, but the entry points at a row that does not exist.
    /// </summary>
    public static void FlipIndexRowid(string path, string key)
    {
        long root, pageSize;
        using (var raw = Raw(path))
        {
            Run(raw, "PRAGMA wal_checkpoint(TRUNCATE)");
            root = (long)Scalar(raw, "SELECT rootpage FROM sqlite_master WHERE name = 'sqlite_autoindex_kv_1'")!;
            pageSize = (long)Scalar(raw, "PRAGMA page_size")!;
        }
        SqliteConnection.ClearAllPools();
        var bytes = File.ReadAllBytes(path);
        var page = (int)((root - 1) * pageSize);
        var cells = (bytes[page + 3] << 8) | bytes[page + 4];
        var needle = System.Text.Encoding.ASCII.GetBytes(key);
        for (var i = 0; i < cells; i++)
        {
            var cell = page + ((bytes[page + 8 + 2 * i] << 8) | bytes[page + 9 + 2 * i]);
            var payload = bytes[cell];
            if (bytes.AsSpan(cell + 1, payload).IndexOf(needle) < 0)
                continue;
            // Record header: its size, the key's serial type, the row number's; type 1 is a one-byte integer, the record's last byte.
            if (bytes[cell + 3] != 1)
                throw new InvalidOperationException($"the row number of '{key}' is not a one-byte integer");
            bytes[cell + payload] ^= 0x40;
            File.WriteAllBytes(path, bytes);
            return;
        }
        throw new InvalidOperationException($"no index entry for '{key}'");
    }

    /// <summary>A plain connection of another program to the file.</summary>
    public static SqliteConnection Raw(string path)
    {
        var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        c.Open();
        return c;
    }

    public static void Exec(string path, params string[] statements)
    {
        using (var raw = Raw(path))
        {
            foreach (var sql in statements)
                Run(raw, sql);
        }
        SqliteConnection.ClearAllPools();
    }

    public static int Run(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteNonQuery();
    }

    public static object? Scalar(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }
}
