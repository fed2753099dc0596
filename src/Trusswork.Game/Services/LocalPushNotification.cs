using Trusswork.Engine;
using Trusswork.Engine.Platform;
using Trusswork.Game.Core;
using Trusswork.Game.League;

namespace Trusswork.Game.Services;

/// <summary>
/// Schedules one reminder for the next day, once per start of the game, after the SDK started with analytics
/// consent: on the first day the first-day message for 13 o'clock tomorrow, later one of three evening messages
/// for 18 o'clock tomorrow. A reminder still pending is left as it is.
/// </summary>
public sealed class LocalPushNotification : Singleton<LocalPushNotification>
{
    public const int notificationID = 10000;
    public const string CHANNEL_ID = "channel_id";
    public const string CHANNEL_NAME = "Default_Channel";
    public const string CHANNEL_DESCRIPTION = "Generic notifications";

    /// <summary>The default importance of a channel.</summary>
    public const int CHANNEL_IMPORTANCE = 3;

    public const string notificationTitle = "p_title_0";
    public const string notificationBody = "p_body_0";
    public const string notificationTitle_0 = "p_title_1";
    public const string notificationBody_0 = "p_body_1";
    public const string notificationTitle_1 = "p_title_2";
    public const string notificationBody_1 = "p_body_2";
    public const string notificationTitle_2 = "p_title_3";
    public const string notificationBody_2 = "p_body_3";

    /// <summary>Hours from today's midnight to the evening reminder (18 o'clock tomorrow) and the first day's (13 o'clock tomorrow).</summary>
    public const int EVENING_HOURS = 42;
    public const int FIRST_DAY_HOURS = 37;

    /// <summary>The notification service; the scene's unless one is handed down.</summary>
    public LocalNotificationService? service;

    public LeaderBoardControl? board;

    internal Random random = new();

    private LocalNotificationService Service => service ??= Game.LocalNotificationService;

    private DateTime Now => Runtime.Platform.LocalClock.Now;

    protected override void Start() => Game.MonetisationSdk.SubscribeInitFinished(PloverInited);

    public void PloverInited(SdkInitResult result)
    {
        if (!result.analyticsConsent)
            return;
        Service.RegisterChannel(CHANNEL_ID, CHANNEL_NAME, CHANNEL_DESCRIPTION, CHANNEL_IMPORTANCE);
        PushNot();
    }

    public void PushNot()
    {
        var (title, body, hours) = Choose();
        var status = Service.CheckStatus(notificationID);
        if (status is NotificationStatus.Scheduled || !Enum.IsDefined(status))
            return;
        Service.CancelAll();
        var sdk = Game.MonetisationSdk;
        Service.Send(new ScheduledNotification(notificationID, CHANNEL_ID, sdk.Translate(title), sdk.Translate(body), StoredDate.Add(Now, TimeSpan.FromHours(hours))));
    }

    /// <summary>The message and its delay in hours: the first-day one, or from the second day (and in the cohort without a league) an evening one.</summary>
    public (string Title, string Body, int Hours) Choose()
    {
        var loginDay = (board ?? Game.LeaderBoardControl).GetLoginDay();
        if (ABTest.IsCOUNTER_C13() || loginDay != 0)
        {
            var (title, body) = random.Next(4) switch
            {
                0 => (notificationTitle, notificationBody),
                1 => (notificationTitle_1, notificationBody_1),
                _ => (notificationTitle_0, notificationBody_0),
            };
            return (title, body, EstimeHoursEvening());
        }
        return (notificationTitle_2, notificationBody_2, EstimeHours());
    }

    public int EstimeHoursEvening() => EVENING_HOURS - Now.Hour;

    public int EstimeHours() => FIRST_DAY_HOURS - Now.Hour;
}
