namespace Shell.Core;

/// <summary>Event names of the Fighting notifications shared by models and scripts.</summary>
public static class FightingEventType
{
    public const string FIGHTING_INIT_RESULT = "FightingInitResult";
    public const string FIGHTING_ADD_RESULT = "FightingAddResult";
}
