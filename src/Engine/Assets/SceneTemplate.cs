using System.Reflection;
using Engine.Assets.Templates;
using Engine.Scene;

namespace Engine.Assets;

/// <summary>
/// A scene-object tree described in the template text format, ready to be instantiated any number of times.
/// </summary>
public sealed class SceneTemplate : Asset
{
    private SceneTemplate(string name, TemplateNode root, string file) : base(name)
    {
        Root = root;
        File = file;
    }

    public TemplateNode Root { get; }

    /// <summary>Where the text came from, as named in errors.</summary>
    public string File { get; }

    /// <summary>Parses template text; a malformed text fails with a <see cref="TemplateException"/> naming file and line.</summary>
    public static SceneTemplate Parse(string name, string text, string file) => new(name, TemplateParser.Parse(text, file), file);

    /// <summary>Every problem instantiating with <paramref name="resolver"/> would meet, without making anything.</summary>
    public IReadOnlyList<TemplateError> Validate(IComponentResolver resolver)
    {
        try
        {
            TemplateBinder.Bind(Root, File, resolver);
            return [];
        }
        catch (TemplateException e)
        {
            return e.Errors;
        }
    }

    /// <summary>
    /// Builds the tree in <paramref name="world"/> (the current one by default) under <paramref name="parent"/>.
    /// All components exist and all fields are set before the first creation hook runs. A bad template
    /// fails with a <see cref="TemplateException"/> and leaves nothing behind.
    /// </summary>
    public SceneObject Instantiate(IComponentResolver resolver, Transform? parent = null, World? world = null)
    {
        var bound = TemplateBinder.Bind(Root, File, resolver);
        world ??= parent?.SceneObject.World ?? World.Current;
        var objects = new Dictionary<TemplateNode, SceneObject>();
        var root = new SceneObject(world, Root.Name, parent);
        // held inactive while being built so no hook sees a half-made tree
        root.SetActive(false);
        try
        {
            Build(Root, root, objects);
            foreach (var (node, components) in bound)
            {
                foreach (var c in components) AddComponent(objects[node], node, c);
            }
            foreach (var (node, components) in bound)
            {
                var obj = objects[node];
                var live = obj.Components.ToList();
                for (var i = 0; i < components.Count; i++) SetFields(live[i], node, components[i], objects);
            }
        }
        catch (TemplateException)
        {
            SceneObject.DestroyImmediate(root);
            throw;
        }
        root.SetActive(Root.Active);
        return root;
    }

    private static void Build(TemplateNode node, SceneObject obj, Dictionary<TemplateNode, SceneObject> objects)
    {
        objects[node] = obj;
        obj.Layer = node.Layer;
        obj.Tag = node.Tag;
        obj.Transform.LocalPosition = node.Position;
        obj.Transform.LocalRotation = TemplateValues.Euler(node.Rotation);
        obj.Transform.LocalScale = node.Scale;
        if (node.Parent is not null) obj.SetActive(node.Active);
        foreach (var child in node.Children) Build(child, new SceneObject(obj.World, child.Name, obj.Transform), objects);
    }

    private void AddComponent(SceneObject obj, TemplateNode node, BoundComponent c)
    {
        try
        {
            obj.AddComponent(c.Type);
        }
        catch (Exception e) when (e is TargetInvocationException or ArgumentException or InvalidOperationException)
        {
            throw Failure(node, c.Source, null, c.Source.Line, "the component could not be created: " + (e.InnerException ?? e).Message);
        }
    }

    private void SetFields(Component component, TemplateNode node, BoundComponent c, Dictionary<TemplateNode, SceneObject> objects)
    {
        foreach (var f in c.Fields)
        {
            try
            {
                var value = f.Produce(objects);
                if (f.Member is FieldInfo field) field.SetValue(component, value);
                else ((PropertyInfo)f.Member).SetValue(component, value);
            }
            catch (Exception e) when (e is TargetInvocationException or ArgumentException)
            {
                throw Failure(node, c.Source, f.Source.Name, f.Source.Line, "setting the value failed: " + (e.InnerException ?? e).Message);
            }
        }
    }

    private TemplateException Failure(TemplateNode node, TemplateComponent component, string? field, int line, string problem) =>
        new([new TemplateError(File, line, node.Path, component.TypeName, field, problem)]);
}
