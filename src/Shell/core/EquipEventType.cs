namespace Shell.Core;

/// <summary>Event names of the Equip notifications shared by models and scripts.</summary>
public static class EquipEventType
{
    public const string SET_ARM = "Set_arm";
    public const string UP_ITEM_LEVEL = "Up_item_level";
}
