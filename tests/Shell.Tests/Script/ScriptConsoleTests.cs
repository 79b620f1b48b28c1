/*
 * Feeds single lines to ScriptConsole.Evaluate and checks the success flag and the text it
 * returns. A line may be an expression, whose values come back joined by tabs, or a statement,
 * which returns empty text. The Lua state is created per test and holds a small Game table.
 */
using ScriptBinding;
using Shell.Script;

namespace Shell.Tests.Script;

/// <summary>The console's prompt over a real LuaJIT state holding a game global.</summary>
public sealed class ScriptConsoleTests : IDisposable
{
    private readonly LuaState mLua = new();

    /// <summary>
    /// With level at 7, the line Game.Twice(Game.level) has to give 14.
    /// </summary>
    public ScriptConsoleTests() => mLua.DoString("Game = { level = 7 } function Game.Twice(x) return 2 * x end");

    public void Dispose() => mLua.Dispose();

    // results are exact; errors start with the interpreter's message, and a run-time error goes on with its traceback
    [Theory]
    [InlineData("1 + 1", true, "2", true)]
    [InlineData("Game.Twice(Game.level)", true, "14", true)]
    [InlineData("1, nil, 'a'", true, "1\tnil\ta", true)]
    [InlineData("Game.level = 9", true, "", true)]
    [InlineData("print", true, "function: ", false)]
    [InlineData("Game.missing.field", false, "console:1: attempt to index field 'missing' (a nil value)\nstack traceback:", false)]
    [InlineData("error('boom', 0)", false, "boom\nstack traceback:", false)]
    [InlineData("1 +", false, "console:1: unexpected symbol near '1'", true)]
    public void A_line_is_evaluated_as_an_expression_or_run_as_a_statement(string line, bool ok, string text, bool exact)
    {
        var (gotOk, got) = ScriptConsole.Evaluate(mLua, line);
        Assert.Equal(ok, gotOk);
        // Function addresses and tracebacks vary between runs, so those rows compare just the
        // start of the text.
        if (exact) Assert.Equal(text, got);
        else Assert.StartsWith(text, got);
    }

    [Fact]
    public void A_statement_changes_the_game_state_that_later_lines_see()
    {
        // The assignment is not a valid expression, so it runs as a statement and returns empty
        // text. The level goes from 7 to 8 and stays so for the next line.
        Assert.Equal((true, ""), ScriptConsole.Evaluate(mLua, "Game.level = Game.level + 1"));
        Assert.Equal((true, "8"), ScriptConsole.Evaluate(mLua, "Game.level"));
    }
}
