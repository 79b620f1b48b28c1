using System.Collections;
using Shell.Core;

namespace Shell.Ui;

/// <summary>
/// The observable data provider of lists: an ordered list of untyped items. Only <see cref="Add"/>,
/// <see cref="RemoveAt"/>, <see cref="Remove"/>, <see cref="Clear"/> and <see cref="UpdateItem"/> tell the
/// listeners; indexed writes and insertion change items silently. Main thread only.
/// </summary>
public sealed class ListCollection : IList, IReadOnlyList<object?>
{
    /// <summary>Positive when <paramref name="left"/> must come after <paramref name="right"/>.</summary>
    public delegate int CompareFunc(object? left, object? right);

    private readonly List<object?> mItems = new();

    public event DataChangeHandler? OnAddItem;
    public event DataChangeHandler? OnRemoveItem;
    public event DataChangeHandler? OnUpdateItem;
    public event DataChangeHandler? OnClearItem;

    public int Count => mItems.Count;

    public object? this[int index]
    {
        get => mItems[index];
        set => mItems[index] = value;
    }

    /// <summary>Appends <paramref name="value"/> and tells the listeners; its index.</summary>
    public int Add(object? value)
    {
        mItems.Add(value);
        OnAddItem?.Invoke(value);
        return mItems.Count - 1;
    }

    /// <summary>Removes the item at <paramref name="index"/> and tells the listeners; an index out of range fails and tells nobody.</summary>
    public void RemoveAt(int index)
    {
        var item = mItems[index];
        mItems.RemoveAt(index);
        OnRemoveItem?.Invoke(item);
    }

    /// <summary>Removes the first occurrence when present; tells the listeners about <paramref name="obj"/> either way.</summary>
    public void Remove(object? obj)
    {
        mItems.Remove(obj);
        OnRemoveItem?.Invoke(obj);
    }

    /// <summary>Empties the list and tells the listeners, passing the collection itself.</summary>
    public void Clear()
    {
        mItems.Clear();
        OnClearItem?.Invoke(this);
    }

    /// <summary>Tells the listeners that <paramref name="value"/> changed in place; null tells nobody.</summary>
    public void UpdateItem(object? value)
    {
        if (value is not null) OnUpdateItem?.Invoke(value);
    }

    /// <summary>
    /// A stable exchange sort: each pass restarts just before where the previous pass first exchanged. Equal items
    /// keep their order; nobody is told.
    /// </summary>
    public void Sort(CompareFunc comparer)
    {
        var n = mItems.Count;
        var start = 0;
        while (start < n - 1)
        {
            var exchanged = false;
            var next = start;
            for (var i = start; i <= n - 2; i++)
            {
                if (comparer(mItems[i], mItems[i + 1]) > 0)
                {
                    (mItems[i], mItems[i + 1]) = (mItems[i + 1], mItems[i]);
                    exchanged = true;
                }
                else if (!exchanged)
                {
                    next = i == 0 ? 0 : i - 1;
                }
            }
            if (!exchanged) return;
            start = next;
        }
    }

    public void Insert(int index, object? value) => mItems.Insert(index, value);

    public bool Contains(object? value) => mItems.Contains(value);

    public int IndexOf(object? value) => mItems.IndexOf(value);

    public IEnumerator<object?> GetEnumerator() => mItems.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    bool IList.IsFixedSize => false;
    bool IList.IsReadOnly => false;
    bool ICollection.IsSynchronized => false;
    object ICollection.SyncRoot => this;

    void ICollection.CopyTo(Array array, int index) => ((ICollection)mItems).CopyTo(array, index);
}
