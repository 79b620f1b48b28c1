namespace Shell.Core;

/// <summary>Callback with an event type and a payload; renderer and popup button events.</summary>
public delegate void TypeEventHandler(string type, object? data);
