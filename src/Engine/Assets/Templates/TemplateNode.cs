using System.Numerics;

namespace Engine.Assets.Templates;

/// <summary>One object of a parsed template: its own settings, components and children.</summary>
public sealed class TemplateNode
{
    internal TemplateNode(string name, int line, TemplateNode? parent)
    {
        Name = name;
        Line = line;
        Parent = parent;
        Path = parent is null ? name : parent.Path + "/" + name;
    }

    public string Name { get; }
    /// <summary>Path from the template's root, the root's own name first ("DownloadModule/Alert/Text").</summary>
    public string Path { get; }
    public int Line { get; }
    public TemplateNode? Parent { get; }
    public bool Active { get; internal set; } = true;
    public int Layer { get; internal set; }
    public string Tag { get; internal set; } = "Untagged";
    public Vector3 Position { get; internal set; }
    /// <summary>Rotation as Euler angles in degrees (x, y, z).</summary>
    public Vector3 Rotation { get; internal set; }
    public Vector3 Scale { get; internal set; } = Vector3.One;
    public List<TemplateComponent> Components { get; } = new();
    public List<TemplateNode> Children { get; } = new();

    /// <summary>The node at a path relative to this one ("" or "." is this node); a missing step gives none.</summary>
    public TemplateNode? Find(string relativePath)
    {
        var node = this;
        foreach (var part in relativePath.Split('/'))
        {
            if (part.Length == 0 || part == ".") continue;
            node = node.Children.FirstOrDefault(c => c.Name == part);
            if (node is null) return null;
        }
        return node;
    }
}

/// <summary>A component of a template object: the type name as written and its field values.</summary>
public sealed record TemplateComponent(string TypeName, int Line, List<TemplateField> Fields);

/// <summary>One "name = value" line of a component.</summary>
public sealed record TemplateField(string Name, TemplateValue Value, int Line);

public enum TemplateValueKind
{
    /// <summary>Plain or quoted text, converted by the field's type.</summary>
    Text,
    /// <summary>"&amp;path": an object of the same template, relative to its root.</summary>
    Reference,
    /// <summary>The word null.</summary>
    Null,
    /// <summary>"[a, b, c]": the items of an array or list field.</summary>
    List,
}

public sealed record TemplateValue(TemplateValueKind Kind, string Text, IReadOnlyList<TemplateValue> Items)
{
    public static TemplateValue OfText(string text) => new(TemplateValueKind.Text, text, []);
}
