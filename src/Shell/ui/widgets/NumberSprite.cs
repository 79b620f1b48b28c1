using System.Numerics;
using Engine.Scene;
using ScriptBinding;
using Shell.Util;
using Widgets;

namespace Shell.Ui;

/// <summary>
/// A number drawn with one sprite per character, named <see cref="prefix"/> + the character in <see cref="atlas"/>.
/// The digit sprites are the sprites below the object, made as needed and deactivated (never destroyed) when the
/// number gets shorter; the row is placed by <see cref="pivot"/> with <see cref="offset"/> between digits.
/// Redraws on every <see cref="Number"/>, <see cref="Execute"/> and <see cref="Create"/>. Main thread only.
/// </summary>
[ScriptExport]
public sealed class NumberSprite : Behaviour
{
    public const string ObjectName = "NumberSprite";

    /// <summary>Left: the row starts at 0; right: it ends at 0; centre: it starts half a row and half the gaps (one gap per digit) left of 0; others keep the first digit where it is.</summary>
    [ScriptMember] public Pivot pivot = Pivot.Center;
    [ScriptMember] public Atlas? atlas;
    [ScriptMember] public string prefix = "";

    /// <summary>Extra gap between digits, in layout units.</summary>
    [ScriptMember] public int offset;

    [ScriptMember] public string num = "";
    [ScriptMember] public bool autoMakePixelPerfect = true;

    /// <summary>The drawing depth of the digits made from now on, so they can lie over the widgets around them.</summary>
    [ScriptMember] public int depth;

    private readonly List<Sprite> mSprites = new();
    private float mActualWidth;

    /// <summary>Sets the characters to show and redraws.</summary>
    [ScriptMember(ScriptAccess.WriteOnly)]
    public string? Number
    {
        set
        {
            num = value ?? "";
            Execute();
        }
    }

    /// <summary>
    /// A child of <paramref name="parent"/> named "NumberSprite" at local <paramref name="position"/>, with a panel of
    /// <paramref name="depth"/> and a number sprite showing <paramref name="number"/>.
    /// </summary>
    [ScriptMember]
    public static SceneObject Create(Transform parent, Atlas? atlas, string prefix, Vector3 position, int depth, string number)
    {
        var obj = UiFactory.AddChild(parent, ObjectName);
        obj.Transform.LocalScale = Vector3.One;
        obj.Transform.LocalPosition = position;
        obj.AddComponent<Panel>().Depth = depth;
        var sprite = obj.AddComponent<NumberSprite>();
        sprite.atlas = atlas;
        sprite.prefix = prefix ?? "";
        sprite.Number = number;
        return obj;
    }

    /// <summary>Redraws the current number.</summary>
    [ScriptMember]
    public void Execute()
    {
        var text = num ?? "";
        var count = text.Length;
        CollectSprites();
        mActualWidth = 0f;
        while (mSprites.Count < count) mSprites.Add(NewDigit());
        for (var i = 0; i < mSprites.Count; i++) mSprites[i].SceneObject.SetActive(i < count);
        for (var i = 0; i < count; i++)
        {
            var sprite = mSprites[i];
            sprite.Atlas = atlas;
            sprite.SpriteName = prefix + text[i];
            if (atlas is not null && sprite.SpriteData is null) Logger.Log("Atlas '" + atlas.Name + "' has no digit '" + sprite.SpriteName + "'");
            if (autoMakePixelPerfect) sprite.MakePixelPerfect();
            mActualWidth += sprite.Width;
        }
        Layout(count);
    }

    /// <summary>The sprites below the object (its own are not digits), inactive ones included, in hierarchy order.</summary>
    private void CollectSprites()
    {
        mSprites.Clear();
        foreach (var child in Transform.Children) mSprites.AddRange(child.SceneObject.GetComponentsInChildren<Sprite>(includeInactive: true));
    }

    private Sprite NewDigit()
    {
        var obj = UiFactory.AddChild(Transform, ObjectName);
        obj.Transform.LocalScale = Vector3.One;
        obj.Transform.LocalPosition = Vector3.Zero;
        var sprite = obj.AddComponent<Sprite>();
        sprite.Atlas = atlas;
        sprite.Pivot = Pivot.Left;
        sprite.Depth = depth;
        return sprite;
    }

    private void Layout(int count)
    {
        var x = 0f;
        var width = 0;
        for (var i = 0; i < count; i++)
        {
            var t = mSprites[i].Transform;
            if (i == 0)
            {
                x = pivot switch
                {
                    Pivot.Left => 0f,
                    Pivot.Right => -mActualWidth - offset * (count - 1),
                    Pivot.Center => (-mActualWidth - offset * count) * 0.5f,
                    _ => t.LocalPosition.X,
                };
                t.LocalPosition = t.LocalPosition with { X = x };
            }
            else
            {
                x += width + offset;
                t.LocalPosition = new Vector3(x, 0f, 0f);
            }
            width = mSprites[i].Width;
        }
    }
}
