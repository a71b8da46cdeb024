/*
 * Checks which notifications NotificationManager hands to LocalNotificationService, and for when.
 * Both components sit on one object whose clock reads a field of the test, so delivery times can
 * be worked out exactly. A test fills the manager's reminder or event lists, calls
 * ScheduleCurrentNotifications and then inspects the service's pending entries and the log.
 */
using Fletchline.Engine;
using Fletchline.Platform;

namespace Fletchline.Game.Tests.Feedback;

/// <summary>The notification plan scheduled on a fixed local clock.</summary>
public sealed class NotificationTests : FeedbackFixture
{
    private readonly NotificationManager _game;
    private readonly LocalNotificationService _service;
    private DateTime _now = new(2025, 3, 14, 10, 0, 0);

    public NotificationTests()
    {
        var obj = new SceneObject("Notifications");
        // Kept inactive while the components are added, so neither wakes before the service has
        // its fixed clock and its partner beside it.
        obj.SetActive(false);
        _service = obj.AddComponent<LocalNotificationService>();
        // The lambda reads the field at each call, so a test can still move the time after
        // construction.
        _service.Clock = () => _now;
        _game = obj.AddComponent<NotificationManager>();
        obj.SetActive(true);
        // The channels are registered during this first frame, before a test schedules on them.
        Steps(1);
    }

    private List<LocalNotification> Pending => _service.Pending.Select(p => p.Notification).ToList();

    [Fact]
    public void TheChannelsAreRegisteredOnTheFirstFrameInTheirOrder()
    {
        Assert.Equal(new[] { "game_channel0", "news_channel2", "reminder_channel1" }, _service.Channels.Select(c => c.Id));
        Assert.Equal("Game Alerts", _service.Channels[0].Name);
    }

    [Fact]
    public void ARetentionReminderWithTheDefaultsComesTheNextDayHalfAnHourLater()
    {
        _game.notificationsAfterClosed.Add(new NotificationAfterClosed());
        // Drops the lines logged during setup, so the scheduling line is the only Info line left.
        Logs.Clear();
        _game.ScheduleCurrentNotifications();
        Assert.Equal("Notifications: 'amberPike_notification_title' scheduled on 'reminder_channel1' for 2025-03-15 10:30:00", Assert.Single(Logs.At(LogLevel.Info)));
        var n = Assert.Single(Pending);
        // 10:00 plus one day and 30 minutes is 10:30 on the next day.
        Assert.Equal(new DateTime(2025, 3, 15, 10, 30, 0), n.DeliveryTime);
        Assert.Equal(("reminder_channel1", "icon_0", "icon_1"), (n.Group, n.SmallIcon, n.LargeIcon));
        Assert.False(_service.Pending[0].Reschedule);
    }

    [Theory]
    // now (hour), claim-reward days, delivery days after the 14th
    [InlineData(9, new[] { 0, 2 }, new[] { 0, 2 })]
    [InlineData(13, new[] { 0, 2 }, new[] { 2 })]
    [InlineData(9, new[] { -1, 1 }, new[] { 1 })]
    public void ClaimRewardRemindersComeAtTheirTimeOnTheirDaysAndToday(int hour, int[] days, int[] expected)
    {
        _now = new DateTime(2025, 3, 14, hour, 0, 0);
        _game.claimRewardReminder = new NotificationClaimRewardReminder { isActive = true, guaranteedDaysAfterClose = days.ToList() };
        _game.ScheduleCurrentNotifications();
        // Rewards come at 12:30. At 9:00 today's is still ahead and day 0 counts; at 13:00 it has
        // passed and is left out, as is day -1. The remaining days keep their order.
        Assert.Equal(expected.Select(d => new DateTime(2025, 3, 14 + d, 12, 30, 0)), Pending.Select(n => n.DeliveryTime));
        Assert.All(Pending, n => Assert.Equal(("game_channel0", "alarm"), (n.Group, n.SmallIcon)));
    }

    [Fact]
    public void RandomDaysFollowTheGuaranteedOnesDistinctAndInRange()
    {
        var plan = new NotificationClaimRewardReminder { randomizeDays = true, guaranteedDaysAfterClose = new List<int> { 1, 3 } };
        var days = plan.GetRandomDaysAfterClose();
        Assert.Equal(new[] { 1, 3 }, days.Take(2));
        // Taking away the guaranteed 1 and 3 leaves five different drawn days.
        Assert.Equal(7, days.Distinct().Count());
        Assert.All(days.Skip(2), d => Assert.InRange(d, 1, 15));

        // Too few free days in the range: the guaranteed days alone.
        plan = new NotificationClaimRewardReminder { minMaxDaysAfterClose = new IntPair(1, 3), guaranteedDaysAfterClose = new List<int> { 1, 2 }, randomNotificationCount = 2 };
        // At most day 3 is still free while two random days are wanted, so none is drawn rather
        // than a part of them.
        Assert.Equal(new[] { 1, 2 }, plan.GetRandomDaysAfterClose());
    }

    [Fact]
    public void AnEventWithoutAValidDateIsSkippedWithOneLineAndTheRestIsScheduled()
    {
        _game.notificationEvents.Add(new NotificationEvent());
        _game.notificationEvents.Add(new NotificationEvent { year = 2025, month = 4, day = 1, hours = 9, minutes = 0 });
        _game.ScheduleCurrentNotifications();
        // The second pass meets the same undated event again, but must not log it again or double
        // the valid one.
        _game.ScheduleCurrentNotifications();
        Assert.Equal(new DateTime(2025, 4, 1, 9, 0, 0), Assert.Single(Pending).DeliveryTime);
        Assert.Single(Warnings, w => w.Contains("notificationEvents[0]", StringComparison.Ordinal));
    }

    [Fact]
    public void SchedulingAgainReplacesThePlanAndAnEmptyChannelGoesToTheGameChannel()
    {
        _game.notificationsAfterClosed.Add(new NotificationAfterClosed());
        _game.notificationsAfterClosed.Add(new NotificationAfterClosed { hours = 2 });
        _game.ScheduleCurrentNotifications();
        _game.ScheduleCurrentNotifications();
        // Two reminders scheduled twice leave two entries, not four.
        Assert.Equal(2, _service.Pending.Count);

        _game.SendNotification("t", "b", _now, 3, true, "", "s", "l");
        // A notification sent directly joins the plan at its end instead of replacing it.
        var last = _service.Pending[^1];
        Assert.Equal(("game_channel0", 3), (last.Notification.Group, last.Notification.BadgeNumber));
        Assert.True(last.Reschedule);
    }
}
