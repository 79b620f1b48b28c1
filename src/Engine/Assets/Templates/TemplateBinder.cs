/*
 * Turns a parsed template into a plan that SceneTemplate can carry out: for each node, its
 * component types and, for each field, a delegate that yields the value. Bind runs two passes over
 * the tree, first ResolveTypes, then BindFields, because a reference may point at a node that
 * comes later and its check needs that node's types. Both passes add to one error list, and Bind
 * throws if it is not empty. References stay delegates since the scene objects do not exist yet;
 * they receive the node-to-object map when the instance is built.
 */
using System.Reflection;
using Engine.Scene;

namespace Engine.Assets.Templates;

/// <summary>Produces a field value once every object of the instance exists.</summary>
internal delegate object? ValueProducer(IReadOnlyDictionary<TemplateNode, SceneObject> objects);

/// <summary>
/// Source keeps the template line, so a failure while setting the value can still be reported by
/// name and line.
/// </summary>
internal sealed record BoundField(MemberInfo Member, ValueProducer Produce, TemplateField Source);

internal sealed record BoundComponent(Type Type, TemplateComponent Source, List<BoundField> Fields);

/// <summary>
/// Checks a template against a component resolver and binds it: every type resolved, every field found and its
/// value converted, every reference pointed at an object of the tree. All problems are gathered before any
/// object is made.
/// </summary>
internal sealed class TemplateBinder
{
    private readonly TemplateNode mRoot;
    private readonly string mFile;
    private readonly IComponentResolver mResolver;
    private readonly List<TemplateError> mErrors = new();
    /// <summary>
    /// Has an entry for each visited node, with an empty list when it has no components. List order
    /// follows the template, and SceneTemplate pairs these entries with the created components by
    /// index.
    /// </summary>
    private readonly Dictionary<TemplateNode, List<BoundComponent>> mBound = new();

    private TemplateBinder(TemplateNode root, string file, IComponentResolver resolver)
    {
        mRoot = root;
        mFile = file;
        mResolver = resolver;
    }

    public static Dictionary<TemplateNode, List<BoundComponent>> Bind(TemplateNode root, string file, IComponentResolver resolver)
    {
        var binder = new TemplateBinder(root, file, resolver);
        binder.ResolveTypes(root);
        // Skipped after type errors, because the lists then lack the unresolved components and
        // references to them would raise misleading follow-up errors.
        if (binder.mErrors.Count == 0) binder.BindFields(root);
        if (binder.mErrors.Count > 0) throw new TemplateException(binder.mErrors);
        return binder.mBound;
    }

