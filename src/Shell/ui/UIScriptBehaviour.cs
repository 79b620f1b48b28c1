using System.Reflection;
using Engine.Scene;
using Shell.Core;

namespace Shell.Ui;

/// <summary>
/// Base of data-bound components: <see cref="Data"/> changes before start wait for one commit at start; after start
/// each change commits at once and raises <see cref="onValidate"/>. Main thread only.
/// </summary>
public class UIScriptBehaviour : Behaviour
{
    public TypeEventHandler? onTrigger;
    public VoidEventHandler? onValidate;
    protected object? mData;
    protected bool mIsStart;
    protected bool mInvalidate;

    public virtual object? Data
    {
        get => mData;
        set
        {
            mData = value;
            InvalidNow();
        }
    }

    public virtual void InvalidNow()
    {
        mInvalidate = true;
        if (mIsStart) Validate();
    }

    public virtual void Validate()
    {
        if (!mInvalidate) return;
        mInvalidate = false;
        CommitData();
        onValidate?.Invoke();
    }

    public virtual void CommitData() { }

    protected override void OnStart()
    {
        mIsStart = true;
        Validate();
    }

    /// <summary>
    /// Calls the public method <paramref name="name"/> of this component's class, chosen by name only; none when there
    /// is no such method. A name with several overloads fails with <see cref="AmbiguousMatchException"/>.
    /// </summary>
    public object? Call(string name, params object?[]? parameters)
    {
        var method = GetType().GetMethod(name, BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static);
        return method?.Invoke(method.IsStatic ? null : this, parameters is { Length: > 0 } ? parameters : null);
    }
}
