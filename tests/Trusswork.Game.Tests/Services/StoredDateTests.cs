using System.Globalization;
using Trusswork.Game.Services;

namespace Trusswork.Game.Tests.Services;

public sealed class StoredDateTests
{
    private static readonly DateTime Moment = new(2026, 11, 3, 18, 7, 42, 123, DateTimeKind.Local);

    [Theory]
    [InlineData("en-US", "de-DE")]
    [InlineData("de-DE", "ar-SA")]
    [InlineData("th-TH", "fr-FR")]
    [InlineData("ja-JP", "")]
    public void A_date_written_in_one_language_reads_back_the_same_in_another(string written, string read)
    {
        var before = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo(written);
            var text = StoredDate.Format(Moment);
            CultureInfo.CurrentCulture = read.Length == 0 ? CultureInfo.InvariantCulture : new CultureInfo(read);

            Assert.Equal(Moment, StoredDate.Parse(text));
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    [Fact]
    public void A_date_stored_with_another_offset_reads_as_the_same_moment_in_local_time()
    {
        var parsed = StoredDate.Parse("2026-06-01T12:00:00.0000000+09:00")!.Value;

        Assert.Equal(DateTimeKind.Local, parsed.Kind);
        Assert.Equal(new DateTime(2026, 6, 1, 3, 0, 0, DateTimeKind.Utc), parsed.ToUniversalTime());
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("yesterday")]
    [InlineData("06/01/2026 12:00:00")]
    [InlineData("01.06.2026 12:00:00")]
    [InlineData("2026-13-45T99:00:00.0000000+02:00")]
    public void A_value_that_does_not_parse_reads_as_absent(string? stored) => Assert.Null(StoredDate.Parse(stored));
}
