using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Trusswork.Engine;
using Trusswork.Engine.Platform;
using Trusswork.Engine.Storage;
using Trusswork.Game.Core;

namespace Trusswork.Game.Services;

/// <summary>The state of a scheduled notification, as a phone's notification service reports it.</summary>
public enum NotificationStatus
{
    /// <summary>The notification's channel is not registered, so it cannot go out.</summary>
    Unavailable = -1,

    /// <summary>Nothing is known of a notification with that id.</summary>
    Undetermined = 0,

    /// <summary>Waiting for its time.</summary>
    Scheduled = 1,

    /// <summary>Its time has come.</summary>
    Delivered = 2,
}

/// <summary>
/// Our own local notification service, since the desktop has none that schedules: channels and notifications
/// with explicit ids are kept in the store, and a notification's state follows the clock (scheduled until its
/// fire time, delivered from then on). While the game runs, a notification whose time comes is handed to the
/// desktop's notifications (<see cref="INotificationService"/>) to be shown; one that fell due while the game
/// was closed counts as delivered without being shown.
/// </summary>
/// <remarks>
/// Stored: "NOTIF_CHANNEL_{id}" (a registered channel) and "NOTIF_{id}" (a notification), each as one JSON text;
/// a record that does not read is treated as absent.
/// </remarks>
public sealed class LocalNotificationService : Singleton<LocalNotificationService>
{
    public const string CHANNEL_PREFIX = "NOTIF_CHANNEL_";
    public const string NOTIFICATION_PREFIX = "NOTIF_";

    // The ids with a stored notification, read once; the store is not scanned while the game runs.
    private SortedSet<int>? ids;

    // The earliest time a notification not shown yet falls due; frames compare the clock with it and nothing more.
    private DateTime? nextDue;

    private KeyValueStore Store => Runtime.Store;

    private DateTime Now => Runtime.Platform.LocalClock.Now;

    /// <summary>The desktop's notifications; the platform's unless a scene hands another.</summary>
    public INotificationService? desktop;

    private INotificationService Desktop => desktop ?? Runtime.Platform.Notifications;

    // Whatever fell due while the game was closed is past; only what falls due from now on is shown.
    protected override void Awake() => ShowDue(show: false);

    public void RegisterChannel(string id, string name, string description, int importance)
    {
        var channel = new StoredChannel(id, name, description, importance);
        Store.SetString(CHANNEL_PREFIX + id, JsonSerializer.Serialize(channel, NotificationJson.Default.StoredChannel));
    }

    public bool IsChannelRegistered(string? id) => ReadChannel(id) != null;

    /// <summary>What is known of notification <paramref name="id"/> now.</summary>
    public NotificationStatus CheckStatus(int id)
    {
        var stored = Read(id);
        if (stored == null)
            return NotificationStatus.Undetermined;
        if (!IsChannelRegistered(stored.Channel))
            return NotificationStatus.Unavailable;
        return FireTime(stored) > Now ? NotificationStatus.Scheduled : NotificationStatus.Delivered;
    }

    /// <summary>The notification with <paramref name="id"/>, or null.</summary>
    public ScheduledNotification? Get(int id)
    {
        var stored = Read(id);
        return stored == null ? null : new ScheduledNotification(id, stored.Channel, stored.Title, stored.Text, FireTime(stored));
    }

    /// <summary>Schedules <paramref name="notification"/>, replacing one with its id; refused (false) on an unregistered channel.</summary>
    public bool Send(ScheduledNotification notification)
    {
        if (!IsChannelRegistered(notification.Channel))
        {
            Log.Warn($"Notification {notification.Id} not scheduled: its channel '{notification.Channel}' is not registered.");
            return false;
        }
        Write(notification.Id, new StoredNotification(notification.Channel, notification.Title, notification.Text,
            StoredDate.Format(notification.FireTime), false));
        Ids.Add(notification.Id);
        if (nextDue == null || notification.FireTime < nextDue)
            nextDue = notification.FireTime;
        return true;
    }

