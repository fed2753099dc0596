/*
 * Tests that a data folder can be held by one taker at a time, and that the hold ends both on
 * disposal and when the holding process dies. A refused attempt returns null and does not throw.
 * The second test needs a real child process, because a kill cannot be imitated inside the test's
 * own process.
 */
using System.Diagnostics;
using Trusswork.Engine.Storage;

namespace Trusswork.Engine.Tests.Storage;

public sealed class DataFolderLockTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("trusswork-lock-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    [Fact]
    public void A_second_game_on_the_same_folder_is_refused_until_the_first_lets_go()
    {
        using (var first = DataFolderLock.TryTake(dir))
        {
            Assert.NotNull(first);
            Assert.Null(DataFolderLock.TryTake(dir));
            // The same folder spelled another way must meet the same lock.
            Assert.Null(DataFolderLock.TryTake(Path.Combine(dir, ".")));
            // Another folder is another game's.
            using var other = DataFolderLock.TryTake(Path.Combine(dir, "other"));
            Assert.NotNull(other);
        }
        using var again = DataFolderLock.TryTake(dir);
        Assert.NotNull(again);
        Assert.Contains(dir, DataFolderLock.HeldMessage(dir));
    }

    [Fact]
    public void A_killed_game_never_blocks_the_next_start()
    {
        var holder = Path.Combine(AppContext.BaseDirectory, "StoreKillWriter.dll");
        var psi = new ProcessStartInfo("dotnet", [holder, "--hold-lock", dir])
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        using var child = Process.Start(psi)!;
        // Blocks until the child reports its hold; trying the lock earlier would race with its
        // start.
        Assert.Equal("held", child.StandardOutput.ReadLine());
        Assert.Null(DataFolderLock.TryTake(dir));

        // SIGKILL on Unix: the process cannot let go of anything itself.
        child.Kill();
        // Kill does not wait for the process to end, so the next attempt must come after this.
        child.WaitForExit();

        using var next = DataFolderLock.TryTake(dir);
        Assert.NotNull(next);
    }
}
