/*
 * Turns the text of a template field into a boxed value of the field's type. TryConvert picks a
 * branch by type and reports failure through its return value and a reason, not by throwing on
 * malformed text. Vectors and rotations go through TryParseFloats, with rotations then passing
 * through Euler, while colours go to TryColor and plain numbers to Convert.ChangeType. Parsing
 * uses the invariant culture, so the machine's locale does not change results. No state is kept
 * between calls.
 */
using System.Globalization;
using System.Numerics;
using Engine.Rendering;

namespace Engine.Assets.Templates;

/// <summary>Text-to-value conversion for template fields, by the field's type.</summary>
internal static class TemplateValues
{
    /// <summary>
    /// Commas separate numbers here, so "1,5" is two values and a fraction needs a point. The array
    /// is only complete when this returns true; a bad part leaves the later ones at 0.
    /// </summary>
    public static bool TryParseFloats(string text, int count, out float[] values)
    {
        var parts = text.Split([' ', '\t', ','], StringSplitOptions.RemoveEmptyEntries);
        values = new float[count];
        if (parts.Length != count) return false;
        for (var i = 0; i < count; i++)
        {
            if (!float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out values[i])) return false;
        }
        return true;
    }

    /// <summary>Converts <paramref name="text"/> to <paramref name="type"/>; on failure gives the reason.</summary>
    public static bool TryConvert(string text, Type type, out object? value, out string problem)
    {
        value = null;
        problem = "";
        // A nullable field converts as its underlying type, so int? takes the same path as int.
        var target = Nullable.GetUnderlyingType(type) ?? type;
        if (target == typeof(string)) { value = text; return true; }
        if (target == typeof(bool))
        {
            if (text is "true" or "1") { value = true; return true; }
            if (text is "false" or "0") { value = false; return true; }
            problem = $"'{text}' is not true or false";
            return false;
        }
        if (target.IsEnum)
        {
            // A number is accepted even when no member has that value; a name list such as "A, B"
            // passes only if the combined value is itself defined. Empty text fails TryParse
            // first, so text[0] is not reached.
            if (Enum.TryParse(target, text, ignoreCase: false, out var e) && (Enum.IsDefined(target, e!) || char.IsDigit(text[0]) || text[0] == '-'))
            {
                value = e;
                return true;
            }
            problem = $"'{text}' is not one of {string.Join(", ", Enum.GetNames(target))}";
            return false;
        }
        if (target == typeof(Vector2) || target == typeof(Vector3) || target == typeof(Vector4) || target == typeof(Quaternion))
        {
            var count = target == typeof(Vector2) ? 2 : target == typeof(Vector4) ? 4 : 3;
            if (!TryParseFloats(text, count, out var f))
            {
                problem = $"'{text}' is not {count} numbers" + (target == typeof(Quaternion) ? " (Euler angles in degrees)" : "");
                return false;
            }
            value = count switch
            {
                2 => new Vector2(f[0], f[1]),
                4 => new Vector4(f[0], f[1], f[2], f[3]),
                _ when target == typeof(Quaternion) => Euler(new Vector3(f[0], f[1], f[2])),
                _ => new Vector3(f[0], f[1], f[2]),
            };
            return true;
        }
        if (target == typeof(Color32)) return TryColor(text, out value, out problem);
        if (IsNumber(target))
        {
            try
            {
                value = Convert.ChangeType(text, target, CultureInfo.InvariantCulture);
                return true;
            }
            catch (Exception e) when (e is FormatException or OverflowException)
            {
                // Covers both bad syntax, such as "1.5" for an int, and values out of range, such
                // as "300" for a byte.
                problem = $"'{text}' is not a {target.Name} number";
                return false;
            }
        }
        problem = $"fields of type {type.Name} cannot be set from a template";
        return false;
    }

    public static Quaternion Euler(Vector3 degrees)
    {
        const float toRadians = MathF.PI / 180f;
        // The call takes yaw, pitch, roll, hence Y before X: (0, 90, 0) is a quarter turn about Y.
        return Quaternion.CreateFromYawPitchRoll(degrees.Y * toRadians, degrees.X * toRadians, degrees.Z * toRadians);
    }

    private static bool IsNumber(Type t) =>
        t == typeof(int) || t == typeof(long) || t == typeof(short) || t == typeof(byte) || t == typeof(uint) || t == typeof(ulong)
        || t == typeof(ushort) || t == typeof(sbyte) || t == typeof(float) || t == typeof(double) || t == typeof(decimal);

    private static bool TryColor(string text, out object? value, out string problem)
    {
        value = null;
        problem = $"'{text}' is not a colour (#RRGGBB, #RRGGBBAA or 3-4 numbers 0-255)";
        if (text.StartsWith('#'))
        {
            var hex = text[1..];
            if ((hex.Length != 6 && hex.Length != 8) || !uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var rgb)) return false;
            // Six digits get an opaque last byte: #FF8000 becomes 0xFF8000FF, which splits into
            // 255, 128, 0, 255.
            if (hex.Length == 6) rgb = (rgb << 8) | 0xFF;
            value = new Color32((byte)(rgb >> 24), (byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);
            return true;
        }
        var parts = text.Split([' ', '\t', ','], StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length is < 3 or > 4) return false;
        // With three numbers the fourth byte stays 255.
        var b = new byte[] { 0, 0, 0, 255 };
        for (var i = 0; i < parts.Length; i++)
        {
            if (!byte.TryParse(parts[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out b[i])) return false;
        }
        value = new Color32(b[0], b[1], b[2], b[3]);
        return true;
    }
}
