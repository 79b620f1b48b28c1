namespace Shell.Core;

/// <summary>Callback with one value; the handler of delayed calls and list callbacks.</summary>
public delegate void EventHandler(object? sender);
