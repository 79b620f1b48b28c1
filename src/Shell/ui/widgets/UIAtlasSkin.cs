using Engine.Scene;
using Widgets;

namespace Shell.Ui;

/// <summary>
/// Gives the sprites and sprite numbers at or below its object that have no atlas the bundle atlas at
/// <see cref="AtlasPath"/>, once, when the object is created: templates name sprites, this names the atlas they are
/// cut from. Main thread only.
/// </summary>
public sealed class UIAtlasSkin : Behaviour
{
    /// <summary>Asset path of the atlas, such as "Atlases/Controls/TabAtlas.atlas".</summary>
    public string AtlasPath { get; set; } = "";

    protected override void OnCreate()
    {
        if (UiAtlases.Load(AtlasPath) is not { } atlas) return;
        foreach (var sprite in SceneObject.GetComponentsInChildren<Sprite>(includeInactive: true)) sprite.Atlas ??= atlas;
        foreach (var number in SceneObject.GetComponentsInChildren<NumberSprite>(includeInactive: true)) number.atlas ??= atlas;
    }
}
