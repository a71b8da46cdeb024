namespace Fletchline.Platform;

/// <summary>One local notification to schedule: what it says, its group and icons, and when it is due (local time).</summary>
public sealed class LocalNotification
{
    public string Title { get; set; } = "";

    public string Body { get; set; } = "";

    /// <summary>The channel it goes to.</summary>
    public string Group { get; set; } = "";

    public DateTime DeliveryTime { get; set; }

    public string SmallIcon { get; set; } = "";

    public string LargeIcon { get; set; } = "";

    /// <summary>The number on the app's icon, when given.</summary>
    public int? BadgeNumber { get; set; }
}
