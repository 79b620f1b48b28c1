namespace ScriptBinding.Tests.Fixtures;

/// <summary>An exported enumeration with one value kept from scripts.</summary>
[ScriptExport]
public enum Shade
{
    Red = 0,
    Green = 1,
    Blue = 2,
    [ScriptIgnore] Hidden = 11,
}
