using System.Runtime.InteropServices;
using static ScriptBinding.Native.LuaApi;

namespace ScriptBinding;

/// <summary>
/// The failure protocol of C# callbacks. A callback never raises a Lua error (that would unwind through managed
/// frames); it catches everything and returns (marker, message), which the Lua-side wrapper turns into
/// <c>error(message, 2)</c>. On success a callback returns at most one result.
/// </summary>
public static unsafe class ScriptCallbacks
{
    /// <summary>The light userdata that marks a failed callback; one address for the whole process.</summary>
    public static readonly nint Marker = (nint)NativeMemory.Alloc(1);

    /// <summary>Reports <paramref name="error"/> to the script. Never throws.</summary>
    public static int Fail(nint L, Exception error) => Fail(L, error.Message);

    /// <summary>Reports <paramref name="message"/> to the script. Never throws.</summary>
    public static int Fail(nint L, string message)
    {
        try
        {
            lua_settop(L, 0);
            lua_pushlightuserdata(L, (void*)Marker);
            LuaStack.Push(L, message);
            return 2;
        }
        catch
        {
            // nothing can be reported without a string; the bare marker still makes the wrapper raise
            return 1;
        }
    }

    /// <summary>No overload of <paramref name="member"/> fits the arguments on the stack.</summary>
    public static int NoOverload(nint L, string member, int firstArgument)
    {
        var top = lua_gettop(L);
        var kinds = new List<string>();
        for (var i = firstArgument; i <= top; i++) kinds.Add(LuaStack.TypeName(L, i));
        return Fail(L, $"no overload of {member} takes ({string.Join(", ", kinds)})");
    }
}
