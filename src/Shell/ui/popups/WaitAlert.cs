using Engine.Scene;
using Shell.Core;
using Widgets;

namespace Shell.Ui;

/// <summary>
/// The single waiting overlay with a progress bar. Half a second after <see cref="Show"/> it appears and the bar
/// fills over the given number of frames, stopping just short of full until <see cref="Hide"/>; after
/// <see cref="Config.Timeout"/> seconds it hides itself. Main thread only.
/// </summary>
public sealed class WaitAlert : Behaviour
{
    public const string TemplateName = "WaitAlert";
    public const float ShowDelay = 0.5f;
    public const float HideDelay = 0.1f;

    private static WaitAlert? mInstance;

    public SceneObject? alert;
    public Sprite? overlay;
    public ProgressBar? progress;

    public int _progressFrame;
    public float _progressCur;
    public bool _progressFinish = true;

    private UIDelayCall? mDelay;
    private readonly VoidEventHandler mFinishHide;

    public WaitAlert() => mFinishHide = FinishHide;

    public static WaitAlert? Instance => mInstance is { IsDestroyed: false } ? mInstance : null;

    public static void Show(int frame)
    {
        if (Instance is null)
        {
            var copy = PopupTemplate.Common(TemplateName);
            mInstance = PopupTemplate.Behaviour<WaitAlert>(copy, TemplateName);
            if (mInstance is null) return;
            PopupManager.AddPopup(copy, true, false, null);
        }
        mInstance!.Open(frame);
    }

    public static void Hide() => Instance?.Close();

    public void Open(int frame)
    {
        // a show right after a hide must not be undone by that hide's pending clean-up
        UpdateManager.GetInstance().RemoveDelayCall(mFinishHide);
        _progressFrame = frame;
        _progressCur = 0f;
        _progressFinish = true;
        SceneObject.SetActive(true);
        mDelay = UIDelayCall.Begin(SceneObject, ShowDelay, DelayShow);
    }

    private void DelayShow()
    {
        mDelay = UIDelayCall.Begin(SceneObject, Config.Timeout, Close);
        SetProgress(0f);
        if (overlay is not null) overlay.Alpha = 1f;
        alert?.SetActive(true);
        _progressFinish = false;
    }

    /// <summary>Sets the bar, 0 to 1.</summary>
    public void SetProgress(float value)
    {
        if (progress is not null) progress.Value = value;
    }

    public void Close()
    {
        _progressFinish = true;
        SetProgress(1f);
        UpdateManager.GetInstance().DelayCall(mFinishHide, HideDelay);
    }

    private void FinishHide()
    {
        if (IsDestroyed) return;
        _progressFrame = 0;
        _progressCur = 0f;
        if (overlay is not null) overlay.Alpha = 0f;
        SceneObject.SetActive(false);
        alert?.SetActive(false);
        mDelay?.Cancel();
    }

    protected override void OnCreate()
    {
        PopupSkin.Apply(SceneObject);
        if (overlay is not null) overlay.Alpha = 0f;
        alert?.SetActive(false);
    }

    protected override void OnFrame()
    {
        if (_progressFinish) return;
        _progressCur += 100f / _progressFrame;
        if (_progressCur < 100f) SetProgress(_progressCur / 100f);
    }

    protected override void OnDestroy()
    {
        if (mInstance == this) mInstance = null;
        UpdateManager.GetInstance().RemoveDelayCall(mFinishHide);
    }
}
