/// <summary>An event alarm at a fixed local date and time; the defaults (day 0, hour 24) are no date and are skipped.</summary>
public sealed class NotificationEvent
{
    public string title = "amberPike_notification_title";
    public string body = "amberPike_notification_body";
    public int year;
    public int month;
    public int day;
    public int hours = 24;
    public int minutes = 30;
    public int seconds;

    /// <summary>The local date and time, or none when the record holds no valid calendar date and time of day.</summary>
    public DateTime? When()
    {
        if (year is < 1 or > 9999 || month is < 1 or > 12 || day < 1 || day > DateTime.DaysInMonth(year, month)
            || hours is < 0 or > 23 || minutes is < 0 or > 59 || seconds is < 0 or > 59)
        {
            return null;
        }

        return new DateTime(year, month, day, hours, minutes, seconds, DateTimeKind.Local);
    }
}
