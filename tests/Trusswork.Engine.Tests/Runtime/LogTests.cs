namespace Trusswork.Engine.Tests.Runtime;

public sealed class LogTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("trusswork-log-").FullName;
    private readonly Log log = Log.Silent();

    public void Dispose()
    {
        log.CloseFile();
        Directory.Delete(dir, true);
    }

    [Fact]
    public void The_log_file_is_rotated_and_never_grows_without_bound()
    {
        var path = Path.Combine(dir, "trusswork.log");
        log.OpenFile(path);
        var line = new string('x', 1000);
        for (var i = 0; i < 3000; i++)
            log.Info(line);
        log.Info("last line");
        log.CloseFile();

        Assert.InRange(new FileInfo(path).Length, 1, Log.MaxFileBytes + 2048);
        Assert.InRange(new FileInfo(path + ".1").Length, 1, Log.MaxFileBytes + 2048);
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
        var path = Path.Combine(dir, "trusswork.log");
        log.OpenFile(path);
        log.Warn($"Playing as cohort '{value}'.");
        log.CloseFile();

        var line = Assert.Single(File.ReadAllLines(path));
        Assert.EndsWith($"WARN Playing as cohort '{shown}'.", line);
    }

    [Fact]
    public void An_overlong_message_is_cut_and_says_how_much_was_left_out()
    {
        var path = Path.Combine(dir, "trusswork.log");
        log.OpenFile(path);
        log.Info(new string('x', 10 * 1024 * 1024));
        log.CloseFile();

        var line = Assert.Single(File.ReadAllLines(path));
        Assert.InRange(line.Length, Log.MaxMessageChars, Log.MaxMessageChars + 100);
        Assert.EndsWith($"... ({10 * 1024 * 1024 - Log.MaxMessageChars} more characters)", line);
    }
}
