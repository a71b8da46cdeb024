using Fletchline.Engine;
using Fletchline.Platform;

/// <summary>
/// Registers the game's notification channels on its first frame and, when asked, schedules the
/// reminders of its records: retention reminders a set time after now, event alarms at fixed dates,
/// and claim-reward reminders on days after today. Scheduling again first cancels what was scheduled
/// before, so the plan is never doubled. Nothing in the game schedules by itself.
/// </summary>
public sealed class NotificationManager : Singleton<NotificationManager>
{
    public const string ChannelId = "game_channel0";
    public const string ReminderChannelId = "reminder_channel1";
    public const string NewsChannelId = "news_channel2";

    public NotificationClaimRewardReminder claimRewardReminder = new();
    public List<NotificationAfterClosed> notificationsAfterClosed = new();
    public List<NotificationEvent> notificationEvents = new();

    [NonContent]
    public LocalNotificationService? manager;

    public string retentionIconName = "icon_0";
    public string retentionLargeIconName = "icon_1";
    public string eventIconName = "alarm";
    public string eventLargeIconName = "icon_1";

    // Content names only game and engine types, so the platform's service is added here when the
    // scene did not put one on this object.
    protected override void OnCreate() => manager = GetComponent<LocalNotificationService>() ?? SceneObject.AddComponent<LocalNotificationService>();

    protected override void OnStart()
    {
        if (manager == null)
        {
            Log.Warning($"NotificationManager on '{Name}': no LocalNotificationService on its object; no channel is registered");
            return;
        }

        manager.Initialize(new[]
        {
            new NotificationChannel(ChannelId, "Game Alerts", "Game notifications"),
            new NotificationChannel(NewsChannelId, "News", "News and Events"),
            new NotificationChannel(ReminderChannelId, "Reminders", "Reminders"),
        });
    }

    /// <summary>Schedules the whole plan of the records, after cancelling what was scheduled before.</summary>
    public void ScheduleCurrentNotifications()
    {
        if (manager == null)
        {
            Log.Warning($"NotificationManager on '{Name}': no LocalNotificationService; nothing is scheduled");
            return;
        }

        manager.CancelAll();
        var now = manager.LocalNow;
        if (notificationsAfterClosed is not null)
        {
            for (int k = 0; k < notificationsAfterClosed.Count; k++)
            {
                var r = notificationsAfterClosed[k];
                if (r is not null)
                {
                    RetentionReminderTest(r.title, r.body, now + new TimeSpan(r.hours, r.minutes, r.seconds));
                }
            }
        }

        if (notificationEvents is not null)
        {
            for (int k = 0; k < notificationEvents.Count; k++)
            {
                var e = notificationEvents[k];
                if (e is null)
                {
                    continue;
                }

                if (e.When() is { } when)
                {
                    EventAlarmTest(e.title, e.body, when);
                }
                else
                {
                    Log.Once($"notification-date:{InstanceId}:{k}", LogLevel.Warning, $"NotificationManager on '{Name}': notificationEvents[{k}] ('{e.title}') has no valid date and time ({e.year}-{e.month}-{e.day} {e.hours}:{e.minutes}:{e.seconds}); skipped");
                }
            }
        }

        ScheduleClaimRewardReminders(now);
    }

    public void RetentionReminderTest(string title, string body, DateTime deliveryTime) =>
        SendNotification(title, body, deliveryTime, null, false, ReminderChannelId, retentionIconName, retentionLargeIconName);

    public void EventAlarmTest(string title, string body, DateTime deliveryTime) =>
        SendNotification(title, body, deliveryTime, null, false, ChannelId, eventIconName, eventLargeIconName);

    /// <summary>Fills a new notification from the service and schedules it; nothing when the service gives none.</summary>
    public void SendNotification(string title, string body, DateTime deliveryTime, int? badgeNumber, bool reschedule, string channelId, string smallIcon, string largeIcon)
    {
        var notification = manager?.CreateNotification();
        if (notification is null)
        {
            return;
        }

        notification.Title = title;
        notification.Body = body;
        notification.Group = string.IsNullOrEmpty(channelId) ? ChannelId : channelId;
        notification.DeliveryTime = deliveryTime;
        notification.SmallIcon = smallIcon;
        notification.LargeIcon = largeIcon;
        if (badgeNumber is { } badge)
        {
            notification.BadgeNumber = badge;
        }

        var pending = manager!.Schedule(notification);
        if (pending is not null)
        {
            pending.Reschedule = reschedule;
        }
    }

    private void ScheduleClaimRewardReminders(DateTime now)
    {
        var plan = claimRewardReminder;
        if (plan is null || !plan.isActive)
        {
            return;
        }

        var days = plan.randomizeDays ? plan.GetRandomDaysAfterClose() : plan.guaranteedDaysAfterClose;
        if (days is null)
        {
            return;
        }

        var baseTime = now.Date + new TimeSpan(plan.hours, plan.minutes, plan.seconds);
        for (int k = 0; k < days.Count; k++)
        {
            int d = days[k];
            if (d < 0 || (d == 0 && now > baseTime))
            {
                continue;
            }

            EventAlarmTest(plan.title, plan.body, baseTime.AddDays(d));
        }
    }
}
