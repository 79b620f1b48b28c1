using System.Collections.Concurrent;
using System.Globalization;
using System.Linq.Expressions;
using System.Reflection;
using System.Xml;
using Shell.Util;

namespace Shell.Resources;

/// <summary>
/// How one record type is filled from the attributes of a "data" element: its public instance fields in
/// declaration order (base class first), each with the attribute(s) it reads and a compiled setter. Built once per
/// type; immutable afterwards, so any thread may use it.
/// </summary>
internal sealed class XmlRecordLayout
{
    private static readonly ConcurrentDictionary<Type, XmlRecordLayout> mLayouts = new();

    private readonly Func<object> mCreate;
    private readonly Slot[] mSlots;

    private XmlRecordLayout(Type type)
    {
        if (!type.IsClass || type.IsAbstract || type.GetConstructor(Type.EmptyTypes) is null)
            throw new ArgumentException($"The record type {type.FullName} needs to be a class with a public parameterless constructor.");
        mCreate = Expression.Lambda<Func<object>>(Expression.New(type)).Compile();
        mSlots = DeclaredFields(type).Select(f => new Slot(f)).ToArray();
        if (mSlots.Length == 0) throw new ArgumentException($"The record type {type.FullName} has no public instance field.");
        if (mSlots[0].Kind is not (FieldKind.Scalar or FieldKind.Text))
            throw new ArgumentException($"The first field of {type.FullName} is the key and cannot be an array.");
        TypeName = type.Name;
    }

    /// <summary>The record type's name, used in the field failure log line.</summary>
    public string TypeName { get; }

    /// <summary>The attribute holding the record's key: the first field's name.</summary>
    public string KeyAttribute => mSlots[0].Name;

    public static XmlRecordLayout Of(Type type) => mLayouts.GetOrAdd(type, t => new XmlRecordLayout(t));

    public object Create() => mCreate();

    /// <summary>
    /// Fills <paramref name="record"/> from the attributes of the element <paramref name="reader"/> stands on. A scalar
    /// that does not convert is logged and left unset; an integer array element that is no integer raises a
    /// <see cref="FormatException"/>, which fails the whole table.
    /// </summary>
    public void Fill(object record, XmlReader reader)
    {
        foreach (var slot in mSlots)
        {
            switch (slot.Kind)
            {
                case FieldKind.Text:
                    slot.Set!(record, reader.GetAttribute(slot.Name) ?? "");
                    break;
                case FieldKind.Scalar:
                    FillScalar(record, slot, reader.GetAttribute(slot.Name));
                    break;
                case FieldKind.IntArray:
                    FillInts(slot.Get(record) as int[], slot, reader);
                    break;
                case FieldKind.TextArray:
                    if (slot.Get(record) is string?[] texts)
                    {
                        for (var i = 0; i < texts.Length; i++) texts[i] = reader.GetAttribute(slot.ElementName(i));
                    }
                    break;
            }
        }
    }

    private void FillScalar(object record, Slot slot, string? text)
    {
        if (string.IsNullOrEmpty(text)) return;
        try
        {
            slot.Set!(record, TypeHelper.ChangeType(text, slot.FieldType));
        }
        catch (Exception)
        {
            // one bad value loses only its field; the record is still stored
            Logger.Log("Set Value Failed!!  Type:" + TypeName + "  Name:" + slot.Name);
        }
    }

    private static void FillInts(int[]? values, Slot slot, XmlReader reader)
    {
        if (values is null) return;
        for (var i = 0; i < values.Length; i++)
        {
            var name = slot.ElementName(i);
            var text = reader.GetAttribute(name);
            if (string.IsNullOrEmpty(text)) continue;
            if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out values[i]))
                throw new FormatException($"Attribute {name}=\"{text}\" is not an integer.");
        }
    }

    /// <summary>Public instance fields, base class first, each class in declaration (metadata) order.</summary>
    private static IEnumerable<FieldInfo> DeclaredFields(Type type)
    {
        var chain = new Stack<Type>();
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType) chain.Push(t);
        return chain.SelectMany(t => t.GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly)
            .OrderBy(f => f.MetadataToken));
    }

    private enum FieldKind
    {
        Scalar,
        Text,
        IntArray,
        TextArray,
        OtherArray,
    }

    private sealed class Slot
    {
        private string[] mElementNames = [];

        public Slot(FieldInfo field)
        {
            Name = field.Name;
            FieldType = field.FieldType;
            Kind = FieldType == typeof(string) ? FieldKind.Text
                : FieldType == typeof(int[]) ? FieldKind.IntArray
                : FieldType == typeof(string[]) ? FieldKind.TextArray
                : FieldType.IsArray ? FieldKind.OtherArray
                : FieldKind.Scalar;
            if (field.IsInitOnly && Kind is FieldKind.Scalar or FieldKind.Text)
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
        public FieldKind Kind { get; }
        public Func<object, object?> Get { get; }
        public Action<object, object?>? Set { get; }

        /// <summary>The attribute of array element <paramref name="index"/>: the field name followed by index + 1.</summary>
        public string ElementName(int index)
        {
            var names = Volatile.Read(ref mElementNames);
            if (index < names.Length) return names[index];
            // grown as a whole copy, so a reader on another thread always sees a complete array
            var grown = new string[Math.Max(index + 1, names.Length * 2)];
            for (var i = 0; i < grown.Length; i++) grown[i] = i < names.Length ? names[i] : Name + (i + 1).ToString(CultureInfo.InvariantCulture);
            Volatile.Write(ref mElementNames, grown);
            return grown[index];
        }
    }
}
