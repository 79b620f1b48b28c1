using System.Reflection;
using Shell.Core;

namespace Shell.Tests.Account;

/// <summary>Keeps every settable static of <see cref="Config"/> and puts them back on dispose, so tests can write freely.</summary>
internal sealed class ConfigSnapshot : IDisposable
{
    private readonly List<(FieldInfo Field, object? Value)> mSaved = typeof(Config)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Where(f => !f.IsLiteral && !f.IsInitOnly)
        .Select(f => (f, f.GetValue(null)))
        .ToList();

    public void Dispose()
    {
        foreach (var (field, value) in mSaved) field.SetValue(null, value);
    }
}
