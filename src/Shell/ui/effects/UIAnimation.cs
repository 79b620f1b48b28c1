using ScriptBinding;
using Engine.Scene;
using Shell.Core;
using Widgets;

namespace Shell.Ui;

/// <summary>
/// Frame animation over the sprites of an atlas whose names start with <see cref="prefix"/>, shown one after another
/// on the sprite of its object (culture-aware name order). It advances at most one frame per engine frame, in real
/// time, while <see cref="isPlay"/> is set and there are at least two frames. A non-looping run ends on its last frame:
/// it raises <see cref="onFinished"/> and, with <see cref="destroyOnFinish"/>, destroys its object. Main thread only.
/// </summary>
[ScriptExport]
public class UIAnimation : Behaviour
{
    private readonly List<string> mSpriteNames = new();
    private Sprite? mSprite;
    private float mDelta;
    private int mIndex;
    private bool mIsBuild;

    [ScriptMember] public VoidEventHandler? onFinished;
    [ScriptMember] public int framerate = 30;
    [ScriptMember] public string prefix = "";
    [ScriptMember] public bool loop = true;
    /// <summary>Resize the sprite to each frame's own size.</summary>
    [ScriptMember] public bool pixelSnap;
    [ScriptMember] public bool destroyOnFinish;
    [ScriptMember] public bool isPlay;

    [ScriptMember] public bool isPlaying => isPlay;

    /// <summary>The frames, in showing order.</summary>
    [ScriptMember] public List<string> SpriteNames => mSpriteNames;

    /// <summary>Collects the frames from the sprite's atlas (the sprite on this object when none is set) and shows the first.</summary>
    [ScriptMember]
    public void RebuildSpriteList()
    {
        mSprite ??= SceneObject.GetComponent<Sprite>();
        mSpriteNames.Clear();
        if (mSprite?.Atlas is { } atlas)
        {
            foreach (var name in atlas.GetSpriteNames())
            {
                if (prefix.Length == 0 || name.StartsWith(prefix, StringComparison.Ordinal)) mSpriteNames.Add(name);
            }
            mSpriteNames.Sort(StringComparer.CurrentCulture);
        }
        mIsBuild = true;
        mIndex = 0;
        ShowFrame();
    }

    [ScriptMember]
    public void Play() => isPlay = true;

    [ScriptMember]
    public void Pause() => isPlay = false;

    /// <summary>Plays from the first frame, shown at once.</summary>
    [ScriptMember]
    public void ResetToBeginning()
    {
        isPlay = true;
        mIndex = 0;
        mDelta = 0f;
        ShowFrame();
    }

    protected override void OnStart()
    {
        if (!mIsBuild) RebuildSpriteList();
    }

    protected override void OnFrame()
    {
        if (!isPlay || mSpriteNames.Count < 2 || framerate <= 0) return;
        mDelta += SceneObject.World.Time.UnscaledDeltaTime;
        var step = 1f / framerate;
        if (!(mDelta > step)) return;
        mDelta -= step;
        if (++mIndex >= mSpriteNames.Count)
        {
            mIndex = 0;
            isPlay = loop;
            if (!loop)
            {
                // the last frame stays on screen; a failing handler still lets the object go
                try { onFinished?.Invoke(); }
                finally { if (destroyOnFinish) SceneObject.Destroy(SceneObject); }
                return;
            }
        }
        ShowFrame();
    }

    private void ShowFrame()
    {
        if (mSprite is null || mIndex >= mSpriteNames.Count) return;
        mSprite.SpriteName = mSpriteNames[mIndex];
        if (pixelSnap) mSprite.MakePixelPerfect();
    }
}