    /// <summary>Every notification of the game goes, scheduled or delivered.</summary>
    public void CancelAll()
    {
        foreach (var id in Ids)
            Store.DeleteKey(Key(id));
        Ids.Clear();
        nextDue = null;
    }

    protected override void Update()
    {
        if (nextDue is { } due && Now >= due)
            ShowDue(show: true);
    }

    // Hands over (or, at start, only marks) what has fallen due, and finds the next time to look again.
    private void ShowDue(bool show)
    {
        nextDue = null;
        foreach (var id in Ids.ToList())
        {
            var stored = Read(id);
            if (stored == null || stored.Shown)
                continue;
            var fire = FireTime(stored);
            if (fire > Now)
            {
                if (nextDue == null || fire < nextDue)
                    nextDue = fire;
                continue;
            }
            Write(id, stored with { Shown = true });
            if (show && IsChannelRegistered(stored.Channel))
            {
                Log.Info($"Reminder {id} is due: shown on the desktop.");
                Desktop.Show(new ScheduledNotification(id, stored.Channel, stored.Title, stored.Text, fire));
            }
        }
    }

    private SortedSet<int> Ids => ids ??= ReadIds();

    private SortedSet<int> ReadIds()
    {
        var found = new SortedSet<int>();
        foreach (var e in Store.Entries())
        {
            if (e.Key.StartsWith(NOTIFICATION_PREFIX, StringComparison.Ordinal) && !e.Key.StartsWith(CHANNEL_PREFIX, StringComparison.Ordinal)
                && int.TryParse(e.Key.AsSpan(NOTIFICATION_PREFIX.Length), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var id)
                && Key(id) == e.Key)
                found.Add(id);
        }
        return found;
    }

    // A record with a part missing, or a time that does not read, is no record.
    private StoredNotification? Read(int id) =>
        Parse(Store.GetString(Key(id), ""), NotificationJson.Default.StoredNotification) is { Channel: not null, Title: not null, Text: not null } n
            && StoredDate.TryParse(n.FireTime, out _)
            ? n
            : null;

    private static DateTime FireTime(StoredNotification n) => StoredDate.TryParse(n.FireTime, out var t) ? t : default;

    private StoredChannel? ReadChannel(string? id) =>
        id == null ? null : Parse(Store.GetString(CHANNEL_PREFIX + id, ""), NotificationJson.Default.StoredChannel);

    private void Write(int id, StoredNotification n) =>
        Store.SetString(Key(id), JsonSerializer.Serialize(n, NotificationJson.Default.StoredNotification));

    private static string Key(int id) => NOTIFICATION_PREFIX + id.ToString(CultureInfo.InvariantCulture);

    private static T? Parse<T>(string text, System.Text.Json.Serialization.Metadata.JsonTypeInfo<T> info) where T : class
    {
        if (text.Length == 0)
            return null;
        try
        {
            return JsonSerializer.Deserialize(text, info);
        }
        catch (JsonException)
        {
            return null;
        }
    }
}

internal sealed record StoredChannel(
    [property: JsonPropertyName("id")] string Id,
    [property: JsonPropertyName("name")] string Name,
    [property: JsonPropertyName("description")] string Description,
    [property: JsonPropertyName("importance")] int Importance);

internal sealed record StoredNotification(
    [property: JsonPropertyName("channel")] string Channel,
    [property: JsonPropertyName("title")] string Title,
    [property: JsonPropertyName("text")] string Text,
    [property: JsonPropertyName("fireTime")] string FireTime,
    [property: JsonPropertyName("shown")] bool Shown);

[JsonSourceGenerationOptions(WriteIndented = false)]
[JsonSerializable(typeof(StoredChannel))]
[JsonSerializable(typeof(StoredNotification))]
internal sealed partial class NotificationJson : JsonSerializerContext;
