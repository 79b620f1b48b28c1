using Engine.Rendering;
using Shell.Util;

namespace Shell.Ui;

/// <summary>
/// The colours screens share, as widget tints and as the labels' inline colour codes ("[rrggbb]" … "[-]"), and the
/// tables that give an item quality its colour. Stateless.
/// </summary>
public static class ColorConfig
{
    public const string MiniumString = "[4a190a]";
    public const string PurpleString = "[8765CC]";
    public const string GrayString = "[414141]";
    public const string GrayString2 = "[999999]";
    public const string RedString = "[CB1708]";
    public const string GreenString = "[3CFD00]";
    public const string OrangeString = "[FB893D]";
    public const string BlueString = "[3EACE6]";
    public const string WhiteString = "[ffffff]";
    public const string BlackString = "[000000]";
    public const string YellowString = "[FFD502]";
    public const string PrupleRedString = "[FF219D]";

    /// <summary>Ends a coloured run of a label.</summary>
    public const string EndColor = "[-]";

    public static readonly Color32 Minium = Rgba(0.509f, 0.235f, 0.078f, 1f);
    public static readonly Color32 DarkGreen = Rgba(0f, 0.4f, 0f, 1f);
    public static readonly Color32 Purple = Rgba(0.5294f, 0.396f, 0.8f, 1f);
    public static readonly Color32 Gray = Rgba(0.5f, 0.5f, 0.5f, 1f);
    public static readonly Color32 Red = Rgba(0.796f, 0.09f, 0.0314f, 1f);
    public static readonly Color32 Green = Rgba(0.2353f, 0.9921f, 0f, 1f);
    public static readonly Color32 Orange = Rgba(0.9843f, 0.5372f, 0.2392f, 1f);
    public static readonly Color32 Blue = Rgba(0.2431f, 0.6745f, 0.902f, 1f);
    public static readonly Color32 White = Rgba(1f, 1f, 1f, 1f);
    public static readonly Color32 Black = Rgba(0f, 0f, 0f, 1f);
    public static readonly Color32 Yellow = Rgba(1f, 0.8353f, 0.0078f, 1f);
    public static readonly Color32 PrupleRed = Rgba(0.941f, 0.1294f, 0.6157f, 1f);

    /// <summary>Quality colours: qualities 1 to 7 are the first seven, every other quality the eighth.</summary>
    public static readonly IReadOnlyList<Color32> Qulity = [White, Green, Blue, Purple, Orange, Red, PrupleRed, Yellow, Black];

    /// <summary>The code strings of <see cref="Qulity"/>, in the same order.</summary>
    public static readonly IReadOnlyList<string> QulityStr =
        [WhiteString, GreenString, BlueString, PurpleString, OrangeString, RedString, PrupleRedString, YellowString, BlackString];

    public static readonly IReadOnlyList<string> TresureStoneColorStr = ["", YellowString, YellowString, YellowString];

    private const int OtherQuality = 7;

    public static Color32 GetColor(int quality) => Qulity[Entry(quality)];

    public static string GetColorStr(int quality) => QulityStr[Entry(quality)];

    /// <summary><paramref name="text"/> in <paramref name="color"/> (a code string); unchanged when the colour is empty.</summary>
    public static string FormatText(string text, string? color) => string.IsNullOrEmpty(color) ? text : color + text + EndColor;

    /// <summary>An attribute line: its name in the minium colour, its value in black.</summary>
    public static string GetAttribute(string name, string value) => MiniumString + name + BlackString + value;

    /// <summary>Every treasure stone type is shown in yellow, whatever <see cref="TresureStoneColorStr"/> holds for it.</summary>
    public static string GetTresureStoneColorStr(int type) => YellowString;

    /// <summary>The table index of a quality. A negative quality is a data fault: it is logged and shown like 0.</summary>
    private static int Entry(int quality)
    {
        if (quality < 0) Logger.Log("Quality " + quality + " is outside the quality colours; shown as quality 0");
        return quality is >= 1 and <= 7 ? quality - 1 : OtherQuality;
    }

    private static Color32 Rgba(float r, float g, float b, float a) => new(Channel(r), Channel(g), Channel(b), Channel(a));

    private static byte Channel(float value) => (byte)MathF.Round(Math.Clamp(value, 0f, 1f) * 255f);
}
