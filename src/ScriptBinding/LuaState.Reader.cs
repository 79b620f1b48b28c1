using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using static ScriptBinding.Native.LuaApi;

namespace ScriptBinding;

public sealed unsafe partial class LuaState
{
    private Func<string, byte[]?>? mScriptReader;

    /// <summary>
    /// Where <c>require</c> reads Lua sources from before it searches <c>package.path</c>: given a module name with
    /// dots turned into slashes ("ui/panel"), the source bytes or none when there is no such script. Unset, only
    /// the preloaded modules and the paths are searched.
    /// </summary>
    public Func<string, byte[]?>? ScriptReader
    {
        get => mScriptReader;
        set => mScriptReader = value;
    }

    private void InstallScriptSearcher()
    {
        using var install = Load("local searcher = ... table.insert(package.loaders, 2, searcher)", "=searcher");
        using var searcher = WrapCallback((nint)(delegate* unmanaged[Cdecl]<nint, int>)&SearchScript);
        install.Call(searcher);
    }

    /// <summary>The searcher: a loaded chunk, a "no file" message, or a failure for a script that does not compile.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int SearchScript(nint L)
    {
        try
        {
            var state = Require(L);
            var name = LuaStack.CheckString(L, 1) ?? "";
            var path = name.Replace('.', '/');
            var bytes = state.mScriptReader?.Invoke(path);
            if (bytes is null)
            {
                LuaStack.Push(L, $"\n\tno script '{path}' in the script reader");
                return 1;
            }
            var chunk = System.Text.Encoding.UTF8.GetBytes("@" + path + ".lua\0");
            int status;
            fixed (byte* c = bytes)
            fixed (byte* n = chunk)
                status = luaL_loadbuffer(L, c, (nuint)bytes.Length, n);
            if (status != 0) return ScriptCallbacks.Fail(L, "error loading module '" + name + "': " + LuaStack.ToStringValue(L, -1));
            return 1;
        }
        catch (Exception e) { return ScriptCallbacks.Fail(L, e); }
    }
}
