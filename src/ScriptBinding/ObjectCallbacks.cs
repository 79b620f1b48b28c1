/*
 * Lets Lua finalize, print and compare C# objects held in userdata, through unmanaged function
 * pointers that native code can call. Finalizing reads the ObjectBox directly and releases its GC
 * handle; the other two resolve their objects through LuaStack. Exceptions are caught inside each
 * callback, because none may unwind into native frames.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using static ScriptBinding.Native.LuaApi;

namespace ScriptBinding;

/// <summary>The metamethods every exported object shares: __gc, __tostring, __eq.</summary>
internal static unsafe class ObjectCallbacks
{
    public static readonly nint Gc = (nint)(delegate* unmanaged[Cdecl]<nint, int>)&OnGc;
    public static readonly nint ToText = (nint)(delegate* unmanaged[Cdecl]<nint, int>)&OnToText;
    public static readonly nint Equal = (nint)(delegate* unmanaged[Cdecl]<nint, int>)&OnEqual;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnGc(nint L)
    {
        try
        {
            if (lua_type(L, 1) != LUA_TUSERDATA) return 0;
            var box = (ObjectBox*)lua_touserdata(L, 1);
            // Size is tested before Magic is read, as another module's userdata may be smaller
            // than an ObjectBox; a zero Handle means already released.
            if (lua_objlen(L, 1) != (nuint)sizeof(ObjectBox) || box->Magic != ObjectBox.MagicValue || box->Handle == 0) return 0;
            var handle = GCHandle.FromIntPtr(box->Handle);
            // Cleared before Free, so a repeated __gc call returns early instead of freeing twice.
            box->Handle = 0;
            if (handle.Target is { } target) LuaState.FromId(box->StateId)?.ForgetObject(target, box->Id);
            handle.Free();
            return 0;
        }
        catch
        {
            // a finalizer has nobody to report to
            return 0;
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnToText(nint L)
    {
        try
        {
            var obj = LuaStack.ToUserObject(L, 1);
            LuaStack.Push(L, obj?.ToString() ?? "null");
            return 1;
        }
        catch (Exception e) { return ScriptCallbacks.Fail(L, e); }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnEqual(nint L)
    {
        try
        {
            var a = LuaStack.ToUserObject(L, 1);
            var b = LuaStack.ToUserObject(L, 2);
            // A null left side gives false, even when both are null.
            lua_pushboolean(L, a is not null && (ReferenceEquals(a, b) || a.Equals(b)) ? 1 : 0);
            return 1;
        }
        catch (Exception e) { return ScriptCallbacks.Fail(L, e); }
    }
}
