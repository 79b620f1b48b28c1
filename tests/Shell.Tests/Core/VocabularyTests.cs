/*
 * Pins constant tables by reflection, so that an added, removed, renamed or revalued constant
 * shows up as a failing test. Each test collects the constants of one or more classes through one
 * helper and compares counts, names or values. The tests share no state.
 */
using System.Reflection;
using Shell.Core;

namespace Shell.Tests.Core;

public class VocabularyTests
{
    /// <summary>
    /// IsLiteral keeps const fields only; static readonly fields are left out, so they never enter
    /// the counts.
    /// </summary>
    private static FieldInfo[] Constants(Type type) =>
        type.GetFields(BindingFlags.Public | BindingFlags.Static).Where(f => f.IsLiteral).ToArray();

    [Fact]
    public void Module_names_are_their_own_values_except_four()
    {
        var fields = Constants(typeof(ModuleName));
        Assert.Equal(132, fields.Length);
        Assert.Equal("Common", fields[0].Name);
        Assert.Equal("Association", fields[^1].Name);
        var renamed = fields.Where(f => (string)f.GetRawConstantValue()! != f.Name)
            .ToDictionary(f => f.Name, f => (string)f.GetRawConstantValue()!);
        Assert.Equal(new Dictionary<string, string>
        {
            ["Home"] = "Main",
            ["DiaodaBattle"] = "Diaoda",
            ["BulletinBoard"] = "NewBulletinBoard",
            ["DragonBossBattle"] = "NewDragonBossBattle",
        }, renamed);
    }

    [Fact]
    public void Resource_kinds_have_29_names_and_16_numeric_kinds_matching_the_major_types()
    {
        var fields = Constants(typeof(ResourceType));
        Assert.Equal(29, fields.Count(f => f.FieldType == typeof(string)));
        var bids = fields.Where(f => f.FieldType == typeof(int)).ToList();
        Assert.Equal(16, bids.Count);
        Assert.All(bids, f => Assert.EndsWith("Bid", f.Name));
        // Pairs by name: a major type X below 100 must have an XBid of equal value. A missing
        // partner makes GetField return null, which also fails the test.
        foreach (var major in Constants(typeof(MajorType)).Where(f => (int)f.GetRawConstantValue()! < 100))
            Assert.Equal(major.GetRawConstantValue(), typeof(ResourceType).GetField(major.Name + "Bid")!.GetRawConstantValue());
    }

    [Fact]
    public void Event_name_constants_are_upper_snake_case()
    {
        var classes = typeof(GlobalEventType).Assembly.GetTypes()
            .Where(t => t.Namespace == "Shell.Core" && (t.Name.EndsWith("EventType") || t.Name == nameof(SnatchTreasureType)))
            .ToList();
        Assert.Equal(47, classes.Count);
        foreach (var field in classes.SelectMany(Constants))
            Assert.Matches("^[A-Z][A-Z0-9_]*$", field.Name);
        // A constant's value need not match its upper-case name, so this one is pinned separately.
        Assert.Equal("Sdk_Logout", PlatformEventType.SDK_LOGOUT);
        Assert.Equal(2, LockDemonTowerEventType.TOWER_RANK_TYPE);
    }
}
