namespace Engine.Assets;

/// <summary>
/// An object loaded from a bundle or from the packaged resources. Destroying it (closing its bundle with its
/// loaded objects) drops its data; a destroyed asset keeps only its name.
/// </summary>
public abstract class Asset
{
    protected Asset(string name) => Name = name;

    /// <summary>The entry's file name without folder and extension.</summary>
    public string Name { get; }

    public bool IsDestroyed { get; private set; }

    /// <summary>A live reference: not null and not destroyed.</summary>
    public static bool IsAlive(Asset? asset) => asset is not null && !asset.IsDestroyed;

    internal void Destroy()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        ReleaseData();
    }

    /// <summary>Drops the payload; called once when the asset is destroyed.</summary>
    protected virtual void ReleaseData() { }

    public override string ToString() => $"{Name} ({GetType().Name})";
}
