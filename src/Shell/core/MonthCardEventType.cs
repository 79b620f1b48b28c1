namespace Shell.Core;

/// <summary>Event names of the MonthCard notifications shared by models and scripts.</summary>
public static class MonthCardEventType
{
    public const string OPEN_MONTH_PAY = "Open_month_pay";
    public const string GET_MONTH_PAY_REWARD = "Get_month_pay_reward";
}
