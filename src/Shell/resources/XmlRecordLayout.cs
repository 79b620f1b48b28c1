using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Shell.Resources;

/// <summary>
/// The fields of one record type in declaration order (base class first) and how to make a fresh record. Built
/// once per type; immutable afterwards, so any thread may use it.
/// </summary>
internal sealed class XmlRecordLayout
{
    private static readonly ConcurrentDictionary<Type, XmlRecordLayout> mLayouts = new();

    private readonly Func<object> mCreate;

    private XmlRecordLayout(Type type)
    {
        if (!type.IsClass || type.IsAbstract || type.GetConstructor(Type.EmptyTypes) is null)
            throw new ArgumentException($"The record type {type.FullName} needs to be a class with a public parameterless constructor.");
        mCreate = Expression.Lambda<Func<object>>(Expression.New(type)).Compile();
        Slots = DeclaredFields(type).Select(f => new XmlFieldSlot(f)).ToArray();
        if (Slots.Length == 0) throw new ArgumentException($"The record type {type.FullName} has no public instance field.");
        if (Slots[0].Kind is not (XmlFieldKind.Scalar or XmlFieldKind.Text))
            throw new ArgumentException($"The first field of {type.FullName} is the key and cannot be an array.");
        TypeName = type.Name;
    }

    /// <summary>The record type's name, used in the field failure log line.</summary>
    public string TypeName { get; }

    /// <summary>Every public instance field; the first one is the key.</summary>
    public XmlFieldSlot[] Slots { get; }

    public static XmlRecordLayout Of(Type type) => mLayouts.GetOrAdd(type, t => new XmlRecordLayout(t));

    public object Create() => mCreate();

    /// <summary>Public instance fields, base class first, each class in declaration (metadata) order.</summary>
    private static IEnumerable<FieldInfo> DeclaredFields(Type type)
    {
        var chain = new Stack<Type>();
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType) chain.Push(t);
        return chain.SelectMany(t => t.GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly)
            .OrderBy(f => f.MetadataToken));
    }
}
