namespace Shell.Core;

/// <summary>Observer of a model or message-manager notification; receives the notification's data.</summary>
public delegate void NotificationObserver(object? data);
