namespace Shell.Core;

/// <summary>Event names of the ArmyGroup notifications shared by models and scripts.</summary>
public static class ArmyGroupEventType
{
    public const string OPEN_FAMILY_LIST = "Open_family_list";
    public const string GET_FAMILY_LIST_SUCC = "Get_family_list_succ";
}
