namespace Shell.Core;

/// <summary>Event names of the EatFruit notifications shared by models and scripts.</summary>
public static class EatFruitEventType
{
    public const string OPEN_FRUIT = "Open_fruit";
    public const string EAT_FRUIT = "Eat_fruit";
}
