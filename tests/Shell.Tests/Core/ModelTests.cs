/*
 * Checks how a Model delivers notifications to regular and once observers, how it hands them to
 * the scripts through the manager registered as ManagerName.Message, and how ModelManager keeps
 * one model per class name. Observers made by Note write "label:data" into the shared mJournal, so
 * one comparison shows both who ran and in which order. The registries and the log are static and
 * are emptied before and after each test. A test that needs the script side calls RegisterSink
 * before it builds its model.
 */
using Engine.Platform;
using Engine.Scene;
using Shell.Core;
using Shell.Util;

namespace Shell.Tests.Core;

/// <summary>
/// Two empty models are enough, since the base class does the work; their class names serve as
/// different registry keys.
/// </summary>
public sealed class TestModel : Model;

public sealed class OtherTestModel : Model;

public sealed class ModelTests : IDisposable
{
    private readonly List<string> mJournal = new();

    public ModelTests()
    {
        ModelManager.DisposeInstance();
        ScriptManager.GetInstance().Dispose();
        DebugLog.Clear();
        // Logging is switched on because several tests look for a refusal in the DebugLog
        // snapshot.
        Config.IsLog = true;
    }

    public void Dispose()
    {
        Config.IsLog = false;
        ModelManager.DisposeInstance();
        ScriptManager.GetInstance().Dispose();
        DebugLog.Clear();
    }

    /// <summary>
    /// Each call returns a delegate with its own closure, so two results never compare equal, even
    /// for the same label. A test that wants to register or remove the same observer again must
    /// keep the variable.
    /// </summary>
    private NotificationObserver Note(string label) => data => mJournal.Add(label + ":" + data);

    [Fact]
    public void Regular_observers_run_in_order_added_and_the_same_one_twice_runs_twice()
    {
        var model = new TestModel();
        var a = Note("a");
        model.AddObserver("Change", a);
        model.AddObserver("Change", Note("b"));
        model.AddObserver("Change", a);
        model.NotifyAnObserver("Change", 1);
        Assert.Equal(new[] { "a:1", "b:1", "a:1" }, mJournal);
    }

    [Fact]
    public void Removing_with_an_equal_delegate_takes_the_last_registration_and_an_empty_name_disappears()
    {
        var model = new TestModel();
        var recorder = new Recorder();
        model.AddObserver("Change", recorder.Observe);
        model.AddObserver("Change", Note("other"));
        model.AddObserver("Change", recorder.Observe);
        // Delegates are equal when target and method are equal, so a newly built one finds the
        // registration. Just one of the recorder's two entries goes, which leaves one call.
        model.RemoveObserver("Change", new NotificationObserver(recorder.Observe));
        model.NotifyAnObserver("Change", "x");
        Assert.Equal(1, recorder.Calls);
        Assert.Equal(new[] { "other:x" }, mJournal);

        // Removing under a name nobody registered does nothing and does not throw.
        model.RemoveObserver("Missing", recorder.Observe);
        model.RemoveObserver("Change", recorder.Observe);
        Assert.True(model.HasObserver("Change"));
        // This Note has the right label but is a different delegate, so it matches nothing and
        // "other" stays. The overload without a handler, used next, clears the whole name.
        model.RemoveObserver("Change", Note("other"));
        Assert.True(model.HasObserver("Change"));
        model.RemoveObserver("Change");
        Assert.False(model.HasObserver("Change"));
    }

    [Fact]
    public void Once_observer_fires_once_and_a_second_registration_is_logged_and_ignored()
    {
        var model = new TestModel();
        model.AddOnceObserver("Complete", Note("first"));
        // A name holds one once observer; the second is refused with a log entry and the first
        // stays in place.
        model.AddOnceObserver("Complete", Note("second"));
        Assert.Contains("Observer already add:Complete", DebugLog.Snapshot());
        model.NotifyAnObserver("Complete", 1);
        model.NotifyAnObserver("Complete", 2);
        Assert.Equal(new[] { "first:1" }, mJournal);
        Assert.False(model.HasOnceObserver("Complete"));
    }

