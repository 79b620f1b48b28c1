using System.Globalization;
using Engine.Scene;
using ScriptBinding;
using Shell.Core;
using Shell.Util;
using Widgets;

namespace Shell.Ui;

/// <summary>
/// Frame-by-frame animation of a sprite over the pictures of its atlas whose names start with <see cref="prefix"/>, in
/// culture-aware name order, at <see cref="framerate"/> frames per second, one frame at most per engine frame. A
/// single run (no <see cref="loop"/>) keeps its last frame, raises <see cref="onFinished"/> and may destroy its
/// object; frame events registered with <see cref="AddEvent"/> fire only in single runs, as their frame is left.
/// Main thread only.
/// </summary>
[ScriptExport]
public class UIAnimation : Behaviour
{
    [ScriptMember] public VoidEventHandler? onFinished;
    [ScriptMember] public int framerate = 30;
    [ScriptMember] public string prefix = "";
    [ScriptMember] public bool loop = true;
    [ScriptMember] public bool pixelSnap;
    [ScriptMember] public bool destroyOnFinish;
    [ScriptMember] public bool isPlay;

    public Sprite? mSprite;
    public float mDelta;
    public int mIndex;
    public bool mIsBuild;
    public List<string> mSpriteNames = new();
    public Dictionary<int, VoidEventHandler> mFrameEvent = new();

    [ScriptMember] public bool isPlaying => isPlay;

    /// <summary>The sprite's height; 0 without a sprite.</summary>
    [ScriptMember]
    public int height
    {
        get => mSprite?.Height ?? 0;
        set { if (mSprite is not null) mSprite.Height = value; }
    }

    [ScriptMember]
    public int width
    {
        get => mSprite?.Width ?? 0;
        set { if (mSprite is not null) mSprite.Width = value; }
    }

    [ScriptMember]
    public int depth
    {
        set { if (mSprite is not null) mSprite.Depth = value; }
    }

    /// <summary>Jumps to a frame (clamped to the list) and shows it.</summary>
    [ScriptMember]
    public int CurrentFrame
    {
        set
        {
            if (mSpriteNames.Count == 0) return;
            mIndex = Math.Clamp(value, 0, mSpriteNames.Count - 1);
            ShowFrame();
        }
    }

    [ScriptMember] public List<string> SpriteNames => mSpriteNames;

    /// <summary>Kept for the scripts that call it; a frame animation needs no creating.</summary>
    [ScriptMember]
    public void Create() { }

    /// <summary>Collects the frames from the sprite's atlas and shows the first one.</summary>
    [ScriptMember]
    public void RebuildSpriteList()
    {
        mSprite ??= SceneObject.GetComponent<Sprite>();
        mSpriteNames.Clear();
        if (mSprite?.Atlas is { } atlas)
        {
            foreach (var name in atlas.GetSpriteNames())
            {
                if (string.IsNullOrEmpty(prefix) || name.StartsWith(prefix, StringComparison.Ordinal)) mSpriteNames.Add(name);
            }
            mSpriteNames.Sort(StringComparer.Create(CultureInfo.CurrentCulture, ignoreCase: false));
            if (mSpriteNames.Count > 0) mSprite.SpriteName = mSpriteNames[0];
        }
        mIsBuild = true;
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

    /// <summary>Calls <paramref name="callback"/> as a single run leaves <paramref name="frame"/>; the first callback of a frame stays.</summary>
    [ScriptMember]
    public void AddEvent(int frame, VoidEventHandler callback)
    {
        if (frame > mSpriteNames.Count) Logger.Log("Error: " + SceneObject.Name + " Wrong event callback!");
        mFrameEvent.TryAdd(frame, callback);
    }

    [ScriptMember]
    public void ClearFrameEvent() => mFrameEvent.Clear();

    /// <summary>Rebuilds the list, drops <paramref name="count"/> frames from <paramref name="index"/> and shows the first frame left.</summary>
    [ScriptMember]
    public void RemoveFreames(int index, int count)
    {
        RebuildSpriteList();
        if (index < 0 || count < 0 || index + count > mSpriteNames.Count)
            throw new ArgumentOutOfRangeException(nameof(count), $"Frames {index}..{index + count - 1} are not all among the {mSpriteNames.Count} frames of '{SceneObject.Name}'.");
        mSpriteNames.RemoveRange(index, count);
        mIndex = 0;
        ShowFrame();
    }

    protected override void OnStart()
    {
        if (!mIsBuild) RebuildSpriteList();
    }

    protected override void OnFrame() => StepFrames(SceneObject.World.Time.DeltaTime);

    /// <summary>One engine frame of playback.</summary>
    protected void StepFrames(float delta)
    {
        if (!isPlay || mSpriteNames.Count < 2 || framerate <= 0) return;
        mDelta += delta;
        var rate = 1f / framerate;
        if (mDelta <= rate) return;
        if (!loop && mFrameEvent.TryGetValue(mIndex, out var frameEvent)) frameEvent();
        mDelta -= rate;
        mIndex++;
        if (mIndex < mSpriteNames.Count)
        {
            ShowFrame();
            return;
        }
        mIndex = 0;
        isPlay = loop;
        if (loop)
        {
            ShowFrame();
            return;
        }
        try
        {
            onFinished?.Invoke();
        }
        finally
        {
            // a failing handler is reported by the frame loop; the run still goes
            if (destroyOnFinish) SceneObject.Destroy(SceneObject);
        }
    }

    private void ShowFrame()
    {
        if (mSprite is null || mIndex >= mSpriteNames.Count) return;
        mSprite.SpriteName = mSpriteNames[mIndex];
        if (pixelSnap) mSprite.MakePixelPerfect();
    }
}
