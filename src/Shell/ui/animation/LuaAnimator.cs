using Engine.Input;
using Engine.Scene;
using ScriptBinding;
using Shell.Util;
using Widgets.Clips;

namespace Shell.Ui;

/// <summary>
/// The scripts' handle on the clip animator of its object: plays states by name and forwards the clips' events,
/// "end" to <see cref="onAnimationEnd"/> and every other one to <see cref="onEventHandler"/>. The other four
/// callbacks are kept for the scripts that set them and are never called. Main thread only.
/// </summary>
[ScriptExport]
public sealed class LuaAnimator : Behaviour, IAnimationEventReceiver
{
    /// <summary>The clip event function that reaches <see cref="AnimatorEvent"/>.</summary>
    public const string EventFunction = nameof(AnimatorEvent);

    public const string EndMessage = "end";

    [ScriptMember] public LuaFunction? onStart;
    [ScriptMember] public LuaFunction? onDestroy;
    [ScriptMember] public LuaFunction? onEventHandler;
    [ScriptMember] public LuaFunction? onAnimationStart;
    [ScriptMember] public LuaFunction? onAnimationEnd;
    [ScriptMember] public LuaFunction? onAnimationComplete;

    /// <summary>The animator of this object, found at start.</summary>
    public Animator? anim;

    /// <summary>The object's bridge, added when it has none.</summary>
    [ScriptMember]
    public static LuaAnimator Get(SceneObject go) => go.GetComponent<LuaAnimator>() ?? go.AddComponent<LuaAnimator>();

    /// <summary>Plays state <paramref name="name"/> at once; an unknown state is logged and changes nothing.</summary>
    [ScriptMember]
    public void SetAnimation(string name)
    {
        anim ??= SceneObject.GetComponent<Animator>();
        if (anim is null || !anim.Play(name)) Logger.Log("LuaAnimator of '" + SceneObject.Name + "': no animator state '" + name + "'");
    }

    /// <summary>An event placed in a clip: logged, then "end" calls <see cref="onAnimationEnd"/> and anything else <see cref="onEventHandler"/>(msg).</summary>
    public void AnimatorEvent(string msg)
    {
        Logger.Log(msg);
        if (msg == EndMessage) ScriptCall.Try(onAnimationEnd, this, nameof(onAnimationEnd));
        else ScriptCall.Try(onEventHandler, this, nameof(onEventHandler), msg);
    }

    void IAnimationEventReceiver.OnAnimationEvent(ClipEvent clipEvent)
    {
        if (clipEvent.Function == EventFunction) AnimatorEvent(clipEvent.Data);
    }

    /// <summary>
    /// The held keys that play "CardAttack" + number, in the order they are checked: keypad 1–9 for 1–9, then
    /// Q W E R T Y U I O for 10–18. Names the engine's key list lacks are left out.
    /// </summary>
    public static readonly IReadOnlyList<(Key Key, int Number)> AttackKeys =
        new[] { "Keypad1", "Keypad2", "Keypad3", "Keypad4", "Keypad5", "Keypad6", "Keypad7", "Keypad8", "Keypad9", "Q", "W", "E", "R", "T", "Y", "U", "I", "O" }
            .Select((name, i) => (Found: Enum.TryParse<Key>(name, out var key), Key: key, Number: i + 1))
            .Where(k => k.Found).Select(k => (k.Key, k.Number)).ToArray();

    public const string AttackStatePrefix = "CardAttack";

    protected override void OnStart() => anim = SceneObject.GetComponent<Animator>();

    protected override void OnFrame()
    {
        var input = SceneObject.World.Input;
        foreach (var (key, number) in AttackKeys)
        {
            if (!input.GetKey(key)) continue;
            SetAnimation(AttackStatePrefix + number);
            return;
        }
    }

    protected override void OnDestroy()
    {
        ScriptCall.Release(onStart, onDestroy, onEventHandler, onAnimationStart, onAnimationEnd, onAnimationComplete);
        onStart = onDestroy = onEventHandler = onAnimationStart = onAnimationEnd = onAnimationComplete = null;
    }
}
