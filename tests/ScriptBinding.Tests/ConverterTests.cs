/*
 * Checks the conversions that can be added to the binding from outside: script table to C# record,
 * C# record to script table, and script function to delegate. Tests run a script against the
 * exported Records class and judge the value or error that comes back. Converters and pushers are
 * registered on the fixture's state before the script that needs them runs.
 */
using ScriptBinding.Tests.Fixtures;

namespace ScriptBinding.Tests;

/// <summary>The hooks through which the shell converts its own record type, and script-made delegates.</summary>
public class ConverterTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so a converter registered in one
    /// test is absent from the fixture of the next.
    /// </summary>
    private readonly ScriptFixture mScripts = new();

    public void Dispose() => mScripts.Dispose();

    [Fact]
    public void ATableConverterBuildsTheShellsRecordWhereADictionaryIsExpected()
    {
        mScripts.State.RegisterTableConverter(table =>
        {
            var r = new ServerRecord();
            foreach (var (k, v) in table.Pairs())
            {
                // Keys that are not strings are dropped, and a key met twice keeps its first
                // value.
                if (k is string key && !r.ContainsKey(key)) r[key] = v;
            }
            return r;
        });
        Assert.Equal("ServerRecord:a=1,b=x", mScripts.Run("return Records.Describe({ a = 1, b = 'x' })"));
    }

    [Fact]
    public void WithoutAConverterATableIsNotADictionary()
    {
        var e = Assert.Throws<LuaScriptException>(() => mScripts.Run("return Records.Describe({ a = 1 })"));
        Assert.Contains("IDictionary`2 expected, got table", e.Message);
    }

    [Fact]
    public void DictionariesReachScriptsAsTablesOrThroughARegisteredPusher()
    {
        // by default a string-keyed dictionary becomes a plain table of its entries
        Assert.Equal(true, mScripts.Run("local r = Records.Make('k', 2) return type(r) == 'table' and r.k == 2 and r.TypeName == nil"));
        mScripts.State.RegisterPusher<ServerRecord>((state, L, record) =>
        {
            // The copy is a plain Dictionary, not a ServerRecord, so it takes the default route to
            // a table instead of coming back to this pusher. The extra "__type" entry carries
            // TypeName, which a copy of the entries alone would lose.
            state.PushObject(L, new Dictionary<string, object?>(record) { ["__type"] = record.TypeName });
        });
        Assert.Equal("made 2", mScripts.Run("local r = Records.Make('k', 2) return r.__type .. ' ' .. r.k"));
    }

    [Fact]
    public void ScriptFunctionsConvertToRegisteredDelegateTypes()
    {
        Assert.Equal("hello you", mScripts.Run("return Records.Greet(function(n) return 'hello ' .. n end)"));
        using var add = (LuaFunction)mScripts.State.DoString("return function(a, b) return a + b end")[0]!;
        // This delegate type is registered by an assembly attribute, whereas the one Greet takes
        // appears in an exported signature. The function stays undisposed until the test ends,
        // after the delegate has been called.
        var f = ScriptDelegates.Create<Func<double, double, double>>(add);
        Assert.Equal(5.0, f(2, 3));
    }
}
