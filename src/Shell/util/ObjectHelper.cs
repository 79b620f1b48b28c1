using System.Collections;
using System.Reflection;

namespace Shell.Util;

/// <summary>
/// Fills typed records from decoded server objects by public field name. A field that cannot be set is logged and
/// skipped, so one bad value never loses the whole record; nothing here raises.
/// </summary>
public static class ObjectHelper
{
    private const BindingFlags PublicInstance = BindingFlags.Public | BindingFlags.Instance;

    /// <summary>A new <typeparamref name="T"/> filled from <paramref name="value"/>.</summary>
    public static T Get<T>(object? value) where T : new()
    {
        object instance = new T();
        SetValue(instance, value);
        return (T)instance;
    }

    /// <summary>
    /// Fills <paramref name="instance"/>: from a server object field by field, each value converted to the field's
    /// type; from an object array when the instance is a list of one element type (cleared first).
    /// </summary>
    public static void SetValue(object instance, object? value)
    {
        switch (value)
        {
            case ASObject record:
                FillFields(instance, record);
                break;
            case object[] items when ListElementType(instance) is { } elementType:
                FillList((IList)instance, elementType, items);
                break;
            default:
                Logger.Log("Do not support data format!!");
                break;
        }
    }

    private static void FillFields(object instance, ASObject record)
    {
        var type = instance.GetType();
        foreach (var (key, fieldValue) in record)
        {
            var field = type.GetField(key, PublicInstance);
            if (field is null)
            {
                Logger.Log(type.FullName + "." + key + " set value failed.");
                continue;
            }
            try
            {
                field.SetValue(instance, TypeHelper.ChangeType(fieldValue, field.FieldType));
            }
            catch (Exception e)
            {
                Logger.Log(Unwrap(e).Message + "\n" + type.FullName + "." + key + " set value failed.");
            }
        }
    }

    private static void FillList(IList list, Type elementType, object[] items)
    {
        list.Clear();
        foreach (var item in items)
        {
            try
            {
                list.Add(TypeHelper.ChangeType(item, elementType));
            }
            catch (Exception)
            {
                Logger.Log(elementType.FullName + " set value failed!!");
            }
        }
    }

    private static Type? ListElementType(object instance)
    {
        if (instance is not IList) return null;
        var arguments = instance.GetType().GetGenericArguments();
        return arguments.Length == 1 ? arguments[0] : null;
    }

    /// <summary>Stores <paramref name="value"/> unchanged in the public field <paramref name="fieldName"/>.</summary>
    public static void SetValue(object instance, string fieldName, object? value)
    {
        try
        {
            RequireField(instance, fieldName).SetValue(instance, value);
        }
        catch (Exception)
        {
            Logger.Log(fieldName + " set value failed!!");
        }
    }

    /// <summary>Adds <paramref name="value"/> to the 32-bit integer field <paramref name="fieldName"/>.</summary>
    public static void ChangeValue(object instance, string fieldName, int value)
    {
        try
        {
            var field = RequireField(instance, fieldName);
            field.SetValue(instance, (int)field.GetValue(instance)! + value);
        }
        catch (Exception)
        {
            Logger.Log(fieldName + " change value failed!!");
        }
    }

    /// <summary>The value of the public field <paramref name="fieldName"/>, or none when it cannot be read.</summary>
    public static object? GetValue(object instance, string fieldName)
    {
        try
        {
            return RequireField(instance, fieldName).GetValue(instance);
        }
        catch (Exception)
        {
            Logger.Log(fieldName + " get value failed!!");
            return null;
        }
    }

    /// <summary>The textual dump of records is switched off: always the empty text.</summary>
    public static string GetString(object? element, int depth) => "";

    private static FieldInfo RequireField(object instance, string fieldName) =>
        instance.GetType().GetField(fieldName, PublicInstance)
        ?? throw new MissingFieldException(instance.GetType().FullName, fieldName);

    // reflection wraps a failing Add or constructor; the log names the cause
    private static Exception Unwrap(Exception e) => e is TargetInvocationException { InnerException: { } inner } ? inner : e;
}
