namespace Shell.Core;

/// <summary>Callback with an event type, a sender and a payload.</summary>
public delegate void DataTypeEventHandler(string type, object? sender, object? data);
