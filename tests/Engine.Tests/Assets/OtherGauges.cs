namespace Engine.Tests.Assets.OtherGauges;

/// <summary>Shares its short name with the test component, to show short-name clashes.</summary>
public sealed class Gauge : Engine.Scene.Component;
