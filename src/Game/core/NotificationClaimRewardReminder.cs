using Fletchline.Engine;

/// <summary>Claim-reward reminders at a time of day, on chosen days after scheduling and optionally on random ones.</summary>
public sealed class NotificationClaimRewardReminder
{
    public bool isActive;
    public List<int> guaranteedDaysAfterClose = new();
    public bool randomizeDays;
    public IntPair minMaxDaysAfterClose = new(1, 15);
    public int randomNotificationCount = 5;
    public string title = "amberPike_notification_title";
    public string body = "amberPike_notification_body";
    public int hours = 12;
    public int minutes = 30;
    public int seconds;

    /// <summary>
    /// The guaranteed days followed by <see cref="randomNotificationCount"/> distinct random days of the
    /// range; only the guaranteed days when the range has too few days left for them.
    /// </summary>
    public List<int> GetRandomDaysAfterClose()
    {
        var days = new List<int>(guaranteedDaysAfterClose ?? new List<int>());
        int min = minMaxDaysAfterClose.x;
        int max = minMaxDaysAfterClose.y;
        int inRange = 0;
        for (int k = 0; k < days.Count; k++)
        {
            if (days[k] >= min && days[k] <= max)
            {
                inRange++;
            }
        }

        int free = (max - min + 1) - inRange;
        if (randomNotificationCount <= 0 || free < randomNotificationCount)
        {
            return days;
        }

        int added = 0;
        while (added < randomNotificationCount)
        {
            int day = Rand.RangeInclusive(min, max);
            if (!days.Contains(day))
            {
                days.Add(day);
                added++;
            }
        }

        return days;
    }
}