    [Fact]
    public void Once_observer_cannot_reregister_itself_from_inside_its_own_call()
    {
        var model = new TestModel();
        // Declared before the lambda is assigned so that the lambda can refer to itself.
        NotificationObserver? again = null;
        again = data =>
        {
            mJournal.Add("once:" + data);
            // During the call the name is still taken, so this registration is refused and logged.
            // The entry is removed afterwards, and the second notification finds nobody.
            model.AddOnceObserver("Complete", again!);
        };
        model.AddOnceObserver("Complete", again);
        model.NotifyAnObserver("Complete", 1);
        model.NotifyAnObserver("Complete", 2);
        Assert.Equal(new[] { "once:1" }, mJournal);
        Assert.Contains("Observer already add:Complete", DebugLog.Snapshot());
    }

    [Fact]
    public void Observers_changed_during_a_notification_take_effect_from_the_next_one()
    {
        var model = new TestModel();
        var late = Note("late");
        // The observer added here is not part of the running notification. In the second one
        // "late" runs once, although "first" has by then added it a second time.
        model.AddObserver("Change", _ => { mJournal.Add("first"); model.AddObserver("Change", late); });
        model.NotifyAnObserver("Change", 0);
        Assert.Equal(new[] { "first" }, mJournal);
        model.NotifyAnObserver("Change", 0);
        Assert.Equal(new[] { "first", "first", "late:0" }, mJournal);
    }

    [Fact]
    public void Remove_all_keeps_the_once_observers()
    {
        var model = new TestModel();
        model.AddObserver("A", Note("a"));
        model.AddOnceObserver("A", Note("once"));
        // Regular and once observers are kept apart: this empties only the regular ones, so the
        // once observer of the same name still fires.
        model.RemoveAllObserver();
        Assert.False(model.HasObserver("A"));
        model.NotifyAnObserver("A", 1);
        Assert.Equal(new[] { "once:1" }, mJournal);
    }

    [Fact]
    public void Observer_error_propagates_and_stops_later_observers_and_the_script_hand_off()
    {
        var sink = RegisterSink();
        var model = new TestModel();
        model.AddObserver("Change", _ => throw new InvalidOperationException("observer"));
        model.AddObserver("Change", Note("later"));
        // The error reaches the caller unhandled. An empty sink shows that the scripts get their
        // turn only after the shell observers have finished.
        Assert.Throws<InvalidOperationException>(() => model.NotifyAnObserver("Change", 1));
        Assert.Empty(mJournal);
        Assert.Empty(sink.HandedOff);
    }

    [Fact]
    public void Every_notification_reaches_the_scripts_and_a_cut_name_skips_the_shell_observers()
    {
        // A cut name goes to the scripts alone. The once observer is skipped too, and since it did
        // not run it stays registered for the next notification.
        var sink = RegisterSink("Pause");
        var model = new TestModel();
        model.AddObserver("Pause", Note("regular"));
        model.AddOnceObserver("Pause", Note("once"));
        model.NotifyAnObserver("Pause", 7);
        Assert.Empty(mJournal);
        Assert.True(model.HasOnceObserver("Pause"));

        sink.Cut.Clear();
        model.NotifyAnObserver("Pause", 8);
        model.NotifyAnObserver("Nobody", null);
        Assert.Equal(new[] { "regular:8", "once:8" }, mJournal);
        // The hand-off takes place whether the name is cut or not, and also for a name without
        // observers and for null data.
        Assert.Equal(new[] { ("Pause", (object?)7), ("Pause", 8), ("Nobody", null) }, sink.HandedOff);
    }

    [Fact]
    public void Model_built_before_the_message_manager_never_hands_off_and_a_destroyed_one_is_skipped()
    {
        // Built while no message manager is registered, so it never consults the sink added next;
        // otherwise the cut on "Change" would silence its observer.
        var early = new TestModel();
        var sink = RegisterSink("Change");
        early.AddObserver("Change", Note("early"));
        early.NotifyAnObserver("Change", 1);
        Assert.Equal(new[] { "early:1" }, mJournal);
        Assert.Empty(sink.HandedOff);

        using var world = new World(AppFacts.ForDesktop(Path.GetTempPath(), Path.GetTempPath()));
        var component = new SceneObject(world, "Index").AddComponent<SinkComponent>();
        // Clears the first sink so that the component can take its place under the same manager
        // name.
        ScriptManager.GetInstance().Dispose();
        ScriptManager.GetInstance().AddManager(ManagerName.Message, component);
        var model = new OtherTestModel();
        model.AddObserver("Change", Note("late"));
        // The model was built with a live component that cuts every name. That "late" still runs
        // proves the destroyed component is no longer asked.
        SceneObject.DestroyImmediate(component);
        model.NotifyAnObserver("Change", 2);
        Assert.Equal(new[] { "early:1", "late:2" }, mJournal);
        Assert.Empty(component.HandedOff);
    }

