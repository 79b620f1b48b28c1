/// <summary>
/// A string-keyed dynamic object with an optional class name: requests, replies and converted script tables
/// travel in it. Keys enumerate in insertion order while no key has been removed; the AMF3 writer relies on that.
/// </summary>
public class ASObject : Dictionary<string, object?>
{
    public ASObject() : base(StringComparer.Ordinal) { }

    public ASObject(string? typeName) : base(StringComparer.Ordinal) => TypeName = typeName;

    /// <summary>An empty object with room for <paramref name="capacity"/> entries before it grows.</summary>
    public ASObject(int capacity) : base(capacity, StringComparer.Ordinal) { }

    public ASObject(IDictionary<string, object?> entries) : base(entries, StringComparer.Ordinal) { }

    /// <summary>Class name of a typed object; none for an anonymous one.</summary>
    public string? TypeName { get; set; }

    public bool IsTypedObject => !string.IsNullOrEmpty(TypeName);

    /// <summary>The value under <paramref name="key"/>, or none: how scripts read the entries of an object handed to them.</summary>
    public object? Get(string key) => TryGetValue(key, out var value) ? value : null;
}
