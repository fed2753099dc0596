using System.Globalization;
using Trusswork.Engine.Storage;

namespace Trusswork.Game.Services;

/// <summary>
/// Every date and time the game stores (a claim time, a gift time, a league period) is written here in one form:
/// ISO 8601 round-trip text ("O"), the same whatever the machine's language, calendar or time zone. A local time
/// carries its offset, so a value written in one time zone reads back as the same moment in another.
/// </summary>
/// <remarks>
/// A stored value that is not in that form (written by hand, cut short, or left by an older build) reads as
/// absent: the caller's first-run rule applies, and the game never stops on it.
/// </remarks>
public static class StoredDate
{
    /// <summary>The text <paramref name="value"/> is stored as.</summary>
    public static string Format(DateTime value) => value.ToString("O", CultureInfo.InvariantCulture);

    /// <summary>
    /// Reads a stored text; false for anything not in the stored form. A time written with an offset comes back
    /// as this machine's local time of the same moment; one written without (a clock of unspecified kind) as written.
    /// </summary>
    public static bool TryParse(string? text, out DateTime value)
    {
        if (!string.IsNullOrWhiteSpace(text)
            && DateTime.TryParseExact(text.Trim(), "O", CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out value))
        {
            if (value.Kind == DateTimeKind.Utc)
                value = value.ToLocalTime();
            return true;
        }
        value = default;
        return false;
    }

    /// <summary>The date stored under <paramref name="key"/>, or null when it is absent or unreadable.</summary>
    public static DateTime? Get(KeyValueStore store, string key) =>
        TryParse(store.GetString(key, ""), out var value) ? value : null;

    public static void Set(KeyValueStore store, string key, DateTime value) => store.SetString(key, Format(value));

    /// <summary>
    /// <paramref name="time"/> moved by <paramref name="span"/>, stopping at the first or last moment a date can hold
    /// rather than failing: a clock set to 9999-12-31 or 0001-01-01 must not stop the game.
    /// </summary>
    public static DateTime Add(DateTime time, TimeSpan span)
    {
        var ticks = time.Ticks;
        var moved = span.Ticks >= 0
            ? (ticks > DateTime.MaxValue.Ticks - span.Ticks ? DateTime.MaxValue.Ticks : ticks + span.Ticks)
            : (ticks < DateTime.MinValue.Ticks - span.Ticks ? DateTime.MinValue.Ticks : ticks + span.Ticks);
        return new DateTime(moved, time.Kind);
    }

    /// <summary>The calendar days from the date of <paramref name="from"/> to the date of <paramref name="to"/> (0 on the same day).</summary>
    public static int DaysBetween(DateTime from, DateTime to) => (int)((to.Date - from.Date).Ticks / TimeSpan.TicksPerDay);
}
