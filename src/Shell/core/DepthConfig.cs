namespace Shell.Core;

/// <summary>Depth bases of the UI panel bands; alerts stack at <see cref="Alert"/> plus the number of alerts open.</summary>
public static class DepthConfig
{
    public const int Alert = 888;
    public const int Popup = 45;
    public const int Battle = 99;
    public const int HandUpBattle = 30;
}
