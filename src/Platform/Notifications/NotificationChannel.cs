namespace Fletchline.Platform;

/// <summary>A channel notifications are grouped under: its identifier, shown name and description.</summary>
public sealed record NotificationChannel(string Id, string Name, string Description);
