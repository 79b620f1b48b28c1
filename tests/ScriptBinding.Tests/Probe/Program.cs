using ScriptBinding;
using ScriptBinding.Native;

// Runs the Lua code given on standard input with the interpreter named by the first argument and prints the
// interpreter, then each result on its own line; a script error is printed as "error: " + message. A second
// argument "--crowd" first leaves no room for machine code near the library. With "--by-name", a line
// "=> Module Function" of the input calls that function by name with the argument 1 between the chunks around it.
LuaLibrary.Interpreter = args[0] == "lua5.1" ? LuaInterpreter.Lua51 : LuaInterpreter.LuaJit;
using var state = new LuaState();
if (args.Contains("--crowd")) ScriptBench.JitRangeCrowd.Fill();
Console.WriteLine(LuaLibrary.Interpreter);
if (args.Contains("--by-name"))
{
    var chunk = new List<string>();
    foreach (var line in Console.In.ReadToEnd().Split('\n').Append("=>"))
    {
        if (!line.StartsWith("=>", StringComparison.Ordinal))
        {
            chunk.Add(line);
            continue;
        }
        state.DoString(string.Join('\n', chunk), "@probe.lua");
        chunk.Clear();
        if (line.Split(' ') is [_, var module, var function]) Console.WriteLine(module + "." + function + " " + CallByName(module, function));
    }
    return;
}
try
{
    foreach (var r in state.DoString(Console.In.ReadToEnd())) Console.WriteLine(r);
}
catch (LuaScriptException e)
{
    Console.WriteLine("error: " + e.Message);
}

// every result, "missing", or how the error compares with the one of a direct call of the same function
string CallByName(string module, string function)
{
    try
    {
        var results = state.CallByName(module, function, 1.0);
        var found = state.TryCallByName(module, function, 1.0, out object? first);
        if (found != results is not null || found && !Equals(first, results!.FirstOrDefault())) return "forms differ";
        return results is null ? "missing" : "-> " + string.Join(",", results);
    }
    catch (LuaScriptException byName)
    {
        using var held = state.GetFunction(module + "." + function);
        try
        {
            held?.Call(1.0);
            return "error only by name: " + byName.Message;
        }
        catch (LuaScriptException direct)
        {
            return direct.Message == byName.Message && direct.ScriptTraceback == byName.ScriptTraceback
                ? "error as direct: " + direct.Message
                : "error differs: " + byName + " | " + direct;
        }
    }
}
