/*
 * Shows tests what a script value became in C#, by turning records into text, making them and
 * calling a script's function.
 */
namespace ScriptBinding.Tests.Fixtures;

/// <summary>Members that take and give string-keyed records.</summary>
[ScriptExport(AllMembers = true)]
public static class Records
{
    /// <summary>
    /// Sorted by key, so the text does not depend on the order of entries.
    /// </summary>
    public static string Describe(IDictionary<string, object?> record) =>
        record.GetType().Name + ":" + string.Join(",", record.OrderBy(kv => kv.Key).Select(kv => kv.Key + "=" + kv.Value));

    public static ServerRecord Make(string key, double value) => new() { [key] = value, TypeName = "made" };

    public static string Greet(Func<string, string> greeter) => greeter("you");
}
