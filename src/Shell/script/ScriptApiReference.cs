/*
 * Builds the reference as one string from two sources and leaves saving it to the caller. Write
 * puts a fixed introduction first, then the callback types, which come from ScriptDelegates on the
 * C# side and are spelled by Name. The globals come last, from the Reader chunk run inside the
 * given state, so a class must be registered there before the call to appear. Nothing is kept
 * between calls.
 */
using System.Text;
using ScriptBinding;

namespace Shell.Script;

/// <summary>
/// The scripts' API reference in Markdown, read from what a script host's state registered: every global class and
/// enumeration with its constructibility and members (operations, fields and properties with their rights, static
/// or per instance), and every callback type a script function can become.
/// </summary>
public static class ScriptApiReference
{
    public const string RelativePath = "docs/SCRIPT_API.md";

    /// <summary>
    /// Needs the global ScriptReflection in the state. Members are sorted because pairs has no
    /// fixed order, while classes stay in the order Registered returns them. Each right is looked
    /// up in words, so an instance member marked "r" reads "instance read-only"; a code without an
    /// entry there would make the concatenation raise an error.
    /// </summary>
    private const string Reader = """
        local lines = {}
        local function sorted(t)
            local keys = {}
            for k in pairs(t) do keys[#keys + 1] = k end
            table.sort(keys)
            return keys
        end
        local words = { method = "operation", r = "read-only", w = "write-only", rw = "read and write" }
        for _, name in ipairs(ScriptReflection.Registered()) do
            local d = ScriptReflection.Describe(name)
            local kind = d.enum and "enumeration" or (d.constructible and "class, constructible" or "class")
            lines[#lines + 1] = "\n### " .. name .. "\n\n" .. kind .. "\n"
            for _, part in ipairs({ "static", "instance" }) do
                for _, member in ipairs(sorted(d[part])) do
                    lines[#lines + 1] = "- `" .. member .. "`: " .. (part == "static" and "" or "instance ") .. words[d[part][member]]
                end
            end
        end
        return table.concat(lines, "\n")
        """;

    /// <summary>The reference for the classes registered in <paramref name="lua"/>.</summary>
    public static string Write(LuaState lua)
    {
        var text = new StringBuilder();
        text.AppendLine("# Script API reference");
        text.AppendLine();
        text.AppendLine("Generated from the script host's registrations; `ScriptApiReferenceTests` fails when it is out of date");
        text.AppendLine("(rewrite it with `UPDATE_SCRIPT_API=1 dotnet test tests/Shell.Tests --filter ScriptApiReferenceTests`).");
        text.AppendLine("Each global below is a table of that name. Static members are reached on it (`Util.Uid(s)`), instance");
        text.AppendLine("members on objects (`go:SetActive(true)`, `label.Text`); a constructible class is also made with `Name()` or");
        text.AppendLine("`Name.New()`. Reading a write-only member or writing a read-only one raises an error.");
        text.AppendLine();
        text.AppendLine("## Callback types");
        text.AppendLine();
        text.AppendLine("A script function is accepted wherever one of these is expected:");
        text.AppendLine();
        // Ordinal order keeps the list the same whatever the culture or the order of Types.
        foreach (var type in ScriptDelegates.Types.Select(Name).Order(StringComparer.Ordinal)) text.AppendLine("- `" + type + "`");
        text.AppendLine();
        text.AppendLine("## Globals");
        text.AppendLine(((string?)lua.DoString(Reader, "=reference")[0] ?? "").Replace("\r", ""));
        return text.ToString();
    }

    /// <summary>
    /// Spells a type with its arguments, recursively: Action&lt;string&gt; has the definition name
    /// "System.Action`1", is cut at the backtick and becomes "System.Action&lt;System.String&gt;".
    /// </summary>
    private static string Name(Type type)
    {
        if (!type.IsGenericType) return type.FullName ?? type.Name;
        var plain = type.GetGenericTypeDefinition().FullName!;
        return plain[..plain.IndexOf('`')] + "<" + string.Join(", ", type.GetGenericArguments().Select(Name)) + ">";
    }
}
