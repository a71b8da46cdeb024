/// <summary>A retention reminder: sent this long after the moment of scheduling.</summary>
public sealed class NotificationAfterClosed
{
    public string title = "amberPike_notification_title";
    public string body = "amberPike_notification_body";
    public int hours = 24;
    public int minutes = 30;
    public int seconds;
}
