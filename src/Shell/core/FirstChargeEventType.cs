namespace Shell.Core;

/// <summary>Event names of the FirstCharge notifications shared by models and scripts.</summary>
public static class FirstChargeEventType
{
    public const string OPEN_FIRST_PAY = "Open_first_pay";
}
