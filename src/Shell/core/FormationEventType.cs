namespace Shell.Core;

/// <summary>Event names of the Formation notifications shared by models and scripts.</summary>
public static class FormationEventType
{
    public const string DESIGN_CHANGE_POSITION = "DesignChangePosition";
    public const string DESIGN_DRAG_DROP_START = "DesignDragDropStart";
}