    [Fact]
    public void Registry_creates_one_model_per_class_name_and_keeps_the_first_of_a_taken_name()
    {
        var first = ModelManager.GetModel<TestModel>();
        Assert.Same(first, ModelManager.GetModel<TestModel>());
        Assert.Same(first, ModelManager.GetModel(nameof(TestModel)));
        // A taken name keeps its first model; the newcomer is logged and ignored.
        ModelManager.GetInstance().Add(nameof(TestModel), new TestModel());
        Assert.Contains("已经存在的Model: TestModel", DebugLog.Snapshot());
        Assert.Same(first, ModelManager.GetModel<TestModel>());

        // Asked for by name, a model is created from the class of that name. An unknown name
        // throws instead of giving null, whereas Get on the registry returns null for a model not
        // there.
        var byName = ModelManager.GetModel(nameof(OtherTestModel));
        Assert.IsType<OtherTestModel>(byName);
        ModelManager.RemoveModel<OtherTestModel>();
        Assert.Null(ModelManager.GetInstance().Get(nameof(OtherTestModel)));
        Assert.Throws<InvalidOperationException>(() => ModelManager.GetModel("NoSuchModel"));
    }

    [Fact]
    public void Scripts_notify_a_shell_model_through_the_registry()
    {
        ModelManager.GetModel<TestModel>().AddObserver("Pause", Note("pause"));
        // The arguments are the model's class name, the notification name and the data.
        ModelManager.LuaNotifyObserver(nameof(TestModel), "Pause", 3);
        Assert.Equal(new[] { "pause:3" }, mJournal);
    }

    [Fact]
    public void Dispose_instance_destroys_every_model_and_later_requests_get_fresh_empty_ones()
    {
        var model = ModelManager.GetModel<TestModel>();
        model.AddObserver("Change", Note("old"));
        model.AddOnceObserver("Complete", Note("old once"));
        var removed = ModelManager.GetModel<OtherTestModel>();
        removed.AddObserver("Change", Note("unregistered"));
        // Taken out of the registry before the disposal, this model is no longer reached by it and
        // keeps its observer.
        ModelManager.RemoveModel<OtherTestModel>();

        ModelManager.DisposeInstance();
        Assert.False(model.HasObserver("Change"));
        Assert.False(model.HasOnceObserver("Complete"));
        Assert.True(removed.HasObserver("Change"));

        var fresh = ModelManager.GetModel<TestModel>();
        Assert.NotSame(model, fresh);
        Assert.False(fresh.HasObserver("Change"));
    }

    /// <summary>
    /// Registers a sink as the message manager and cuts the given names. Call it before building
    /// the model, because a model built earlier does not hand off to it.
    /// </summary>
    private static ListSink RegisterSink(params string[] cut)
    {
        var sink = new ListSink();
        foreach (var name in cut) sink.Cut.Add(name);
        ScriptManager.GetInstance().AddManager(ManagerName.Message, sink);
        return sink;
    }

    /// <summary>
    /// Observe is an instance method, so each mention of it on the same recorder makes a new but
    /// equal delegate, as the removal test needs.
    /// </summary>
    private sealed class Recorder
    {
        public int Calls;
        public void Observe(object? data) => Calls++;
    }

    private class ListSink : IScriptNotificationSink
    {
        public readonly HashSet<string> Cut = new();
        public readonly List<(string, object?)> HandedOff = new();
        public bool IsCutNotifyObserver(string name) => Cut.Contains(name);
        public void LuaNotifyAnObserver(string name, object? data) => HandedOff.Add((name, data));
    }

    public sealed class SinkComponent : Component, IScriptNotificationSink
    {
        public readonly List<string> HandedOff = new();
        /// <summary>
        /// Cuts every name, so any observer that runs shows that this component was not consulted.
        /// </summary>
        public bool IsCutNotifyObserver(string name) => true;
        public void LuaNotifyAnObserver(string name, object? data) => HandedOff.Add(name);
    }
}
