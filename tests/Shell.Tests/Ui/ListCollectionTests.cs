/*
 * Checks the list that feeds list views: which changes raise an event, with what argument, and how
 * its sort behaves. The constructor subscribes to the four events and writes each one into mHeard,
 * so a test compares a plain log of strings. xUnit builds a new instance per test, so list and log
 * start empty; tests that fill the list first clear the log before the step they check.
 */
using Shell.Ui;

namespace Shell.Tests.Ui;

/// <summary>The list data provider: which operations tell the listeners, and the stable sort.</summary>
public sealed class ListCollectionTests
{
    private readonly ListCollection mList = new();
    private readonly List<string> mHeard = new();

    public ListCollectionTests()
    {
        mList.OnAddItem += d => mHeard.Add("add " + d);
        mList.OnRemoveItem += d => mHeard.Add("remove " + d);
        mList.OnUpdateItem += d => mHeard.Add("update " + d);
        // The clear event carries the list itself rather than an item, which is logged as "self".
        mList.OnClearItem += d => mHeard.Add("clear " + (ReferenceEquals(d, mList) ? "self" : d));
    }

    /// <summary>
    /// The list goes [a, b], [z, a, b], [z, A, b], with the insert and the index write unheard.
    /// Updating null is silent, while removing "nowhere" is told although it was never in the list.
    /// </summary>
    [Fact]
    public void The_five_telling_operations_tell_and_the_others_change_items_silently()
    {
        Assert.Equal(0, mList.Add("a"));
        Assert.Equal(1, mList.Add("b"));
        mList.Insert(0, "z");
        mList[1] = "A";
        mList.UpdateItem("A");
        mList.UpdateItem(null);
        mList.RemoveAt(0);
        mList.Remove("nowhere");
        mList.Remove("b");
        mList.Clear();

        Assert.Equal(["add a", "add b", "update A", "remove z", "remove nowhere", "remove b", "clear self"], mHeard);
        Assert.Empty(mList);
    }

    [Fact]
    public void RemoveAt_out_of_range_fails_and_tells_nobody()
    {
        mList.Add("a");
        mHeard.Clear();
        // The range check has to come before the event, otherwise listeners would hear of a
        // removal that failed.
        Assert.Throws<ArgumentOutOfRangeException>(() => mList.RemoveAt(3));
        Assert.Empty(mHeard);
        Assert.Single(mList);
    }

    public static TheoryData<int[]> Orders => new()
    {
        new[] { 3, 1, 2 },
        new[] { 1, 2, 3 },
        new[] { 5, 4, 3, 2, 1 },
        new[] { 2, 2, 1, 1, 3, 0, 3 },
        new[] { 9 },
        Array.Empty<int>(),
        new[] { 1, 3, 2, 5, 4, 7, 6, 9, 8, 0 },
    };

    [Theory]
    [MemberData(nameof(Orders))]
    public void Sort_orders_ascending_and_keeps_equal_items_in_their_order(int[] keys)
    {
        // Seq remembers the original place, so equal keys stay distinguishable.
        var items = keys.Select((k, i) => (Key: k, Seq: i)).ToList();
        foreach (var item in items) mList.Add(item);
        mHeard.Clear();

        // The items are boxed tuples, whose element names do not exist at run time, hence Item1.
        mList.Sort((l, r) => ((ValueTuple<int, int>)l!).Item1.CompareTo(((ValueTuple<int, int>)r!).Item1));

        // OrderBy is a stable sort, which makes it a valid reference for the order of equal keys.
        var expected = items.OrderBy(i => i.Key).ToList();
        Assert.Equal(expected, mList.Cast<(int, int)>().Select(t => (Key: t.Item1, Seq: t.Item2)));
        Assert.Empty(mHeard);
    }

    [Fact]
    public void Sort_with_a_comparer_that_never_orders_changes_nothing()
    {
        foreach (var s in new[] { "c", "a", "b" }) mList.Add(s);
        var calls = 0;
        mList.Sort((_, _) => { calls++; return 0; });
        Assert.Equal(["c", "a", "b"], mList);
        // Three items that need no swap cost one pass of 3 - 1 = 2 comparisons.
        Assert.Equal(2, calls);
    }
}
