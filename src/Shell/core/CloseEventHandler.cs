namespace Shell.Core;

/// <summary>Told how an alert was closed.</summary>
public delegate void CloseEventHandler(uint detail);
