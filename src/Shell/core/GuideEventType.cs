namespace Shell.Core;

/// <summary>Event names of the Guide notifications shared by models and scripts.</summary>
public static class GuideEventType
{
    public const string EXECUTE_ACTION = "ExecuteAction";
    public const string DESTROY_GUIDE = "DestroyGuide";
}
