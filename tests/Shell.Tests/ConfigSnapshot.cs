using System.Reflection;
using Shell.Core;

namespace Shell.Tests;

/// <summary>Keeps every settable static of <see cref="Config"/> and puts them back on dispose, so tests can write freely.</summary>
internal sealed class ConfigSnapshot : IDisposable
{
    private static readonly (FieldInfo Field, object? Value)[] mStart = Capture();
    private readonly (FieldInfo Field, object? Value)[] mSaved = Capture();

    /// <summary>Puts back the values Config had when the tests first looked at it.</summary>
    public static void RestoreStartValues() => Apply(mStart);

    public void Dispose() => Apply(mSaved);

    private static (FieldInfo, object?)[] Capture() => typeof(Config)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Where(f => !f.IsLiteral && !f.IsInitOnly)
        .Select(f => (f, f.GetValue(null)))
        .ToArray();

    private static void Apply((FieldInfo Field, object? Value)[] values)
    {
        foreach (var (field, value) in values) field.SetValue(null, value);
    }
}
