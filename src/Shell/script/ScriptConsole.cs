using ScriptBinding;
using Shell.Core;

namespace Shell.Script;

/// <summary>
/// Runs one typed line in the game's script host, as the developer console's prompt does: an expression prints its
/// values ("1 + 1" gives "2"), a statement runs ("x = 3"), an error gives the interpreter's message and traceback.
/// Main thread only.
/// </summary>
public static class ScriptConsole
{
    // compiled in the host's own state, so the line sees the game's globals
    private const string Evaluator = """
        local line = ...
        local f, err = loadstring("return " .. line, "=console")
        if not f then f, err = loadstring(line, "=console") end
        if not f then return false, err end
        local function pack(ok, ...) return ok, select("#", ...), { ... } end
        local ok, n, values = pack(xpcall(f, debug.traceback))
        if not ok then return false, tostring(values[1]) end
        local out = {}
        for i = 1, n do out[i] = tostring(values[i]) end
        return true, table.concat(out, "\t")
        """;

    /// <summary>The running game's script state, or none before the scripts are created or after a return to login.</summary>
    public static LuaState? HostState => ScriptManager.LuaManager?.Lua is { IsClosed: false } lua ? lua : null;

    /// <summary>Runs <paramref name="line"/> in <paramref name="lua"/>; whether it succeeded and what to print.</summary>
    public static (bool Ok, string Text) Evaluate(LuaState lua, string line)
    {
        using var evaluator = lua.Load(Evaluator, "=console evaluator");
        var results = evaluator.Call(line);
        var ok = results.Length > 0 && results[0] is true;
        var text = results.Length > 1 ? results[1]?.ToString() ?? "" : "";
        return (ok, text);
    }
}
