namespace Shell.Core;

/// <summary>Event names of the Training notifications shared by models and scripts.</summary>
public static class TrainingEventType
{
    public const string TRAINING_GHOST = "training_ghost";
    public const string TRAINING_FATE = "training_fate";
}
