namespace Shell.Core;

/// <summary>Per-frame handler; receives the scaled frame time in seconds.</summary>
public delegate void UpdateHandler(float deltaTime);
