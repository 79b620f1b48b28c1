namespace Shell.Device;

/// <summary>What a scheduled notification shows: the icon resource, title and message, and whether the player may dismiss it.</summary>
public sealed record LocalNotification(string Icon, string Title, string Message, bool Sticky);
