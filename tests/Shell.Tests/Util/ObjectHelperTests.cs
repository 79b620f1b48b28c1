/*
 * Checks how ObjectHelper copies loosely typed data into the public fields of a record by name,
 * and into lists. Failures do not raise exceptions: a value that cannot be set leaves its field
 * alone and adds a line to the static DebugLog, so the tests compare both the target and the log.
 * For that the log must be empty and switched on before a test starts.
 */
using Shell.Core;
using Shell.Util;

namespace Shell.Tests.Util;

public sealed class ObjectHelperTests : IDisposable
{
    public ObjectHelperTests()
    {
        DebugLog.Clear();
        Config.IsLog = true;
    }

    public void Dispose()
    {
        Config.IsLog = false;
        DebugLog.Clear();
    }

    public sealed class UserRecord
    {
        public int level;
        public string name = "";
        public byte vip;
        public long exp;
    }

    [Fact]
    public void A_record_fills_every_field_it_can_and_logs_each_one_it_cannot()
    {
        // vip is a byte, so 300 overflows and the field keeps 0, and extra has no field at all.
        // The other entries are converted to the field's type, such as the text 12 to an int.
        var user = ObjectHelper.Get<UserRecord>(new ASObject
        {
            ["level"] = "12",
            ["extra"] = 1,
            ["vip"] = 300,
            ["name"] = "hero",
            ["exp"] = 5.0,
        });
        Assert.Equal(12, user.level);
        Assert.Equal("hero", user.name);
        Assert.Equal(5L, user.exp);
        Assert.Equal(0, user.vip);
        var lines = DebugLog.Snapshot();
        var type = typeof(UserRecord).FullName;
        Assert.Contains(type + ".extra set value failed.", lines);
        // A failed conversion puts more text before the line break. The suffix with its break is
        // 23 characters longer than the type name, so the length check asks for at least three
        // characters of that text.
        Assert.Contains(lines, l => l.EndsWith("\n" + type + ".vip set value failed.") && l.Length > type!.Length + 25);
        Assert.Equal(2, lines.Length);
    }

    [Fact]
    public void An_object_array_refills_a_list_and_skips_elements_that_do_not_convert()
    {
        var list = new List<int> { 99 };
        // The old 99 is cleared first. 3.7 is cut to 3, and x is left out without a gap, so two of
        // three elements remain.
        ObjectHelper.SetValue(list, new object[] { "1", "x", 3.7 });
        Assert.Equal(new[] { 1, 3 }, list);
        Assert.Equal(new[] { "System.Int32 set value failed!!" }, DebugLog.Snapshot());
    }

    [Fact]
    public void Other_data_is_refused_with_one_line_and_changes_nothing()
    {
        var user = new UserRecord { level = 4 };
        ObjectHelper.SetValue(user, null);
        ObjectHelper.SetValue(user, 5);
        ObjectHelper.SetValue(user, new object[] { 1 });
        Assert.Equal(4, user.level);
        Assert.Equal(new[] { "Do not support data format!!", "Do not support data format!!", "Do not support data format!!" }, DebugLog.Snapshot());
    }

    [Fact]
    public void Single_field_operations_log_their_failures_and_never_raise()
    {
        var user = new UserRecord();
        ObjectHelper.SetValue(user, "level", 3);
        // ChangeValue adds the amount to the present value: 3 + 4 is 7.
        ObjectHelper.ChangeValue(user, "level", 4);
        Assert.Equal(7, user.level);
        Assert.Equal(7, ObjectHelper.GetValue(user, "level"));

        ObjectHelper.SetValue(user, "level", "text");
        ObjectHelper.SetValue(user, "missing", 1);
        ObjectHelper.ChangeValue(user, "name", 1);
        Assert.Null(ObjectHelper.GetValue(user, "missing"));
        Assert.Equal(7, user.level);
        Assert.Equal(new[]
        {
            "level set value failed!!",
            "missing set value failed!!",
            "name change value failed!!",
            "missing get value failed!!",
        }, DebugLog.Snapshot());
        Assert.Equal("", ObjectHelper.GetString(user, 3));
    }
}
