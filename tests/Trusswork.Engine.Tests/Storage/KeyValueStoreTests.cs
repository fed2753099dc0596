using System.Diagnostics;
using Trusswork.Engine.Storage;

namespace Trusswork.Engine.Tests.Storage;

public sealed class KeyValueStoreTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("trusswork-store-").FullName;
    private string DbPath => Path.Combine(dir, "trusswork.db");

    public KeyValueStoreTests() => Log.ToConsole = false;

    public void Dispose()
    {
        Log.ToConsole = true;
        Directory.Delete(dir, true);
    }

    [Fact]
    public void Values_survive_closing_and_reopening()
    {
        using (var store = KeyValueStore.Open(DbPath))
        {
            store.SetInt("COIN", 50);
            store.SetFloat("VOL", 0.25f);
            store.SetString("NAME", "Jürgen 'O\"Brien'; DROP TABLE kv;--");
            store.SetInt("COIN", 75);
        }
        using var reopened = KeyValueStore.Open(DbPath);
        Assert.Equal(75, reopened.GetInt("COIN"));
        Assert.Equal(0.25f, reopened.GetFloat("VOL"));
        Assert.Equal("Jürgen 'O\"Brien'; DROP TABLE kv;--", reopened.GetString("NAME"));
        Assert.Equal(3, reopened.Entries().Count);
    }

    [Fact]
    public void A_missing_key_or_a_value_of_another_type_reads_as_the_default()
    {
        using var store = KeyValueStore.Open(DbPath);
        store.SetString("LEVEL", "seven");
        store.SetInt("COIN", 3);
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
        using var store = KeyValueStore.Open(DbPath);
        store.SetInt("A", 1);
        store.DeleteKey("A");
        Assert.False(store.HasKey("A"));
        Assert.Equal(4, store.GetInt("A", 4));
    }

    [Theory]
    [InlineData("not a database at all, just some text that a crash left behind")]
    [InlineData("SQLite format 3\0garbage after a valid-looking header................................................................")]
    public void A_file_that_is_not_a_database_is_moved_aside_and_a_fresh_store_starts(string content)
    {
        File.WriteAllText(DbPath, content);
        var lines = new List<string>();
        Log.LineWritten += lines.Add;
        try
        {
            using var store = KeyValueStore.Open(DbPath);
            store.SetInt("FIRST_LOAD", 1);
            Assert.Equal(1, store.GetInt("FIRST_LOAD"));
        }
        finally
        {
            Log.LineWritten -= lines.Add;
        }
        var aside = Directory.GetFiles(dir, "trusswork.db.corrupt-*");
        Assert.Single(aside);
        Assert.Equal(content, File.ReadAllText(aside[0]));
        Assert.Contains(lines, l => l.Contains("moved to") && l.Contains(".corrupt-"));
    }

    [Fact]
    public void A_killed_writer_loses_no_write_that_had_returned()
    {
        var writer = Path.Combine(AppContext.BaseDirectory, "StoreKillWriter.dll");
        var psi = new ProcessStartInfo("dotnet", [writer, DbPath])
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        using var child = Process.Start(psi)!;
        var acknowledged = -1;
        while (acknowledged < 400)
        {
            var line = child.StandardOutput.ReadLine();
            Assert.NotNull(line);
            acknowledged = int.Parse(line);
        }
        // SIGKILL on Unix: no chance to flush or close anything.
        child.Kill();
        child.WaitForExit();

        using var store = KeyValueStore.Open(DbPath);
        for (var i = 0; i <= acknowledged; i++)
        {
            Assert.Equal(i, store.GetInt($"k_{i}", -1));
            Assert.Equal($"value {i}", store.GetString($"s_{i}"));
        }
        Assert.Empty(Directory.GetFiles(dir, "*.corrupt-*"));
    }
}
