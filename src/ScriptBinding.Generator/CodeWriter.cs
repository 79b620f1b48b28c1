using System.Text;

namespace ScriptBinding.Generator;

/// <summary>Indented source text.</summary>
internal sealed class CodeWriter
{
    private readonly StringBuilder mText = new StringBuilder();
    private int mIndent;

    public void Line(string line = "")
    {
        if (line.Length > 0) mText.Append(' ', mIndent * 4).Append(line);
        mText.Append('\n');
    }

    /// <summary>Appends already indented lines, shifted to the current indent.</summary>
    public void Block(string text)
    {
        foreach (var line in text.TrimEnd('\n').Split('\n')) Line(line);
    }

    /// <summary>Writes <paramref name="header"/> (when given) and an opening brace, then indents.</summary>
    public void Open(string? header = null)
    {
        if (header is not null) Line(header);
        Line("{");
        mIndent++;
    }

    public void Close(string line = "}")
    {
        mIndent--;
        Line(line);
    }

    public override string ToString() => mText.ToString();
}
