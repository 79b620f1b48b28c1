namespace Shell.Core;

/// <summary>Event names of the VipWelfare notifications shared by models and scripts.</summary>
public static class VipWelfareEventType
{
    public const string GET_VIP_WELFARE_DATA_SUCCESS = "get_vip_welfare_data_success";
    public const string GET_VIP_WELFARE_REWARD_SUCCESS = "get_vip_welfare_reward_success";
}
