namespace Shell.Core;

/// <summary>Callback with a sender and a payload.</summary>
public delegate void DataEventHandler(object? sender, object? data);
