namespace ScriptBinding;

/// <summary>An error raised by script code (or by loading it), carrying the script's traceback.</summary>
public sealed class LuaScriptException : Exception
{
    public LuaScriptException(string message, string? scriptTraceback, int status)
        : base(message)
    {
        ScriptTraceback = scriptTraceback ?? "";
        Status = status;
    }

    /// <summary>The script stack at the point of the error ("stack traceback:" and its lines); empty for load errors.</summary>
    public string ScriptTraceback { get; }

    /// <summary>The interpreter's status code (2 run-time error, 3 syntax error, 4 out of memory, 5 error in the handler).</summary>
    public int Status { get; }

    public override string ToString() =>
        ScriptTraceback.Length == 0 ? base.ToString() : Message + "\n" + ScriptTraceback + "\n" + StackTrace;

    /// <summary>Splits the text made by the traceback handler into message and traceback.</summary>
    internal static LuaScriptException FromHandlerText(string text, int status)
    {
        const string marker = "\nstack traceback:";
        var at = text.IndexOf(marker, StringComparison.Ordinal);
        return at < 0
            ? new LuaScriptException(text, null, status)
            : new LuaScriptException(text[..at], text[(at + 1)..], status);
    }
}
