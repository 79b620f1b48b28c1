using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace ScriptBinding.Native;

/// <summary>Which interpreter library backs <see cref="LuaApi"/>.</summary>
public enum LuaInterpreter
{
    /// <summary>LuaJIT 2.1 ("libluajit-5.1.so.2"), the default.</summary>
    LuaJit,
    /// <summary>PUC Lua 5.1 ("liblua5.1.so.0").</summary>
    Lua51,
}

/// <summary>
/// Opens the interpreter with RTLD_NOW | RTLD_GLOBAL so that native modules loaded later by <c>require</c>
/// (which are not linked against any Lua library) find the <c>lua_*</c> symbols in the process.
/// </summary>
public static unsafe partial class LuaLibrary
{
    /// <summary>Environment variable that selects the interpreter: "luajit" (default) or "lua5.1".</summary>
    public const string EnvironmentVariable = "SCRIPT_LUA_RUNTIME";

    /// <summary>The folder beside the program where a packaged client keeps its interpreter and Lua C modules.</summary>
    public const string NativeFolder = "native";

    private const int RTLD_NOW = 0x002;
    private const int RTLD_GLOBAL = 0x100;

    private static readonly object mLock = new();
    private static LuaInterpreter? mChosen;
    private static nint mHandle;

    /// <summary>
    /// The interpreter to open. Read once, when the first Lua function is bound; setting it afterwards fails.
    /// Unset, it comes from <see cref="EnvironmentVariable"/>, else LuaJIT.
    /// </summary>
    public static LuaInterpreter Interpreter
    {
        get
        {
            lock (mLock) return mChosen ?? FromEnvironment();
        }
        set
        {
            lock (mLock)
            {
                if (mHandle != 0 && mChosen != value)
                    throw new InvalidOperationException($"The Lua library is already open as {mChosen}.");
                mChosen = value;
            }
        }
    }

    /// <summary>The file name of the library for <paramref name="interpreter"/>.</summary>
    public static string FileName(LuaInterpreter interpreter) => interpreter switch
    {
        LuaInterpreter.Lua51 => "liblua5.1.so.0",
        _ => "libluajit-5.1.so.2",
    };

    // The resolver must be in place before any import is bound: imports with SuppressGCTransition bind when their
    // caller is compiled, which can be before any of our types' static constructors run.
#pragma warning disable CA2255
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Install() => NativeLibrary.SetDllImportResolver(typeof(LuaLibrary).Assembly, Resolve);

    private static nint Resolve(string name, Assembly assembly, DllImportSearchPath? path) =>
        name == LuaApi.Library ? Open() : 0;

    /// <summary>Opens the chosen library once and returns its handle.</summary>
    public static nint Open()
    {
        lock (mLock)
        {
            if (mHandle != 0) return mHandle;
            mChosen ??= FromEnvironment();
            var file = FileName(mChosen.Value);
            // a packaged client carries its interpreter in "native/" beside the program; elsewhere the system's
            var packaged = Path.Combine(AppContext.BaseDirectory, NativeFolder, file);
            if (File.Exists(packaged)) file = packaged;
            var bytes = System.Text.Encoding.UTF8.GetBytes(file + "\0");
            fixed (byte* p = bytes) mHandle = dlopen(p, RTLD_NOW | RTLD_GLOBAL);
            if (mHandle == 0)
            {
                var err = dlerror();
                throw new DllNotFoundException($"Cannot open {file}: {(err is null ? "unknown error" : Marshal.PtrToStringUTF8((nint)err))}");
            }
            return mHandle;
        }
    }

    private static LuaInterpreter FromEnvironment() =>
        Environment.GetEnvironmentVariable(EnvironmentVariable)?.Trim().ToLowerInvariant() switch
        {
            "lua5.1" or "lua51" or "puc" => LuaInterpreter.Lua51,
            _ => LuaInterpreter.LuaJit,
        };

    [LibraryImport("libc")] private static partial nint dlopen(byte* file, int flags);
    [LibraryImport("libc")] private static partial byte* dlerror();
}
