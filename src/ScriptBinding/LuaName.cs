using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using System.Text;

namespace ScriptBinding;

/// <summary>
/// A name pushed often (member and global names), encoded to UTF-8 once. Instances are shared process-wide.
/// </summary>
public sealed class LuaName
{
    private static readonly ConcurrentDictionary<string, LuaName> mNames = new(StringComparer.Ordinal);
    private static int mCount;

    private LuaName(string text)
    {
        Id = Interlocked.Increment(ref mCount) - 1;
        Text = text;
        Utf8 = Encoding.UTF8.GetBytes(text);
        Utf8Z = Encoding.UTF8.GetBytes(text + "\0");
    }

    public string Text { get; }

    /// <summary>A small number unique to this name in the process (states index their cached name strings by it).</summary>
    public int Id { get; }

    /// <summary>The UTF-8 bytes without terminator.</summary>
    public byte[] Utf8 { get; }

    /// <summary>The UTF-8 bytes with a terminating zero, for the C API's <c>const char*</c> names.</summary>
    public byte[] Utf8Z { get; }

    // the names last asked for by the same string object, per thread: call sites pass the same literals again and
    // again, and a reference compare is cheaper than hashing the text
    private const int RecentSlots = 64;
    [ThreadStatic] private static (string Text, LuaName Name)[]? tRecent;

    public static LuaName Of(string text)
    {
        var recent = tRecent ??= new (string, LuaName)[RecentSlots];
        ref var slot = ref recent[RuntimeHelpers.GetHashCode(text) & (RecentSlots - 1)];
        if (ReferenceEquals(slot.Text, text)) return slot.Name;
        var name = mNames.GetOrAdd(text, static t => new LuaName(t));
        slot = (text, name);
        return name;
    }

    public override string ToString() => Text;
}
