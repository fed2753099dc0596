using System.Globalization;
using Trusswork.Engine.Storage;

namespace Trusswork.Game.Services;

/// <summary>
/// Dates and times in the store: written in the ISO 8601 round-trip form ("O", with the offset of the local
/// time), read back whatever the machine's language, format or time zone is now. A stored value that does not
/// parse reads as absent, so the feature that owns it starts over as on a first run instead of failing.
/// </summary>
public static class StoredDate
{
    /// <summary>The stored text of <paramref name="time"/>.</summary>
    public static string Format(DateTime time) => time.ToString("O", CultureInfo.InvariantCulture);

    /// <summary>The local date and time stored as <paramref name="text"/>; null when there is none or it does not parse.</summary>
    public static DateTime? Parse(string? text)
    {
        if (string.IsNullOrWhiteSpace(text))
            return null;
        if (!DateTime.TryParseExact(text.Trim(), "O", CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var time))
            return null;
        return time.Kind == DateTimeKind.Utc ? time.ToLocalTime() : time;
    }

    public static DateTime? Read(KeyValueStore store, string key) => Parse(store.GetString(key, ""));

    public static void Write(KeyValueStore store, string key, DateTime time) => store.SetString(key, Format(time));
}
