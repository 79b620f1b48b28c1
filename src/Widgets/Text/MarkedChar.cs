using Engine.Rendering;

namespace Widgets;

/// <summary>A character of a label after mark-up parsing, with the inline colour in force (none: the label's colour).</summary>
public readonly record struct MarkedChar(int Codepoint, Color32? Color);
