namespace Fletchline.Platform;

/// <summary>A scheduled notification waiting for its time.</summary>
public sealed class PendingNotification
{
    internal PendingNotification(int id, LocalNotification notification)
    {
        Id = id;
        Notification = notification;
    }

    public int Id { get; }

    public LocalNotification Notification { get; }

    /// <summary>Schedule it again when the game comes back to the foreground.</summary>
    public bool Reschedule { get; set; }
}
