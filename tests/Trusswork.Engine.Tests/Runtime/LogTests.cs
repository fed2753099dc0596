/*
 * Checks the file side of the static Log: rotation at a size limit, escaping of control characters
 * in messages, and cutting of very long ones. Each test opens a log in its own temporary folder,
 * writes, closes it and reads the file back.
 */
namespace Trusswork.Engine.Tests.Runtime;

public sealed class LogTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("trusswork-log-").FullName;

    public void Dispose()
    {
        // Log is static, so the file must be closed before its folder is deleted and the console
        // output switched back on for later tests.
        Log.CloseFile();
        Log.ToConsole = true;
        Directory.Delete(dir, true);
    }

    [Fact]
    public void The_log_file_is_rotated_and_never_grows_without_bound()
    {
        Log.ToConsole = false;
        var path = Path.Combine(dir, "trusswork.log");
        Log.OpenFile(path);
        var line = new string('x', 1000);
        // About three million characters in all, enough to make the log rotate.
        for (var i = 0; i < 3000; i++)
            Log.Info(line);
        Log.Info("last line");
        Log.CloseFile();

        Assert.InRange(new FileInfo(path).Length, 1, Log.MaxFileBytes + 2048);
        Assert.InRange(new FileInfo(path + ".1").Length, 1, Log.MaxFileBytes + 2048);
        // Only the current file and one older ".1" may remain, however often it rotated.
        Assert.Equal(2, Directory.GetFiles(dir).Length);
        Assert.EndsWith("last line", File.ReadAllLines(path)[^1]);
    }

    [Theory]
    [InlineData("cohort\n2026-01-01 00:00:00.000 ERROR forged", "cohort\\n2026-01-01 00:00:00.000 ERROR forged")]
    [InlineData("a\rb\tc\u001b[31md", "a\\rb\\tc\\u001B[31md")]
    [InlineData("line\u2028sep \u202Eevil", "line\\u2028sep \\u202Eevil")]
    [InlineData("Jürgen, Ярослав", "Jürgen, Ярослав")]
    public void A_logged_value_cannot_start_a_line_of_its_own(string value, string shown)
    {
        Log.ToConsole = false;
        var path = Path.Combine(dir, "trusswork.log");
        Log.OpenFile(path);
        Log.Warn($"Playing as cohort '{value}'.");
        Log.CloseFile();

        var line = Assert.Single(File.ReadAllLines(path));
        Assert.EndsWith($"WARN Playing as cohort '{shown}'.", line);
    }

    [Fact]
    public void An_overlong_message_is_cut_and_says_how_much_was_left_out()
    {
        Log.ToConsole = false;
        var path = Path.Combine(dir, "trusswork.log");
        Log.OpenFile(path);
        Log.Info(new string('x', 10 * 1024 * 1024));
        Log.CloseFile();

        var line = Assert.Single(File.ReadAllLines(path));
        // The 100 spare characters leave room for the time and level in front and the note about
        // the cut at the end.
        Assert.InRange(line.Length, Log.MaxMessageChars, Log.MaxMessageChars + 100);
        Assert.EndsWith($"... ({10 * 1024 * 1024 - Log.MaxMessageChars} more characters)", line);
    }
}
