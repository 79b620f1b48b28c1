/*
 * Reads the template text line by line into a tree of TemplateNode. ParseLine sends each line
 * either to the open component or to the innermost open object, so the object stack and the
 * current component are the whole parsing state. Errors are collected and parsing goes on, which
 * lets one run report many problems. Finish then reports blocks left open, and Parse throws if
 * anything was recorded, so a caller never receives a partial tree.
 */
using System.Globalization;
using System.Numerics;
using System.Text;

namespace Engine.Assets.Templates;

/// <summary>
/// Reads the template text format (see docs/formats.md): one root "object NAME" block; inside an object the
/// settings active, layer, tag, position, rotation, scale, "component TYPE" blocks of "field = value" lines, and
/// child objects; every block ends with "end". Lines starting with "#" are comments.
/// </summary>
internal sealed class TemplateParser
{
    private readonly string mFile;
    private readonly List<TemplateError> mErrors = new();
    /// <summary>
    /// The open objects, innermost on top; 'object' pushes and 'end' pops. Empty before the root
    /// opens and after it closes.
    /// </summary>
    private readonly Stack<TemplateNode> mObjects = new();
    private TemplateNode? mRoot;
    /// <summary>
    /// The open component, or null. While it is set, lines are read as fields, so settings and
    /// child objects cannot appear inside a component.
    /// </summary>
    private TemplateComponent? mComponent;
    /// <summary>
    /// Counted from 1, for error messages.
    /// </summary>
    private int mLine;

    private TemplateParser(string file) => mFile = file;

