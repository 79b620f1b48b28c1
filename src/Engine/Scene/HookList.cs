namespace Engine.Scene;

/// <summary>
/// A dense list of behaviours for one hook. Removal leaves a hole that is compacted after the pass,
/// so behaviours may be added or removed while the list is being walked.
/// </summary>
internal sealed class HookList
{
    private Behaviour?[] mItems = new Behaviour?[64];
    private int mCount;
    private int mHoles;
    private readonly Func<Behaviour, int> mGetSlot;
    private readonly Action<Behaviour, int> mSetSlot;

    public HookList(Func<Behaviour, int> getSlot, Action<Behaviour, int> setSlot)
    {
        mGetSlot = getSlot;
        mSetSlot = setSlot;
    }

    public int Count => mCount - mHoles;

    public void Add(Behaviour b)
    {
        if (mGetSlot(b) >= 0) return;
        if (mCount == mItems.Length) Array.Resize(ref mItems, mCount * 2);
        mItems[mCount] = b;
        mSetSlot(b, mCount);
        mCount++;
    }

    public void Remove(Behaviour b)
    {
        var slot = mGetSlot(b);
        if (slot < 0) return;
        mItems[slot] = null;
        mSetSlot(b, -1);
        mHoles++;
    }

    /// <summary>Calls <paramref name="hook"/> on every behaviour present when the pass began.</summary>
    public void ForEach(Action<Behaviour> hook, Action<Behaviour, Exception> onError)
    {
        var end = mCount;
        var items = mItems;
        for (var i = 0; i < end; i++)
        {
            var b = items[i];
            if (b is null) continue;
            try { hook(b); }
            catch (Exception e) { onError(b, e); }
        }
        Compact();
    }

    public void Clear()
    {
        for (var i = 0; i < mCount; i++)
        {
            if (mItems[i] is { } b) mSetSlot(b, -1);
            mItems[i] = null;
        }
        mCount = 0;
        mHoles = 0;
    }

    private void Compact()
    {
        if (mHoles == 0) return;
        var write = 0;
        for (var read = 0; read < mCount; read++)
        {
            var b = mItems[read];
            if (b is null) continue;
            mItems[write] = b;
            mSetSlot(b, write);
            write++;
        }
        Array.Clear(mItems, write, mCount - write);
        mCount = write;
        mHoles = 0;
    }
}
