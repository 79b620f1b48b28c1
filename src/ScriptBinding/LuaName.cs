using System.Collections.Concurrent;
using System.Text;

namespace ScriptBinding;

/// <summary>
/// A name pushed often (member and global names), encoded to UTF-8 once. Instances are shared process-wide.
/// </summary>
public sealed class LuaName
{
    private static readonly ConcurrentDictionary<string, LuaName> mNames = new(StringComparer.Ordinal);

    private LuaName(string text)
    {
        Text = text;
        Utf8 = Encoding.UTF8.GetBytes(text);
        Utf8Z = Encoding.UTF8.GetBytes(text + "\0");
    }

    public string Text { get; }

    /// <summary>The UTF-8 bytes without terminator.</summary>
    public byte[] Utf8 { get; }

    /// <summary>The UTF-8 bytes with a terminating zero, for the C API's <c>const char*</c> names.</summary>
    public byte[] Utf8Z { get; }

    public static LuaName Of(string text) => mNames.GetOrAdd(text, static t => new LuaName(t));

    public override string ToString() => Text;
}
