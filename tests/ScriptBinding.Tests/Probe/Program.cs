using ScriptBinding;
using ScriptBinding.Native;

// Runs the Lua code given on standard input with the interpreter named by the first argument and prints the
// interpreter, then each result on its own line; a script error is printed as "error: " + message.
LuaLibrary.Interpreter = args[0] == "lua5.1" ? LuaInterpreter.Lua51 : LuaInterpreter.LuaJit;
using var state = new LuaState();
Console.WriteLine(LuaLibrary.Interpreter);
try
{
    foreach (var r in state.DoString(Console.In.ReadToEnd())) Console.WriteLine(r);
}
catch (LuaScriptException e)
{
    Console.WriteLine("error: " + e.Message);
}
