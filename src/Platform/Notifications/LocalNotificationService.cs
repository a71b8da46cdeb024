using System.Globalization;
using Fletchline.Engine;

namespace Fletchline.Platform;

/// <summary>
/// The device's local-notification service. A phone shows its reminders after the game has closed;
/// on a desktop no process is left to deliver them, and an operating-system timer or autostart entry
/// would change the player's system for a call the game never makes by itself. So channels and
/// pending notifications are kept in memory, and every registration and schedule is one info line
/// in the log. The local time comes from <see cref="Clock"/>, which tests set.
/// </summary>
public sealed class LocalNotificationService : Component
{
    private readonly List<NotificationChannel> _channels = new();
    private readonly List<PendingNotification> _pending = new();
    private int _nextId = 1;

    /// <summary>The local date and time; the machine's clock when unset.</summary>
    public Func<DateTime>? Clock { get; set; }

    public DateTime LocalNow => Clock?.Invoke() ?? DateTime.Now;

    public bool IsInitialized { get; private set; }

    public IReadOnlyList<NotificationChannel> Channels => _channels;

    public IReadOnlyList<PendingNotification> Pending => _pending;

    /// <summary>Registers the channels (a channel registered again keeps one entry) and starts the service.</summary>
    public void Initialize(IReadOnlyList<NotificationChannel> channels)
    {
        ArgumentNullException.ThrowIfNull(channels);
        for (int k = 0; k < channels.Count; k++)
        {
            var channel = channels[k];
            if (channel is null)
            {
                continue;
            }

            _channels.RemoveAll(c => c.Id == channel.Id);
            _channels.Add(channel);
            Log.Info($"Notifications: channel '{channel.Id}' ({channel.Name}: {channel.Description}) registered");
        }

        IsInitialized = true;
    }

    /// <summary>A blank notification to fill in; none before the service has started.</summary>
    public LocalNotification? CreateNotification() => IsInitialized ? new LocalNotification() : null;

    /// <summary>Puts a notification on the pending list and returns its entry.</summary>
    public PendingNotification? Schedule(LocalNotification notification)
    {
        if (notification is null || !IsInitialized)
        {
            return null;
        }

        var entry = new PendingNotification(_nextId++, notification);
        _pending.Add(entry);
        Log.Info(string.Create(
            CultureInfo.InvariantCulture,
            $"Notifications: '{notification.Title}' scheduled on '{notification.Group}' for {notification.DeliveryTime:yyyy-MM-dd HH:mm:ss}"));
        return entry;
    }

    public bool Cancel(PendingNotification entry) => entry is not null && _pending.Remove(entry);

    /// <summary>Drops every pending notification.</summary>
    public void CancelAll()
    {
        if (_pending.Count > 0)
        {
            Log.Info($"Notifications: {_pending.Count} pending cancelled");
        }

        _pending.Clear();
    }
}
