using System.Runtime.InteropServices;

namespace ScriptBinding;

/// <summary>
/// The payload of the userdata that carries a C# object into Lua: a GC handle (freed by the __gc metamethod),
/// the object's identity number in its state, the state's number (the collector may run while another state is
/// current) and a magic number that tells our userdata from other modules'.
/// </summary>
[StructLayout(LayoutKind.Sequential)]
internal struct ObjectBox
{
    public const int MagicValue = 0x5C0B1E7;

    public nint Handle;
    public int Id;
    public int StateId;
    public int Magic;

    public readonly object? Target => Handle == 0 ? null : GCHandle.FromIntPtr(Handle).Target;
}
