/*
 * Checks the reminder that the game schedules when it starts: its message, its time, and what
 * becomes of it at later starts or while the game runs. Start builds a headless game on the folder
 * shared within one test, so several starts act as one player coming back on different days.
 * Service, Reminder and T read from the game started last, through the field current. Where a test
 * starts twice, the first game is disposed before the second opens the folder.
 */
using Trusswork.Engine;
using Trusswork.Engine.Platform;
using Trusswork.Game.League;
using Trusswork.Game.Scenes;
using Trusswork.Game.Services;
using Trusswork.Game.Tests.Flow;

namespace Trusswork.Game.Tests.Services;

public sealed class LocalPushNotificationTests : IDisposable
{
    /// <summary>
    /// The uneven minutes and seconds show that scheduling replaces the hour only: 9:41:27 leads to
    /// 13:41:27 or 18:41:27 on the next day.
    /// </summary>
    private static readonly DateTime Morning = new(2026, 6, 1, 9, 41, 27, DateTimeKind.Local);

    private readonly string dir = Directory.CreateTempSubdirectory("trusswork-reminder-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    // The game started last; each start plays on the same data folder as the one before.
    private HeadlessGame? current;

    private LocalNotificationService Service => current!.Game.LocalNotificationService;

    private ScheduledNotification? Reminder => Service.Get(LocalPushNotification.notificationID);

    /// <summary>
    /// The clock and any seeded values must be in place before the game starts, because the
    /// reminder is read and scheduled during the start.
    /// </summary>
    private HeadlessGame Start(DateTime now, string? cohort = null, Action<HeadlessHost>? seed = null, bool statistics = true)
    {
        return current = new HeadlessGame(dir, cohort: cohort, beforeStart: host =>
        {
            host.LocalClock.Now = now;
            seed?.Invoke(host);
        }, statistics: statistics);
    }

    private string T(string key) => current!.Game.MonetisationSdk.Translate(key);

    [Fact]
    public void On_the_first_day_the_reminder_is_the_first_day_message_for_13_oclock_tomorrow()
    {
        using var game = Start(Morning);

        var reminder = Reminder!;
        Assert.Equal(LocalPushNotification.CHANNEL_ID, reminder.Channel);
        Assert.Equal(T("p_title_3"), reminder.Title);
        Assert.Equal(T("p_body_3"), reminder.Text);
        Assert.Equal(new DateTime(2026, 6, 2, 13, 41, 27, DateTimeKind.Local), reminder.FireTime);
        Assert.Equal(NotificationStatus.Scheduled, Service.CheckStatus(LocalPushNotification.notificationID));
        Assert.True(Service.IsChannelRegistered(LocalPushNotification.CHANNEL_ID));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("COUNTER_C13")]
    public void From_the_second_day_and_in_the_cohort_without_a_league_an_evening_message_is_set_for_18_oclock_tomorrow(string? cohort)
    {
        // This start leaves a reminder for 2 June at 13:41:27. Both later starts fall after it, on
        // 3 June at 9:41:27 without a cohort and on 2 June at 14:41:27 with one; a reminder still
        // pending would be left alone.
        using (Start(Morning))
        {
        }
        // The first reminder was delivered in the meantime.
        using var game = Start(cohort == null ? Morning.AddDays(2) : Morning.AddDays(1).AddHours(5), cohort);

        var reminder = Reminder!;
        // The message is drawn at random, so any of the three will do, but title and body must
        // belong to the same set.
        var sets = new[] { ("p_title_0", "p_body_0"), ("p_title_1", "p_body_1"), ("p_title_2", "p_body_2") };
        Assert.Contains((reminder.Title, reminder.Text), sets.Select(s => (T(s.Item1), T(s.Item2))));
        var day = game.Host.LocalClock.Now.Date.AddDays(1);
        Assert.Equal(day.AddHours(18).AddMinutes(41).AddSeconds(27), reminder.FireTime);
    }

    [Fact]
    public void The_middle_evening_message_is_drawn_twice_as_often_as_each_other()
    {
        using (Start(Morning))
        {
        }
        using var game = Start(Morning.AddDays(3));
        var push = game.Game.LocalPushNotification;
        // A fixed seed makes the draws repeat from run to run. At odds of 1:2:1, 4000 draws should
        // give about 1000, 2000 and 1000, and the ranges allow 150 or 200 either way.
        push.random = new Random(11);

        var counts = Enumerable.Range(0, 4000).Select(_ => push.Choose().Title).GroupBy(t => t).ToDictionary(g => g.Key, g => g.Count());

        Assert.Equal(3, counts.Count);
        Assert.InRange(counts[LocalPushNotification.notificationTitle], 850, 1150);
        Assert.InRange(counts[LocalPushNotification.notificationTitle_0], 1800, 2200);
        Assert.InRange(counts[LocalPushNotification.notificationTitle_1], 850, 1150);
    }

    [Fact]
    public void A_second_start_the_same_day_leaves_the_pending_reminder_as_it_is()
    {
        ScheduledNotification first;
        using (Start(Morning))
            first = Reminder!;

        // At 14:41:27 on 1 June the reminder for the next day is still ahead, so this start must
        // not move it or draw another message.
        using var again = Start(Morning.AddHours(5));

        Assert.Equal(first, Reminder);
    }

    [Fact]
    public void A_delivered_reminder_is_replaced_at_the_next_start()
    {
        using (Start(Morning))
        {
        }

        // This start is on 2 June at 15:41:27, two hours after the first reminder fell due, so the
        // new one goes to the following evening.
        using var later = Start(Morning.AddDays(1).AddHours(6));

        Assert.Equal(new DateTime(2026, 6, 3, 18, 41, 27, DateTimeKind.Local), Reminder!.FireTime);
        Assert.Equal(NotificationStatus.Scheduled, Service.CheckStatus(LocalPushNotification.notificationID));
    }

    [Fact]
    public void Without_analytics_consent_no_channel_is_registered_and_nothing_is_scheduled()
    {
        // The player said no to sharing statistics when asked at the first start.
        using var game = Start(Morning, statistics: false);

        Assert.Null(Reminder);
        Assert.False(Service.IsChannelRegistered(LocalPushNotification.CHANNEL_ID));
        Assert.Equal(NotificationStatus.Undetermined, Service.CheckStatus(LocalPushNotification.notificationID));
    }

    [Fact]
    public void A_reminder_that_falls_due_while_the_game_runs_is_shown_on_the_desktop_once()
    {
        using var game = Start(Morning);
        var due = Reminder!;

        // The clock first stops five seconds short, and running two seconds does not reach the due
        // time. One second past it the reminder is shown, and five minutes later the mark of
        // delivery keeps it from showing again.
        game.Host.LocalClock.Now = due.FireTime.AddSeconds(-5);
        game.Host.Seconds(2);
        Assert.Empty(game.Host.Notifications.Shown);

        game.Host.LocalClock.Now = due.FireTime.AddSeconds(1);
        game.Host.Seconds(2);
        game.Host.LocalClock.Now = due.FireTime.AddMinutes(5);
        game.Host.Seconds(2);

        Assert.Equal([due], game.Host.Notifications.Shown);
        Assert.Equal(NotificationStatus.Delivered, Service.CheckStatus(LocalPushNotification.notificationID));
    }

    [Fact]
    public void A_reminder_that_fell_due_while_the_game_was_closed_is_not_shown_when_it_starts()
    {
        using (Start(Morning))
        {
        }

        // The reminder fell due on 2 June and this start is on 3 June. It is replaced by a new one
        // for the next day, so nothing is due while the game runs.
        using var later = Start(Morning.AddDays(2));
        later.Host.Seconds(2);

        Assert.Empty(later.Host.Notifications.Shown);
    }

    /// <summary>
    /// The three cases break at different depths: text that is not JSON, an object lacking fields,
    /// and a complete object whose time is no date.
    /// </summary>
    [Theory]
    [InlineData("{not json")]
    [InlineData("{\"channel\":\"channel_id\",\"title\":\"t\"}")]
    [InlineData("{\"channel\":\"channel_id\",\"title\":\"t\",\"text\":\"b\",\"fireTime\":\"tomorrow\",\"shown\":false}")]
    public void An_unreadable_stored_reminder_counts_as_none_and_a_new_one_is_scheduled(string stored)
    {
        // The seed sits under the reminder's own key before the start. Had it been taken for a
        // pending reminder, no new one would have been scheduled.
        using var game = Start(Morning, seed: host => host.Runtime.Store.SetString("NOTIF_10000", stored));

        Assert.Equal(new DateTime(2026, 6, 2, 13, 41, 27, DateTimeKind.Local), Reminder!.FireTime);
    }

    [Fact]
    public void A_notification_is_refused_on_a_channel_never_registered_and_reported_unavailable_if_its_channel_goes()
    {
        using var game = Start(Morning);
        // The channel "other" was not registered, so Send answers false and stores nothing under
        // id 7.
        var note = new ScheduledNotification(7, "other", "t", "b", Morning.AddHours(1));

        Assert.False(Service.Send(note));
        Assert.Null(Service.Get(7));

        // Only the channel's registration goes; the reminder itself stays stored, which is why the
        // status is Unavailable and not Undetermined.
        game.Host.Runtime.Store.DeleteKey(LocalNotificationService.CHANNEL_PREFIX + LocalPushNotification.CHANNEL_ID);
        Assert.Equal(NotificationStatus.Unavailable, Service.CheckStatus(LocalPushNotification.notificationID));
    }

    [Fact]
    public void The_login_day_the_reminder_asks_counts_from_the_first_start_kept_by_the_league()
    {
        using (Start(Morning))
        {
        }
        // The start is on 6 June at 8:41:27, four days and 23 hours after the first. The login day
        // counts full days passed, so it is 4, although five calendar days lie between the dates.
        using var later = Start(Morning.AddDays(5).AddHours(-1));

        Assert.Equal(4, current!.Game.LeaderBoardControl.GetLoginDay());
    }
}
