namespace Shell.Account;

/// <summary>
/// A client configuration or channel file that could not be applied. Values applied before the fault stay set;
/// the message names the file kind and the offending key or position.
/// </summary>
public sealed class ConfigFileException : FormatException
{
    public ConfigFileException(string message) : base(message) { }

    public ConfigFileException(string message, Exception inner) : base(message, inner) { }
}
