using System.Numerics;

namespace Widgets;

/// <summary>
/// One rasterised glyph at one pixel size: where it sits in its atlas page and how it stands on the baseline
/// (<see cref="Left"/> and <see cref="Top"/> in pixels from the pen position, y up). Blank glyphs have no page.
/// </summary>
public readonly record struct Glyph(UiTexture? Page, Vector2 UvTopLeft, Vector2 UvBottomRight, int Left, int Top, int Width, int Height, float Advance);
