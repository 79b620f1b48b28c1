namespace Widgets.Clips;

/// <summary>An event placed in a clip: at <see cref="Time"/> the receivers on the animator's object get <see cref="Function"/> with <see cref="Data"/>.</summary>
public sealed record ClipEvent(float Time, string Function, string Data);
