using System.Reflection;
using Engine.Scene;

namespace Engine.Assets.Templates;

/// <summary>Turns a component type name written in a template into a type; none when the name is unknown.</summary>
public interface IComponentResolver
{
    Type? Resolve(string name);
}

/// <summary>
/// Component types by full name and by short name. A short name that two registered types share is not
/// answered (write the full name instead).
/// </summary>
public sealed class ComponentRegistry : IComponentResolver
{
    private readonly Dictionary<string, Type?> mTypes = new(StringComparer.Ordinal);

    public ComponentRegistry Register(Type type, string? name = null)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"'{type.FullName}' is not a concrete component type.", nameof(type));
        if (name is not null)
        {
            mTypes[name] = type;
            return this;
        }
        mTypes[type.FullName ?? type.Name] = type;
        // a clash of short names leaves the short name unanswered
        mTypes[type.Name] = mTypes.TryGetValue(type.Name, out var known) && known != type ? null : type;
        return this;
    }

    /// <summary>Registers every concrete component type of <paramref name="assembly"/>.</summary>
    public ComponentRegistry RegisterAssembly(Assembly assembly)
    {
        foreach (var type in assembly.GetTypes())
        {
            if (typeof(Component).IsAssignableFrom(type) && !type.IsAbstract && !type.IsGenericTypeDefinition) Register(type);
        }
        return this;
    }

    public Type? Resolve(string name) => mTypes.GetValueOrDefault(name);
}
