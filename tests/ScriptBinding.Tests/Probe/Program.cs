using ScriptBinding;
using ScriptBinding.Native;

// Runs the Lua code given on standard input with the interpreter named by the first argument and prints the
// interpreter, then each result on its own line; a script error is printed as "error: " + message. A second
// argument "--crowd" first leaves no room for machine code near the library.
LuaLibrary.Interpreter = args[0] == "lua5.1" ? LuaInterpreter.Lua51 : LuaInterpreter.LuaJit;
using var state = new LuaState();
if (args is [_, "--crowd"]) ScriptBench.JitRangeCrowd.Fill();
Console.WriteLine(LuaLibrary.Interpreter);
try
{
    foreach (var r in state.DoString(Console.In.ReadToEnd())) Console.WriteLine(r);
}
catch (LuaScriptException e)
{
    Console.WriteLine("error: " + e.Message);
}
