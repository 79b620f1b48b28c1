/*
 * Gives callers one shared spelling for each font name.
 */
namespace Shell.Core;

/// <summary>Font names.</summary>
public static class FontConfig
{
    public const string FONT_MSYH = "msyh";
    public const string FONT_PY = "py";
}
