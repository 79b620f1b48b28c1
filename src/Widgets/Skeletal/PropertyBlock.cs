using System.Numerics;

namespace Widgets.Skeletal;

/// <summary>Named vectors set on one renderer, read by the way it draws (a skeleton reads "_Clip").</summary>
public sealed class PropertyBlock
{
    private readonly Dictionary<string, Vector4> mVectors = new(StringComparer.Ordinal);

    public void SetVector(string name, Vector4 value) => mVectors[name] = value;

    public bool TryGetVector(string name, out Vector4 value) => mVectors.TryGetValue(name, out value);

    public bool Remove(string name) => mVectors.Remove(name);

    public void Clear() => mVectors.Clear();
}