    private void ResolveTypes(TemplateNode node)
    {
        var list = new List<BoundComponent>();
        foreach (var c in node.Components)
        {
            var type = mResolver.Resolve(c.TypeName);
            // The resolver may be any implementation, so its answer is checked again here; the
            // parameterless constructor is needed to create the component from its type alone.
            if (type is null) Error(node, c, null, c.Line, "no component type of that name is known");
            else if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type.GetConstructor(Type.EmptyTypes) is null)
                Error(node, c, null, c.Line, $"'{type.FullName}' is not a component type with a public parameterless constructor");
            else list.Add(new BoundComponent(type, c, new List<BoundField>()));
        }
        // Stored even when empty, since BindFields and ReferenceProducer index this map without
        // testing for the key.
        mBound[node] = list;
        foreach (var child in node.Children) ResolveTypes(child);
    }

    private void BindFields(TemplateNode node)
    {
        foreach (var bound in mBound[node])
        {
            foreach (var field in bound.Source.Fields)
            {
                var member = FindMember(bound.Type, field.Name);
                if (member is null)
                {
                    Error(node, bound.Source, field.Name, field.Line, $"{bound.Type.Name} has no public writable field or property of that name");
                    continue;
                }
                var produce = Producer(field.Value, MemberType(member), node, bound.Source, field);
                // A null producer means the error is already recorded; going on to the next field
                // lets one run report several problems.
                if (produce is not null) bound.Fields.Add(new BoundField(member, produce, field));
            }
        }
        foreach (var child in node.Children) BindFields(child);
    }

    /// <summary>
    /// Chooses by the kind of the written value, then checks that the field's type accepts it.
    /// Returns null only after recording an error. List items come back through here with the
    /// element type, so they follow the same rules as single values.
    /// </summary>
    private ValueProducer? Producer(TemplateValue value, Type type, TemplateNode node, TemplateComponent component, TemplateField field)
    {
        void Fail(string problem) => Error(node, component, field.Name, field.Line, problem);

        switch (value.Kind)
        {
            case TemplateValueKind.Null:
                // Null fits classes and Nullable types: int? accepts it, int is refused.
                if (type.IsValueType && Nullable.GetUnderlyingType(type) is null)
                {
                    Fail($"null cannot go into a field of type {type.Name}");
                    return null;
                }
                return static _ => null;
            case TemplateValueKind.Reference:
                return ReferenceProducer(value.Text, type, Fail);
            case TemplateValueKind.List:
                return ListProducer(value, type, node, component, field, Fail);
            default:
                if (IsReferenceType(type))
                {
                    Fail($"a field of type {type.Name} takes a reference '&path', not '{value.Text}'");
                    return null;
                }
                if (!TemplateValues.TryConvert(value.Text, type, out var converted, out var problem))
                {
                    Fail(problem);
                    return null;
                }
                // Text is converted once, here, so a bad value fails before any object is made;
                // the delegate ignores the map and hands out the stored result.
                return _ => converted;
        }
    }

    /// <summary>
    /// Checks the target while binding and returns a delegate that looks it up later. The path
    /// starts below the root, so in a template with root "Panel" the object "Panel/Alert" is
    /// written '&amp;Alert', and an empty path means the root itself.
    /// </summary>
    private ValueProducer? ReferenceProducer(string path, Type type, Action<string> fail)
    {
        if (!IsReferenceType(type))
        {
            fail($"a reference '&{path}' cannot go into a field of type {type.Name}");
            return null;
        }
        var target = mRoot.Find(path);
        if (target is null)
        {
            fail($"reference '&{path}' names no object of this template (paths start below the root '{mRoot.Name}')");
            return null;
        }
        // Objects and transforms need no component check, since each node becomes a scene object
        // with a transform.
        if (type == typeof(SceneObject)) return objects => objects[target];
        if (type == typeof(Transform)) return objects => objects[target].Transform;
        // Only components listed in the template count, and a field typed as a base class accepts
        // a derived component. This reads the target's list, which is why the type pass must be
        // complete.
        if (!mBound[target].Any(b => type.IsAssignableFrom(b.Type)))
        {
            fail($"reference '&{path}' names object '{target.Path}', which has no {type.Name} component");
            return null;
        }
        return objects => objects[target].GetComponent(type);
    }

    /// <summary>
    /// Accepts arrays and exactly List&lt;T&gt;; an interface such as IList&lt;T&gt; has no element
    /// type here and is refused. One bad item drops the whole field: '[null]' for an int[] fails on
    /// its item and yields no producer.
    /// </summary>
    private ValueProducer? ListProducer(TemplateValue value, Type type, TemplateNode node, TemplateComponent component, TemplateField field, Action<string> fail)
    {
        var element = type.IsArray ? type.GetElementType()
            : type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) ? type.GetGenericArguments()[0] : null;
        if (element is null)
        {
            fail($"a list '[...]' cannot go into a field of type {type.Name}");
            return null;
        }
        var items = new List<ValueProducer>();
        foreach (var item in value.Items)
        {
            var p = Producer(item, element, node, component, field);
            if (p is null) return null;
            items.Add(p);
        }
        // Builds a new collection on each call, so instances never share one. The items go into an
        // array first, which is the result for array fields and is copied into a list otherwise.
        return objects =>
        {
            var array = Array.CreateInstance(element, items.Count);
            for (var i = 0; i < items.Count; i++) array.SetValue(items[i](objects), i);
            if (type.IsArray) return array;
            var list = (System.Collections.IList)Activator.CreateInstance(type)!;
            foreach (var x in array) list.Add(x);
            return list;
        };
    }

    /// <summary>
    /// Means types that point into the scene, not .NET reference types: string is not one of them
    /// and is converted from text.
    /// </summary>
    private static bool IsReferenceType(Type type) =>
        type == typeof(SceneObject) || type == typeof(Transform) || typeof(Component).IsAssignableFrom(type);

    /// <summary>
    /// Looks for a public instance field first, then a property. Read-only and const fields,
    /// properties without a public setter and indexers give null, as the value could not be set by
    /// name alone.
    /// </summary>
    private static MemberInfo? FindMember(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Public | BindingFlags.Instance;
        if (type.GetField(name, flags) is { IsInitOnly: false, IsLiteral: false } field) return field;
        return type.GetProperty(name, flags) is { CanWrite: true } property && property.SetMethod!.IsPublic && property.GetIndexParameters().Length == 0
            ? property
            : null;
    }

    internal static Type MemberType(MemberInfo member) => member is FieldInfo f ? f.FieldType : ((PropertyInfo)member).PropertyType;

    private void Error(TemplateNode node, TemplateComponent component, string? field, int line, string problem) =>
        mErrors.Add(new TemplateError(mFile, line, node.Path, component.TypeName, field, problem));
}
