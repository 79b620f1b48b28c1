namespace Shell.Core;

/// <summary>Event names of the BecomeStrong notifications shared by models and scripts.</summary>
public static class BecomeStrongEventType
{
    public const string GET_EVERYDAY_TASK_SUCC = "Get_everyday_task_succ";
    public const string JUMP_MODULE = "Jump_module";
}
