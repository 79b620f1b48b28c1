/*
 * Checks XmlModel, the store that maps a table name to a dictionary of records and answers
 * instance and static lookups. Tables are handed over directly, without the XML reader, and
 * warnings are read back from the shell log. The model lives in ModelManager as shared state, so
 * TableLog disposes that registry before and after each test; without this, tables would leak from
 * one test into the next.
 */
using Shell.Core;
using Shell.Resources;

namespace Shell.Tests.Tables;

public sealed class XmlModelTests : IDisposable
{
    private readonly TableLog mLog = new();

    public void Dispose() => mLog.Dispose();

    private static Dictionary<string, object> Table(params (string Key, object Record)[] rows) =>
        rows.ToDictionary(r => r.Key, r => r.Record);

    private static Item Item(int id, string name) => new() { id = id, name = name };

    [Fact]
    public void A_new_table_is_kept_by_reference_and_a_repeated_one_adds_only_missing_keys()
    {
        var model = XmlModel.GetInstance();
        var first = Table(("1", Item(1, "金币")), ("2", Item(2, "元宝")));
        model.AddXml("Item", first);
        // Key "2" is in both tables and the earlier record wins, the reverse of duplicates inside
        // one XML text, where the later one does. The merge goes into the caller's own dictionary,
        // so first gains "3".
        model.AddXml("Item", Table(("2", Item(2, "replaced")), ("3", Item(3, "体力"))));

        Assert.Same(first, model.GetXml("Item"));
        Assert.Equal(["1", "2", "3"], first.Keys);
        Assert.Equal("元宝", ((Item)first["2"]).name);
    }

    [Fact]
    public void Missing_tables_and_keys_log_their_warnings()
    {
        var model = XmlModel.GetInstance();
        model.AddXml("Item", Table(("1", Item(1, "金币"))));

        Assert.Null(model.GetXml("Hero"));
        Assert.Null(model.GetXmlItem("Item", "9"));
        // An item lookup in a missing table logs the key warning alone, not the table warning that
        // GetXml gives.
        Assert.Null(model.GetXmlItem("Level", "101"));
        Assert.Equal([
            "Warning:Hero.xml is not found!",
            "Warning:Item.xml is not found key '9'",
            "Warning:Level.xml is not found key '101'",
        ], mLog.Lines);
    }

    [Fact]
    public void Typed_and_static_lookups_use_the_type_name_and_write_integer_keys_in_decimal()
    {
        var gold = Item(1, "金币");
        // The table name must equal the type name for the generic lookups to find it. An integer
        // key is turned into decimal text, so -20 looks up "-20".
        XmlModel.GetInstance().AddXml("Item", Table(("1", gold), ("-20", Item(-20, "负"))));

        Assert.Same(gold, XmlModel.Get<Item>(1));
        Assert.Same(gold, XmlModel.Get<Item>("1"));
        Assert.Same(gold, XmlModel.Get("Item", 1));
        Assert.Same(gold, XmlModel.GetInstance().GetXmlItem<Item>(1));
        Assert.Equal(-20, XmlModel.Get<Item>(-20)!.id);
        Assert.Equal([1, -20], XmlModel.GetAll<Item>().Select(i => i.id));
        Assert.Empty(mLog.Lines);
    }

    [Fact]
    public void A_record_of_another_type_is_an_error()
    {
        XmlModel.GetInstance().AddXml("Hero", Table(("1", Item(1, "not a hero"))));
        // The wrong type throws instead of giving null, so a misfiled record is not mistaken for a
        // missing one.
        Assert.Throws<InvalidCastException>(() => XmlModel.Get<Hero>(1));
        Assert.Throws<InvalidCastException>(() => XmlModel.GetAll<Hero>());
    }

    [Fact]
    public void GetAll_of_a_missing_table_is_empty_after_the_table_warning()
    {
        Assert.Empty(XmlModel.GetAll("Level"));
        Assert.Empty(XmlModel.GetAll<Level>());
        Assert.Equal(["Warning:Level.xml is not found!", "Warning:Level.xml is not found!"], mLog.Lines);
    }

    [Fact]
    public void RemoveXml_drops_one_table()
    {
        var model = XmlModel.GetInstance();
        model.AddXml("Item", Table(("1", Item(1, "a"))));
        model.AddXml("Hero", Table());
        model.RemoveXml("Item");
        // Removing a name that was never added does nothing.
        model.RemoveXml("Missing");
        Assert.Null(model.GetXml("Item"));
        Assert.NotNull(model.GetXml("Hero"));
    }

    [Fact]
    public void The_instance_is_the_registry_model_until_it_is_destroyed_with_its_tables()
    {
        var model = XmlModel.GetInstance();
        Assert.Same(model, ModelManager.GetModel<XmlModel>());
        model.AddXml("Item", Table(("1", Item(1, "a"))));
        var observed = 0;
        model.AddObserver(XmlEventType.READ_COMPLETE, _ => observed++);

        ModelManager.DisposeInstance();
        // The old reference is still usable after disposal, but its observers and tables are gone:
        // the notification leaves observed at 0.
        model.NotifyAnObserver(XmlEventType.READ_COMPLETE, null);

        var fresh = XmlModel.GetInstance();
        Assert.NotSame(model, fresh);
        Assert.Equal(0, observed);
        Assert.Null(model.GetXml("Item"));
        Assert.Null(fresh.GetXml("Item"));
    }
}
