using System.Diagnostics;

namespace Trusswork.Game.Tests.Scenes;

/// <summary>
/// A run comes out the same in every process, not only within one: each process hashes with seeds of its own, and
/// nothing the physics does may follow them. Each run is played by a child process that prints how it ended, bit for
/// bit (see LevelRunDump).
/// </summary>
public sealed class SeparateProcessesTests
{
    public static TheoryData<string[], int> Runs => new()
    {
        // A coin shower: two hundred coins strike the trays and each other, as the level check plays it.
        { ["main", "60"], 1 },
        // A fall version brought down by two deletions: the crate and the deck tumble across the structure.
        { ["fall", "4", "N3-B,D-N3"], 0 },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void A_run_played_in_two_processes_ends_the_same_to_the_last_bit(string[] run, int leastCoins)
    {
        // Both at once: each is a process of its own, with hash seeds of its own.
        var first = Start(run);
        var second = Start(run);
        var a = Finish(first);
        var b = Finish(second);

        Assert.Equal("outcome COMPLETE", a[0]);
        Assert.True(int.Parse(a[2]["coins ".Length..]) >= leastCoins, a[2]);
        Assert.Contains(a, l => l.StartsWith("joint ", StringComparison.Ordinal));
        Assert.Equal(a, b);
    }

    private static Process Start(string[] run)
    {
        var child = new ProcessStartInfo("dotnet", [Path.Combine(AppContext.BaseDirectory, "LevelRunDump.dll"), .. run])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        return Process.Start(child)!;
    }

    private static string[] Finish(Process child)
    {
        using (child)
        {
            var error = child.StandardError.ReadToEndAsync();
            var output = child.StandardOutput.ReadToEnd();
            child.WaitForExit();
            Assert.True(child.ExitCode == 0, $"The child ended with status {child.ExitCode}: {error.Result}");
            return output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        }
    }
}
