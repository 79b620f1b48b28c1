using System.Numerics;
using Engine.Rendering;
using ScriptBinding;

namespace Shell.Script;

/// <summary>
/// Makes and reads the engine's small value types (colours, vectors) for scripts, which receive them as opaque
/// values: the binding passes structs by value and cannot export their members.
/// </summary>
[ScriptExport]
public static class ScriptValues
{
    /// <summary>A colour from 0–255 channels; alpha 255 when left out.</summary>
    [ScriptMember]
    public static Color32 Color(int r, int g, int b) => Color(r, g, b, 255);

    [ScriptMember]
    public static Color32 Color(int r, int g, int b, int a) => new(Channel(r), Channel(g), Channel(b), Channel(a));

    /// <summary>"RRGGBBAA" in upper-case hexadecimal.</summary>
    [ScriptMember]
    public static string ColorHex(Color32 color) => $"{color.R:X2}{color.G:X2}{color.B:X2}{color.A:X2}";

    [ScriptMember]
    public static Vector3 Vector3(double x, double y, double z) => new((float)x, (float)y, (float)z);

    [ScriptMember]
    public static Vector2 Vector2(double x, double y) => new((float)x, (float)y);

    [ScriptMember]
    public static double X(object value) => value switch { System.Numerics.Vector3 v => v.X, System.Numerics.Vector2 v => v.X, _ => 0 };

    [ScriptMember]
    public static double Y(object value) => value switch { System.Numerics.Vector3 v => v.Y, System.Numerics.Vector2 v => v.Y, _ => 0 };

    [ScriptMember]
    public static double Z(object value) => value is System.Numerics.Vector3 v ? v.Z : 0;

    private static byte Channel(int value) => (byte)Math.Clamp(value, 0, 255);
}
