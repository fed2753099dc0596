/*
 * Tests that StoredDate keeps dates in the store in one fixed text form, whatever the current
 * culture. Tests switch the culture between writing and reading, or put raw values in the store,
 * and expect the same moment or null. The culture is saved when the test object is created and
 * restored in Dispose, so it does not leak into other tests.
 */
using System.Globalization;
using Trusswork.Engine;
using Trusswork.Game.Services;

namespace Trusswork.Game.Tests.Services;

public sealed class StoredDateTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly CultureInfo culture = CultureInfo.CurrentCulture;

    public void Dispose()
    {
        CultureInfo.CurrentCulture = culture;
        host.Dispose();
    }

    /// <summary>
    /// Thai, Saudi and Persian cultures default to other calendars: in Thai culture 2026 is the
    /// year 2569, which a culture-bound format would write.
    /// </summary>
    [Theory]
    [InlineData("th-TH", "en-US")]
    [InlineData("ar-SA", "de-DE")]
    [InlineData("fa-IR", "ja-JP")]
    [InlineData("en-US", "th-TH")]
    [InlineData("de-DE", "ar-SA")]
    public void A_date_written_under_one_locale_reads_back_the_same_under_another(string writer, string reader)
    {
        var when = new DateTime(2026, 6, 1, 20, 0, 0, DateTimeKind.Local);

        CultureInfo.CurrentCulture = new CultureInfo(writer);
        StoredDate.Set(host.Runtime.Store, "LAST_LOGIN", when);
        CultureInfo.CurrentCulture = new CultureInfo(reader);

        Assert.Equal(when, StoredDate.Get(host.Runtime.Store, "LAST_LOGIN"));
    }

    [Fact]
    public void The_stored_text_is_the_culture_independent_round_trip_form()
    {
        CultureInfo.CurrentCulture = new CultureInfo("th-TH");
        // An unspecified kind adds no offset to the text, so the expected string is the same in
        // any time zone.
        var text = StoredDate.Format(new DateTime(2026, 6, 1, 20, 0, 0, DateTimeKind.Unspecified));
        Assert.Equal("2026-06-01T20:00:00.0000000", text);
    }

    [Fact]
    public void A_time_written_in_another_time_zone_reads_as_the_same_moment()
    {
        Assert.True(StoredDate.TryParse("2026-06-01T20:00:00.0000000+05:00", out var read));
        // 20:00 at +05:00 is 15:00 UTC. The result is local time, so it is converted back to make
        // the check independent of the machine's zone.
        Assert.Equal(new DateTime(2026, 6, 1, 15, 0, 0, DateTimeKind.Utc), read.ToUniversalTime());
        Assert.Equal(DateTimeKind.Local, read.Kind);
    }

    /// <summary>
    /// Parsing is strict: ordinary date formats, month 13 and a time without seconds and fraction
    /// are refused, not guessed at.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("soon")]
    [InlineData("6/1/2026 8:00:00 PM")]
    [InlineData("01.06.2026 20:00:00")]
    [InlineData("2026-13-01T20:00:00.0000000")]
    [InlineData("2026-06-01T20:00")]
    public void A_stored_value_not_in_the_stored_form_reads_as_absent(string stored)
    {
        host.Runtime.Store.SetString("G_SHOW_DATE", stored);
        Assert.Null(StoredDate.Get(host.Runtime.Store, "G_SHOW_DATE"));
    }

    [Fact]
    public void A_key_holding_a_number_instead_of_text_reads_as_absent()
    {
        host.Runtime.Store.SetInt("G_SHOW_DATE", 5);
        Assert.Null(StoredDate.Get(host.Runtime.Store, "G_SHOW_DATE"));
    }
}
