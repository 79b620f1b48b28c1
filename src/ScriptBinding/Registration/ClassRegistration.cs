namespace ScriptBinding.Registration;

/// <summary>
/// What generated glue tells the state about one exported class: its script name, its members as raw callbacks
/// (<c>delegate* unmanaged[Cdecl]&lt;nint, int&gt;</c> following <see cref="ScriptCallbacks"/>), and its constructor.
/// Static getters are called with the class table at index 1; setters get the new value at index 2.
/// </summary>
public sealed unsafe class ClassRegistration(string name, Type type)
{
    public string Name { get; } = name;
    public Type Type { get; } = type;

    /// <summary>The exported base class whose instance members are inherited, if any.</summary>
    public Type? BaseType { get; init; }

    /// <summary>Whether instances travel with this class's members (false for static classes).</summary>
    public bool HasInstances { get; init; } = true;

    public nint Constructor { get; private set; }

    /// <summary>Static methods with their argument count (-1 when it varies: overloads, params).</summary>
    public List<(string Name, nint Function, int Arity)> StaticMethods { get; } = [];
    public List<(string Name, nint Function)> StaticGetters { get; } = [];
    public List<(string Name, nint Function)> StaticSetters { get; } = [];
    /// <summary>Instance methods with their argument count including self (-1 when it varies).</summary>
    public List<(string Name, nint Function, int Arity)> Methods { get; } = [];
    public List<(string Name, nint Function)> Getters { get; } = [];
    public List<(string Name, nint Function)> Setters { get; } = [];

    public ClassRegistration New(delegate* unmanaged[Cdecl]<nint, int> f) { Constructor = (nint)f; return this; }
    public ClassRegistration StaticMethod(string name, delegate* unmanaged[Cdecl]<nint, int> f, int arity = -1) { StaticMethods.Add((name, (nint)f, arity)); return this; }
    public ClassRegistration StaticGetter(string name, delegate* unmanaged[Cdecl]<nint, int> f) { StaticGetters.Add((name, (nint)f)); return this; }
    public ClassRegistration StaticSetter(string name, delegate* unmanaged[Cdecl]<nint, int> f) { StaticSetters.Add((name, (nint)f)); return this; }
    public ClassRegistration Method(string name, delegate* unmanaged[Cdecl]<nint, int> f, int arity = -1) { Methods.Add((name, (nint)f, arity)); return this; }
    public ClassRegistration Getter(string name, delegate* unmanaged[Cdecl]<nint, int> f) { Getters.Add((name, (nint)f)); return this; }
    public ClassRegistration Setter(string name, delegate* unmanaged[Cdecl]<nint, int> f) { Setters.Add((name, (nint)f)); return this; }
}
