namespace Widgets;

public enum InputType
{
    Standard,
    /// <summary>Shows one "*" per character.</summary>
    Password,
}

public enum InputValidation
{
    None,
    Integer,
    /// <summary>Letters and digits only (accounts).</summary>
    Alphanumeric,
}
