using System.Collections;
using System.Globalization;
using System.Reflection;

namespace Shell.Util;

/// <summary>
/// Converts loosely typed values (XML attribute text, decoded server objects) to the shell's field types.
/// Errors are raised to the caller: a format error for text that is not a number, an overflow error for a number
/// above the target's maximum, an invalid-cast error for a value the target cannot take.
/// </summary>
/// <remarks>
/// Between primitive numbers one rule holds: only the upper bound is checked and anything not above it keeps its low
/// bits (-200 to sbyte gives 56, -1 to uint gives 4294967295); floating values are compared with the target's maximum,
/// then truncated toward zero into an int (long for <see cref="ToInt64(double)"/>, uint for
/// <see cref="ToUInt32(double)"/>) with saturation, then reduced to the target's width. Text is parsed without culture.
/// Booleans give 0 or 1; characters give their code. Main thread or any thread: no shared state.
/// </remarks>
public static partial class TypeHelper
{
    private const string ArrayMismatch = "Can not convert array of type '{0}' to array of '{1}'.";
    private const BindingFlags PublicInstance = BindingFlags.Public | BindingFlags.Instance;

    /// <summary>
    /// Converts <paramref name="value"/> to <paramref name="targetType"/>: arrays element by element, the basic
    /// types through their <c>ConvertTo</c> operation, server objects into records by public field name,
    /// lists and dictionaries into collections, anything else through the standard conversion.
    /// </summary>
    public static object? ChangeType(object? value, Type targetType)
    {
        if (targetType.IsArray)
        {
            if (value is null) return null;
            if (value.GetType() == targetType) return value;
            if (value is Array source) return ChangeArray(source, targetType);
        }
        if (!targetType.IsEnum)
        {
            switch (Type.GetTypeCode(targetType))
            {
                case TypeCode.Boolean: return ConvertToBoolean(value);
                case TypeCode.Char: return ConvertToChar(value);
                case TypeCode.SByte: return ConvertToSByte(value);
                case TypeCode.Byte: return ConvertToByte(value);
                case TypeCode.Int16: return ConvertToInt16(value);
                case TypeCode.Int32: return ConvertToInt32(value);
                case TypeCode.UInt32: return ConvertToUInt32(value);
                case TypeCode.Int64: return ConvertToInt64(value);
                case TypeCode.Single: return ConvertToSingle(value);
                case TypeCode.Double: return ConvertToDouble(value);
                case TypeCode.String: return ConvertToString(value);
            }
        }
        return ChangeToOther(value, targetType);
    }

    private static Array ChangeArray(Array source, Type targetType)
    {
        var sourceElement = source.GetType().GetElementType()!;
        var targetElement = targetType.GetElementType()!;
        var nestingDiffers = sourceElement.IsArray != targetElement.IsArray
            || (sourceElement.IsArray && sourceElement.GetArrayRank() != targetElement.GetArrayRank());
        if (nestingDiffers || source.Rank != targetType.GetArrayRank())
            throw new InvalidCastException(string.Format(CultureInfo.InvariantCulture, ArrayMismatch, source.GetType(), targetType));

        if (source.Rank == 1 && source.GetLowerBound(0) == 0)
        {
            var result = Array.CreateInstance(targetElement, source.Length);
            for (var i = 0; i < source.Length; i++) result.SetValue(ChangeType(source.GetValue(i), targetElement), i);
            return result;
        }

        var lengths = new int[source.Rank];
        var lowerBounds = new int[source.Rank];
        for (var d = 0; d < source.Rank; d++)
        {
            lengths[d] = source.GetLength(d);
            lowerBounds[d] = source.GetLowerBound(d);
        }
        var shaped = Array.CreateInstance(targetElement, lengths, lowerBounds);
        if (source.Length == 0) return shaped;
        var index = (int[])lowerBounds.Clone();
        for (var done = 0; done < source.Length; done++)
        {
            shaped.SetValue(ChangeType(source.GetValue(index), targetElement), index);
            // row-major: the last index moves fastest
            for (var d = source.Rank - 1; d >= 0; d--)
            {
                if (++index[d] < lowerBounds[d] + lengths[d]) break;
                index[d] = lowerBounds[d];
            }
        }
        return shaped;
    }

