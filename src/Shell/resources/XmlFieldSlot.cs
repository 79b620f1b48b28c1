using System.Linq.Expressions;
using System.Reflection;

namespace Shell.Resources;

/// <summary>One public field of a record type with compiled access. Immutable; any thread.</summary>
internal sealed class XmlFieldSlot
{
    public XmlFieldSlot(FieldInfo field)
    {
        Name = field.Name;
        FieldType = field.FieldType;
        Kind = FieldType == typeof(string) ? XmlFieldKind.Text
            : FieldType == typeof(int[]) ? XmlFieldKind.IntArray
            : FieldType == typeof(string[]) ? XmlFieldKind.TextArray
            : FieldType.IsArray ? XmlFieldKind.OtherArray
            : XmlFieldKind.Scalar;
        if (field.IsInitOnly && Kind is XmlFieldKind.Scalar or XmlFieldKind.Text)
            throw new ArgumentException($"The field {field.DeclaringType!.FullName}.{Name} is read-only and cannot be filled.");

        var record = Expression.Parameter(typeof(object), "record");
        var value = Expression.Parameter(typeof(object), "value");
        var target = Expression.Field(Expression.Convert(record, field.DeclaringType!), field);
        Get = Expression.Lambda<Func<object, object?>>(Expression.Convert(target, typeof(object)), record).Compile();
        // arrays are filled in place, so a read-only array field needs no setter
        Set = field.IsInitOnly
            ? null
            : Expression.Lambda<Action<object, object?>>(Expression.Assign(target, Expression.Convert(value, FieldType)), record, value).Compile();
    }

    public string Name { get; }
    public Type FieldType { get; }
    public XmlFieldKind Kind { get; }
    public Func<object, object?> Get { get; }

    /// <summary>Stores a value of the field's type; none for read-only array fields.</summary>
    public Action<object, object?>? Set { get; }

    public bool IsArray => Kind is XmlFieldKind.IntArray or XmlFieldKind.TextArray;
}
