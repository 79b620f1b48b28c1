using System.Numerics;

namespace Shell.Ui;

/// <summary>
/// Named vectors published for shaders that read them (the bundles' clipping shaders read "clipRange"). Main thread
/// only; a missing name reads as zero.
/// </summary>
public static class ShaderGlobals
{
    private static readonly Dictionary<string, Vector4> mVectors = new(StringComparer.Ordinal);

    public static void SetVector(string name, Vector4 value) => mVectors[name] = value;

    public static Vector4 GetVector(string name) => mVectors.GetValueOrDefault(name);
}