    public static TemplateNode Parse(string text, string file)
    {
        var parser = new TemplateParser(file);
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            parser.mLine = i + 1;
            // Trimming makes indentation meaningless and also removes the '\r' that splitting on
            // '\n' leaves in Windows text.
            parser.ParseLine(lines[i].Trim());
        }
        parser.Finish();
        if (parser.mErrors.Count > 0) throw new TemplateException(parser.mErrors);
        // Not null here: Finish records an error when there is no root, and the check above has
        // then thrown.
        return parser.mRoot!;
    }

    /// <summary>
    /// Takes the object path and component from the current state, so it has to be called before
    /// that state changes.
    /// </summary>
    private void Error(string problem, string? field = null) =>
        mErrors.Add(new TemplateError(mFile, mLine, mObjects.TryPeek(out var o) ? o.Path : null, mComponent?.TypeName, field, problem));

    private void ParseLine(string line)
    {
        if (line.Length == 0 || line[0] == '#') return;
        if (mComponent is not null)
        {
            ParseComponentLine(line);
            return;
        }
        var (word, rest) = SplitWord(line);
        // Handled before the stack is checked, because it is the only word allowed while no object
        // is open.
        if (word == "object")
        {
            OpenObject(rest);
            return;
        }
        if (!mObjects.TryPeek(out var node))
        {
            Error($"expected 'object NAME' but found '{line}'");
            return;
        }
        switch (word)
        {
            case "end": mObjects.Pop(); break;
            case "component":
                if (rest.Length == 0) Error("'component' needs a type name");
                else
                {
                    // Attached to the node at once, with an empty field list that the following
                    // lines fill.
                    mComponent = new TemplateComponent(rest, mLine, new List<TemplateField>());
                    node.Components.Add(mComponent);
                }
                break;
            case "active":
                if (ParseBool(rest) is { } active) node.Active = active;
                else Error($"'active' takes true or false, not '{rest}'");
                break;
            case "layer":
                if (int.TryParse(rest, NumberStyles.Integer, CultureInfo.InvariantCulture, out var layer)) node.Layer = layer;
                else Error($"'layer' takes an integer, not '{rest}'");
                break;
            case "tag": node.Tag = rest; break;
            case "position": SetVector(rest, word, v => node.Position = v); break;
            case "rotation": SetVector(rest, word, v => node.Rotation = v); break;
            case "scale": SetVector(rest, word, v => node.Scale = v); break;
            default: Error($"unknown setting '{word}' (expected active, layer, tag, position, rotation, scale, component, object or end)"); break;
        }
    }

    private void OpenObject(string name)
    {
        if (name.Length == 0 || name.Contains('/'))
        {
            Error($"an object needs a name without '/', not '{name}'");
            // The placeholder lets the block open anyway, so its contents are still checked and
            // its 'end' closes the right object.
            name = "?";
        }
        var parent = mObjects.TryPeek(out var p) ? p : null;
        // Nothing is pushed for a second root, so the lines inside it, its 'end' included, are
        // reported as well.
        if (parent is null && mRoot is not null)
        {
            Error("a template has exactly one root object; close the first with 'end' and put this one inside it");
            return;
        }
        var node = new TemplateNode(name, mLine, parent);
        if (parent is null) mRoot = node;
        else parent.Children.Add(node);
        mObjects.Push(node);
    }

    private void ParseComponentLine(string line)
    {
        if (line == "end")
        {
            mComponent = null;
            return;
        }
        var eq = line.IndexOf('=');
        // Covers a missing '=' (-1) and an empty field name (0). Splitting at the first '=' lets
        // the value contain more: 'text = a=b' gives "a=b".
        if (eq <= 0)
        {
            Error($"expected 'field = value' or 'end' but found '{line}'");
            return;
        }
        var name = line[..eq].Trim();
        var value = ParseValue(line[(eq + 1)..].Trim(), name, allowList: true);
        if (value is null) return;
        // The first value stays; the repeat is only reported.
        if (mComponent!.Fields.Any(f => f.Name == name)) Error("field is set twice", name);
        else mComponent.Fields.Add(new TemplateField(name, value, mLine));
    }

    /// <summary>
    /// A null result means an error was recorded, whereas the word null gives a value of kind Null.
    /// Quoting keeps such words as text: "null" in quotes is the four letters.
    /// </summary>
    private TemplateValue? ParseValue(string text, string field, bool allowList)
    {
        if (text.Length == 0) return TemplateValue.OfText("");
        switch (text[0])
        {
            case '"': return Unquote(text, field) is { } s ? TemplateValue.OfText(s) : null;
            case '&': return new TemplateValue(TemplateValueKind.Reference, text[1..].Trim(), []);
            // Lists do not nest. Inside a list '[' is ordinary text, so '[[a]]' is a list with the
            // single text item '[a]'.
            case '[' when allowList: return ParseList(text, field);
        }
        return text == "null" ? new TemplateValue(TemplateValueKind.Null, "", []) : TemplateValue.OfText(text);
    }

    private TemplateValue? ParseList(string text, string field)
    {
        // A lone '[' fails here too, so the slice below has at least two characters to work on.
        if (text[^1] != ']')
        {
            Error("a list starts with '[' and must end with ']' on the same line", field);
            return null;
        }
        var items = new List<TemplateValue>();
        var inner = text[1..^1];
        // Without this, '[]' would become a list with one empty text, because the splitter yields
        // at least one part.
        if (inner.Trim().Length == 0) return new TemplateValue(TemplateValueKind.List, "", items);
        foreach (var part in SplitOutsideQuotes(inner))
        {
            var item = ParseValue(part.Trim(), field, allowList: false);
            if (item is null) return null;
            items.Add(item);
        }
        return new TemplateValue(TemplateValueKind.List, "", items);
    }

    /// <summary>
    /// Cuts at commas outside quotes and leaves quotes and escapes in place for Unquote: '"a,b", c'
    /// gives '"a,b"' and ' c'. A trailing comma yields a last empty part.
    /// </summary>
    private static IEnumerable<string> SplitOutsideQuotes(string text)
    {
        var start = 0;
        var quoted = false;
        for (var i = 0; i < text.Length; i++)
        {
            // Skips the escaped character, so \" inside a quoted text does not end it.
            if (text[i] == '\\' && quoted) { i++; continue; }
            if (text[i] == '"') quoted = !quoted;
            else if (text[i] == ',' && !quoted)
            {
                yield return text[start..i];
                start = i + 1;
            }
        }
        yield return text[start..];
    }

    /// <summary>
    /// Starts after the opening quote, which the caller has seen. Only an unescaped quote in the
    /// last position succeeds; text after it, or no closing quote, leads to the error below.
    /// </summary>
    private string? Unquote(string text, string field)
    {
        var sb = new StringBuilder();
        for (var i = 1; i < text.Length; i++)
        {
            var c = text[i];
            if (c == '"')
            {
                if (i != text.Length - 1) break;
                return sb.ToString();
            }
            if (c == '\\' && i + 1 < text.Length)
            {
                i++;
                // Only \n and \t are special; any other escaped character stands for itself, which
                // covers \" and \\.
                sb.Append(text[i] switch { 'n' => '\n', 't' => '\t', _ => text[i] });
            }
            else sb.Append(c);
        }
        Error("a quoted text must end with '\"' and nothing may follow it", field);
        return null;
    }

    private void SetVector(string text, string setting, Action<Vector3> set)
    {
        if (TemplateValues.TryParseFloats(text, 3, out var v)) set(new Vector3(v[0], v[1], v[2]));
        else Error($"'{setting}' takes three numbers, not '{text}'");
    }

    /// <summary>
    /// Exact lower case only; null lets the caller report the text.
    /// </summary>
    private static bool? ParseBool(string text) => text switch { "true" => true, "false" => false, _ => null };

    /// <summary>
    /// Splits at the first space or tab; a word on its own gets an empty tail.
    /// </summary>
    private static (string Word, string Tail) SplitWord(string line)
    {
        var space = line.IndexOfAny([' ', '\t']);
        return space < 0 ? (line, "") : (line[..space], line[(space + 1)..].Trim());
    }

    private void Finish()
    {
        mLine++;
        // Reported while the objects are still on the stack, so the error carries the owner's
        // path.
        if (mComponent is not null) Error($"component '{mComponent.TypeName}' opened at line {mComponent.Line} is not closed with 'end'");
        mComponent = null;
        // Pops from the innermost object outwards, giving one error for each object left open.
        while (mObjects.TryPop(out var open))
            mErrors.Add(new TemplateError(mFile, mLine, open.Path, null, null, $"object opened at line {open.Line} is not closed with 'end'"));
        // Reached without other errors by a text that is empty or holds only comments.
        if (mRoot is null && mErrors.Count == 0) mErrors.Add(new TemplateError(mFile, mLine, null, null, null, "the template has no object"));
    }
}
