namespace Shell.Core;

/// <summary>Callback without arguments; the handler of timers.</summary>
public delegate void VoidEventHandler();
