/*
 * Binds the Lua C functions as source-generated P/Invoke calls and repeats the header constants
 * they take and return. Every call works on a state pointer and its value stack, where positive
 * indexes count from the bottom and negative ones from the top. With runtime marshalling disabled,
 * signatures use only plain numbers and pointers, so callers encode strings and pin buffers
 * themselves. Macros of the C header, such as lua_pop, are not exported, which is why callers pop
 * with lua_settop.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

[assembly: DisableRuntimeMarshalling]

namespace ScriptBinding.Native;

/// <summary>
/// The Lua 5.1 C API, one to one, as exported by LuaJIT and by PUC Lua 5.1. Strings are raw UTF-8 pointers.
/// Imports marked <see cref="SuppressGCTransitionAttribute"/> neither allocate Lua memory nor run metamethods, so
/// they can never call back into managed code (a collection step could run a finalizer that does).
/// </summary>
public static unsafe partial class LuaApi
{
    /// <summary>Logical library name; <see cref="LuaLibrary"/> maps it to the chosen interpreter.</summary>
    public const string Library = "lua51";

    /// <summary>
    /// Pseudo-indexes name tables that do not sit on the stack. The values belong to the 5.1 ABI
    /// and differ in later Lua versions.
    /// </summary>
    public const int LUA_REGISTRYINDEX = -10000;
    public const int LUA_ENVIRONINDEX = -10001;
    public const int LUA_GLOBALSINDEX = -10002;
    /// <summary>
    /// As nresults for lua_pcall, keeps every result instead of a fixed number.
    /// </summary>
    public const int LUA_MULTRET = -1;
    /// <summary>
    /// luaL_ref returns LUA_REFNIL for a nil value but never LUA_NOREF, which can therefore mark
    /// "no reference". luaL_unref ignores both.
    /// </summary>
    public const int LUA_NOREF = -2;
    public const int LUA_REFNIL = -1;

    /// <summary>
    /// Status codes from luaL_loadbuffer and lua_pcall; on an error code, the error value is left
    /// on the stack.
    /// </summary>
    public const int LUA_OK = 0;
    public const int LUA_YIELD = 1;
    public const int LUA_ERRRUN = 2;
    public const int LUA_ERRSYNTAX = 3;
    public const int LUA_ERRMEM = 4;
    public const int LUA_ERRERR = 5;

    /// <summary>
    /// Result for an index beyond the top of the stack, as distinct from a slot that holds nil.
    /// </summary>
    public const int LUA_TNONE = -1;
    public const int LUA_TNIL = 0;
    public const int LUA_TBOOLEAN = 1;
    public const int LUA_TLIGHTUSERDATA = 2;
    public const int LUA_TNUMBER = 3;
    public const int LUA_TSTRING = 4;
    public const int LUA_TTABLE = 5;
    public const int LUA_TFUNCTION = 6;
    public const int LUA_TUSERDATA = 7;
    public const int LUA_TTHREAD = 8;

    public const int LUA_GCSTOP = 0;
    public const int LUA_GCRESTART = 1;
    public const int LUA_GCCOLLECT = 2;
    /// <summary>
    /// Reports whole kilobytes and LUA_GCCOUNTB the remaining bytes, so the total is the first
    /// times 1024 plus the second.
    /// </summary>
    public const int LUA_GCCOUNT = 3;
    public const int LUA_GCCOUNTB = 4;
    public const int LUA_GCSTEP = 5;

    /// <summary>
    /// Upvalues lie just below the globals index: upvalue 1 is -10003.
    /// </summary>
    public static int lua_upvalueindex(int i) => LUA_GLOBALSINDEX - i;

    // state
    [LibraryImport(Library)] public static partial nint luaL_newstate();
    /// <summary>
    /// Runs pending finalizers, which may call managed code; the pointer is invalid afterwards.
    /// </summary>
    [LibraryImport(Library)] public static partial void lua_close(nint L);
    [LibraryImport(Library)] public static partial void luaL_openlibs(nint L);
    [LibraryImport(Library)] public static partial int lua_gc(nint L, int what, int data);

    // loading and calling
    [LibraryImport(Library)] public static partial int luaL_loadbuffer(nint L, byte* buff, nuint size, byte* name);
    /// <summary>
    /// Pops the function and its arguments. An errfunc of 0 means no message handler; otherwise it
    /// is the handler's stack index.
    /// </summary>
    [LibraryImport(Library)] public static partial int lua_pcall(nint L, int nargs, int nresults, int errfunc);

    // basic stack manipulation
    [LibraryImport(Library), SuppressGCTransition] public static partial int lua_gettop(nint L);
    /// <summary>
    /// An index of -2 pops one value, 0 clears the stack, and a saved top restores an earlier
    /// level.
    /// </summary>
    [LibraryImport(Library), SuppressGCTransition] public static partial void lua_settop(nint L, int idx);
    [LibraryImport(Library), SuppressGCTransition] public static partial void lua_pushvalue(nint L, int idx);
    [LibraryImport(Library), SuppressGCTransition] public static partial void lua_remove(nint L, int idx);
    [LibraryImport(Library), SuppressGCTransition] public static partial void lua_insert(nint L, int idx);
    [LibraryImport(Library), SuppressGCTransition] public static partial void lua_replace(nint L, int idx);
    /// <summary>
    /// Returns 0 if the stack cannot grow by sz slots. Call it before pushing many values, since
    /// pushes do not check for room.
    /// </summary>
    [LibraryImport(Library)] public static partial int lua_checkstack(nint L, int sz);

    // access functions
    [LibraryImport(Library), SuppressGCTransition] public static partial int lua_type(nint L, int idx);
    [LibraryImport(Library), SuppressGCTransition] public static partial int lua_isnumber(nint L, int idx);
    [LibraryImport(Library), SuppressGCTransition] public static partial int lua_rawequal(nint L, int idx1, int idx2);
    /// <summary>
    /// Gives 0 for a value that is not convertible, so check the type first where that matters, as
    /// StructModule.Number does.
    /// </summary>
    [LibraryImport(Library), SuppressGCTransition] public static partial double lua_tonumber(nint L, int idx);
    [LibraryImport(Library), SuppressGCTransition] public static partial int lua_toboolean(nint L, int idx);
    /// <summary>Converts numbers in place (allocates), so no GC-transition suppression.</summary>
    [LibraryImport(Library)] public static partial byte* lua_tolstring(nint L, int idx, out nuint len);
    /// <summary>
    /// Bytes for a string, the border for a table, the block size for userdata.
    /// </summary>
    [LibraryImport(Library), SuppressGCTransition] public static partial nuint lua_objlen(nint L, int idx);
    [LibraryImport(Library), SuppressGCTransition] public static partial void* lua_touserdata(nint L, int idx);
    [LibraryImport(Library), SuppressGCTransition] public static partial void* lua_topointer(nint L, int idx);

    // push functions
    [LibraryImport(Library), SuppressGCTransition] public static partial void lua_pushnil(nint L);
    [LibraryImport(Library), SuppressGCTransition] public static partial void lua_pushnumber(nint L, double n);
    [LibraryImport(Library), SuppressGCTransition] public static partial void lua_pushboolean(nint L, int b);
    [LibraryImport(Library), SuppressGCTransition] public static partial void lua_pushlightuserdata(nint L, void* p);
    /// <summary>
    /// Lua copies the bytes, so the buffer need only stay pinned during the call; zero bytes inside
    /// are kept.
    /// </summary>
    [LibraryImport(Library)] public static partial void lua_pushlstring(nint L, byte* s, nuint len);
    /// <summary>
    /// Pops n values as upvalues. The function must use the C calling convention.
    /// </summary>
    [LibraryImport(Library)] public static partial void lua_pushcclosure(nint L, nint fn, int n);

    // get functions
    [LibraryImport(Library)] public static partial void lua_gettable(nint L, int idx);
    /// <summary>
    /// The key must end in a zero byte; an __index metamethod may run.
    /// </summary>
    [LibraryImport(Library)] public static partial void lua_getfield(nint L, int idx, byte* k);
    /// <summary>
    /// Replaces the key on top of the stack with its value.
    /// </summary>
    [LibraryImport(Library), SuppressGCTransition] public static partial void lua_rawget(nint L, int idx);
    [LibraryImport(Library), SuppressGCTransition] public static partial void lua_rawgeti(nint L, int idx, int n);
    [LibraryImport(Library)] public static partial void lua_createtable(nint L, int narr, int nrec);
    [LibraryImport(Library)] public static partial void* lua_newuserdata(nint L, nuint sz);
    /// <summary>
    /// Returns 0 and pushes nothing when there is no metatable, so pop only after a nonzero result.
    /// </summary>
    [LibraryImport(Library)] public static partial int lua_getmetatable(nint L, int objindex);

    // set functions
    [LibraryImport(Library)] public static partial void lua_settable(nint L, int idx);
    [LibraryImport(Library)] public static partial void lua_setfield(nint L, int idx, byte* k);
    /// <summary>
    /// Pops key and value. A negative table index is resolved before the pop, so it must count
    /// both.
    /// </summary>
    [LibraryImport(Library)] public static partial void lua_rawset(nint L, int idx);
    /// <summary>
    /// Pops the value only; the key is the argument n.
    /// </summary>
    [LibraryImport(Library)] public static partial void lua_rawseti(nint L, int idx, int n);
    [LibraryImport(Library)] public static partial int lua_setmetatable(nint L, int objindex);

    // misc
    [LibraryImport(Library)] public static partial int lua_next(nint L, int idx);
    /// <summary>
    /// Pops the value on top and stores it in table t under the integer key it returns.
    /// </summary>
    [LibraryImport(Library)] public static partial int luaL_ref(nint L, int t);
    /// <summary>
    /// Frees the key for reuse by a later luaL_ref, so release each reference just once.
    /// </summary>
    [LibraryImport(Library)] public static partial void luaL_unref(nint L, int t, int @ref);
}
