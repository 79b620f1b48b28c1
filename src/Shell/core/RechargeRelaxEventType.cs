namespace Shell.Core;

/// <summary>Event names of the RechargeRelax notifications shared by models and scripts.</summary>
public static class RechargeRelaxEventType
{
    public const string OPEN_RECHARGE_RELAX_SUCC = "Open_recharge_relax_succ";
    public const string RECEIVE_SUCCESS = "Receive_success";
}