    private static object? ChangeToOther(object? value, Type targetType)
    {
        // a value the target can already hold is kept: building a new record or collection from it would lose its content
        if (value is not null && targetType.IsInstanceOfType(value)) return value;

        var genericDictionary = FindInterface(targetType, "IDictionary`2");
        var plainDictionary = FindInterface(targetType, "IDictionary");
        if (value is ASObject record && genericDictionary is null && plainDictionary is null)
            return FillRecord(record, targetType);

        if (value is IList list)
        {
            if (FindInterface(targetType, "ICollection`1") is not null) return FillCollection(list, targetType);
            if (FindInterface(targetType, "IList") is not null)
            {
                var target = (IList)Activator.CreateInstance(targetType)!;
                foreach (var item in list) target.Add(item);
                return target;
            }
        }

        if (value is IDictionary dictionary)
        {
            if (genericDictionary is not null) return FillDictionary(dictionary, targetType);
            if (plainDictionary is not null)
            {
                var target = (IDictionary)Activator.CreateInstance(targetType)!;
                foreach (DictionaryEntry entry in dictionary) target.Add(entry.Key, entry.Value);
                return target;
            }
        }

        return Convert.ChangeType(value, targetType, CultureInfo.InvariantCulture);
    }

    private static object FillRecord(ASObject record, Type targetType)
    {
        var target = Activator.CreateInstance(targetType)!;
        foreach (var (key, fieldValue) in record)
        {
            var field = targetType.GetField(key, PublicInstance);
            field?.SetValue(target, ChangeType(fieldValue, field.FieldType));
        }
        return target;
    }

    private static object FillCollection(IList list, Type targetType)
    {
        var target = Activator.CreateInstance(targetType)!;
        var arguments = targetType.GetGenericArguments();
        if (arguments.Length != 1) return target;
        var add = targetType.GetMethod("Add", PublicInstance, [arguments[0]])
                  ?? throw new InvalidCastException($"'{targetType}' has no Add({arguments[0]}).");
        foreach (var item in list) add.Invoke(target, [ChangeType(item, arguments[0])]);
        return target;
    }

    private static object FillDictionary(IDictionary dictionary, Type targetType)
    {
        var target = Activator.CreateInstance(targetType)!;
        var arguments = targetType.GetGenericArguments();
        if (arguments.Length != 2) return target;
        var add = targetType.GetMethod("Add", PublicInstance, [arguments[0], arguments[1]])
                  ?? throw new InvalidCastException($"'{targetType}' has no Add({arguments[0]}, {arguments[1]}).");
        foreach (DictionaryEntry entry in dictionary)
            add.Invoke(target, [ChangeType(entry.Key, arguments[0]), ChangeType(entry.Value, arguments[1])]);
        return target;
    }

    private static Type? FindInterface(Type type, string name) => type.GetInterface(name, ignoreCase: true);

    /// <summary>None gives false; a boolean is kept; otherwise <see cref="ToBoolean(object)"/>.</summary>
    public static bool ConvertToBoolean(object? value) => ToBoolean(value);

    public static char ConvertToChar(object? value) => ToChar(value);

    public static sbyte ConvertToSByte(object? value) => ToSByte(value);

    public static byte ConvertToByte(object? value) => ToByte(value);

    public static short ConvertToInt16(object? value) => ToInt16(value);

    public static int ConvertToInt32(object? value) => ToInt32(value);

    public static uint ConvertToUInt32(object? value) => ToUInt32(value);

    public static long ConvertToInt64(object? value) => ToInt64(value);

    public static float ConvertToSingle(object? value) => ToSingle(value);

    public static double ConvertToDouble(object? value) => ToDouble(value);

    /// <summary>None gives the empty text; a string is kept; otherwise <see cref="ToString(object)"/>.</summary>
    public static string ConvertToString(object? value) => ToString(value);

    /// <summary>True for none and for a character; otherwise <see cref="CanToChar"/>.</summary>
    public static bool CanConvertToChar(object? value) => value is null or char || CanToChar(value);

    /// <summary>True for none, a character, a boolean and a one-character string.</summary>
    public static bool CanToChar(object? value) => value is null or char or bool or string { Length: 1 };
}
