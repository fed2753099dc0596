/*
 * Logs into a file in a temporary directory and reads the result back as text. Tests open the
 * file, log, and close it before reading, so that everything written is on disk and the file is
 * free. The cases cover rotation, escaping, cutting of long messages, time stamps under other
 * cultures and a device that refuses writes.
 */
using System.Globalization;
using System.Runtime.Versioning;
using System.Text.RegularExpressions;

namespace Trusswork.Engine.Tests.Runtime;

public sealed class LogTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("trusswork-log-").FullName;
    private readonly Log log = Log.Silent();

    /// <summary>
    /// Tests have usually closed the file already, so CloseFile must bear a second call. It comes
    /// first because an open file can keep the directory from being deleted on Windows.
    /// </summary>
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
        // About three million characters in all; the total has to exceed Log.MaxFileBytes for a
        // rotation to happen.
        for (var i = 0; i < 3000; i++)
            log.Info(line);
        log.Info("last line");
        log.CloseFile();

        // The spare 2048 bytes leave room for a last line, of some 1000 characters plus its
        // prefix, that crosses the limit.
        Assert.InRange(new FileInfo(path).Length, 1, Log.MaxFileBytes + 2048);
        Assert.InRange(new FileInfo(path + ".1").Length, 1, Log.MaxFileBytes + 2048);
        // The current file and one older one: rotating must replace the earlier `.1` and not add a
        // third.
        Assert.Equal(2, Directory.GetFiles(dir).Length);
        Assert.EndsWith("last line", File.ReadAllLines(path)[^1]);
    }

    /// <summary>
    /// Line breaks, tabs, escape characters, the Unicode line separator and the right-to-left
    /// override come out as visible escapes, so a newline becomes a backslash and an n. Ordinary
    /// letters outside ASCII must pass unchanged.
    /// </summary>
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
        // ReadAllLines does not split at U+2028, so that row is proved by this comparison and not
        // by the count of lines.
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
        // The 100 spare characters are for the time stamp, the level and the note about the cut.
        Assert.InRange(line.Length, Log.MaxMessageChars, Log.MaxMessageChars + 100);
        Assert.EndsWith($"... ({10 * 1024 * 1024 - Log.MaxMessageChars} more characters)", line);
    }

    // The cultures whose own calendars are not the Gregorian one, and the invariant one.
    [Theory]
    [InlineData("ar-SA")]
    [InlineData("th-TH")]
    [InlineData("fa-IR")]
    [InlineData("")]
    public void A_log_line_starts_with_an_ISO_time_of_the_Gregorian_calendar_whatever_the_culture(string culture)
    {
        var before = CultureInfo.CurrentCulture;
        // The culture belongs to the thread and would leak into later tests, hence the finally
        // block that restores it.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
        try
        {
            var moment = new DateTimeOffset(2026, 6, 1, 13, 30, 5, 250, TimeSpan.FromHours(3));
            Assert.Equal("2026-06-01T13:30:05.250+03:00", Log.Stamp(moment));
            var path = Path.Combine(dir, "trusswork.log");
            log.OpenFile(path);
            log.Info("a line");
            log.CloseFile();
            // The line in the file carries the current time, so only its shape can be checked; the
            // exact digits are checked on the fixed moment above.
            Assert.Matches(new Regex(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}[+-]\d\d:\d\d INFO a line$"), Assert.Single(File.ReadAllLines(path)));
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    [Fact]
    public void A_culture_of_another_calendar_would_write_another_year_in_the_same_pattern()
    {
        // Shows that the culture test has something to catch: formatted this way, 2026 comes out
        // as a Hijri year, about 1447.
        var hijri = new DateTime(2026, 6, 1).ToString("yyyy", CultureInfo.GetCultureInfo("ar-SA"));
        Assert.NotEqual("2026", hijri);
    }

    [Fact]
    [UnsupportedOSPlatform("windows")]
    public void A_log_file_on_a_full_disk_drops_its_lines_and_never_stops_the_game()
    {
        var lines = new List<string>();
        log.LineWritten += lines.Add;
        try
        {
            // Every write to this device fails as a full disk does.
            log.OpenFile("/dev/full");
            for (var i = 0; i < 100; i++)
                log.Error($"line {i}");
            log.CloseFile();
        }
        finally
        {
            // A new delegate for the same list and method equals the one added, so this does
            // unsubscribe.
            log.LineWritten -= lines.Add;
        }
        // Listeners get every line although none could be written to the file.
        Assert.Equal(100, lines.Count);
        Assert.Null(log.FilePath);
    }
}
