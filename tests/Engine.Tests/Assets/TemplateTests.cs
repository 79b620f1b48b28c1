/*
 * Turns template texts into scene objects and checks the result or the reported errors. The work
 * has two stages: SceneTemplate.Parse finds faults in the text's structure without a registry,
 * then Instantiate or Validate matches component blocks to the types in a ComponentRegistry and
 * finds faults in types, fields and references. Gauge is the component being filled, and each test
 * gets its own world and a registry that knows only Gauge.
 */
using System.Numerics;
using Engine.Assets;
using Engine.Assets.Templates;
using Engine.Rendering;
using Engine.Scene;

namespace Engine.Tests.Assets;

/// <summary>
/// The member names and their order appear in an expected error text, "not one of Calm, Angry".
/// </summary>
public enum Mood { Calm, Angry }

/// <summary>A component with one field of each kind a template can set; records what it saw at creation.</summary>
public sealed class Gauge : Behaviour
{
    public string Label = "";
    public int Count;
    /// <summary>
    /// A property among fields, so setting it from a template shows that both are supported.
    /// </summary>
    public float Speed { get; set; }
    public bool Flag;
    public Mood Mood;
    public Vector3 Offset;
    public Color32 Tint;
    public int[] Steps = [];
    public List<string> Names = new();
    public SceneObject? Target;
    public Transform? Anchor;
    public Gauge? Partner;
    public SceneObject[] Marks = [];
    /// <summary>
    /// Readonly, so a template that sets it must be refused.
    /// </summary>
    public readonly int Fixed = 1;
    /// <summary>
    /// Stays null until OnCreate runs, which lets a test tell whether creation has happened.
    /// </summary>
    public string? SeenAtCreate;

    /// <summary>
    /// Combines a plain value with a reference, so the text is complete only if both were set
    /// before creation.
    /// </summary>
    protected override void OnCreate() => SeenAtCreate = $"{Label}:{Target?.Name}";
}

public sealed class TemplateTests : IDisposable
{
    private readonly TestWorld mWorld = new();
    private readonly ComponentRegistry mRegistry = new ComponentRegistry().Register(typeof(Gauge));

    public void Dispose() => mWorld.Dispose();

    /// <summary>
    /// The first Gauge refers to objects that are declared further down, so references can be
    /// resolved only once the whole tree is known. The quoted "a, b" holds a comma that must not
    /// split the list, and the inner Gauge is given by its full type name.
    /// </summary>
    private const string Good = """
        # the screen
        object Screen
          position 10 20 0
          component Gauge
            Label = "hello world"
            Count = 3
            Speed = 1.5
            Flag = true
            Mood = Angry
            Offset = 1 2 3
            Tint = #FF8000
            Steps = [1, 2, 3]
            Names = ["a, b", c]
            Target = &Panel/Button
            Anchor = &Panel
            Partner = &Panel/Button
            Marks = [&., &Panel]
          end
          object Panel
            active false
            scale 2 2 1
            rotation 0 0 90
            object Button
              layer 5
              tag Clickable
              component Engine.Tests.Assets.Gauge
                Label = inner
              end
            end
          end
        end
        """;

    [Fact]
    public void InstantiateBuildsTheTreeAndSetsFieldsBeforeCreation()
    {
        var root = SceneTemplate.Parse("Screen", Good, "Screen.prefab").Instantiate(mRegistry, world: mWorld.World);
        var gauge = root.GetComponent<Gauge>()!;
        var panel = root.Transform.Find("Panel")!;
        var button = root.Transform.Find("Panel/Button")!.SceneObject;

        Assert.Equal(new Vector3(10, 20, 0), root.Transform.LocalPosition);
        Assert.False(panel.SceneObject.ActiveSelf);
        Assert.Equal(new Vector3(2, 2, 1), panel.LocalScale);
        Assert.Equal(90f, panel.LocalAngleZ, 3);
        Assert.Equal((5, "Clickable"), (button.Layer, button.Tag));
        Assert.Equal(("hello world", 3, 1.5f, true, Mood.Angry), (gauge.Label, gauge.Count, gauge.Speed, gauge.Flag, gauge.Mood));
        Assert.Equal(new Vector3(1, 2, 3), gauge.Offset);
        Assert.Equal(new Color32(255, 128, 0), gauge.Tint);
        Assert.Equal([1, 2, 3], gauge.Steps);
        Assert.Equal(["a, b", "c"], gauge.Names);
        Assert.Same(button, gauge.Target);
        Assert.Same(panel, gauge.Anchor);
        Assert.Same(button.GetComponent<Gauge>(), gauge.Partner);
        // The path "." stands for the root object itself.
        Assert.Equal([root, panel.SceneObject], gauge.Marks);
        Assert.Equal("hello world:Button", gauge.SeenAtCreate);
        // Button sits under the inactive Panel, so its component exists but has not been created
        // yet.
        Assert.Null(button.GetComponent<Gauge>()!.SeenAtCreate);
    }

    [Theory]
    [InlineData("object A\n  colour red\nend", 2, "A", null, "unknown setting 'colour'")]
    [InlineData("object A\n  object B\nend", 4, "A", null, "opened at line 1 is not closed")]
    [InlineData("object A\nend\nobject B\nend", 3, null, null, "exactly one root object")]
    [InlineData("object A\n  component Gauge\n    Label \"x\"\n  end\nend", 3, "A", null, "expected 'field = value'")]
    [InlineData("object A\n  component Gauge\n    Label = \"x\n  end\nend", 3, "A", "Label", "must end with '\"'")]
    [InlineData("object A\n  position 1 2\nend", 2, "A", null, "three numbers")]
    [InlineData("object A/B\nend", 1, null, null, "without '/'")]
    public void ParseErrorsNameFileLineAndObject(string text, int line, string? path, string? field, string problem)
    {
        var e = Assert.Throws<TemplateException>(() => SceneTemplate.Parse("A", text, "ui/A.prefab"));
        var error = e.Errors[0];
        Assert.Equal(("ui/A.prefab", line, path, field), (error.File, error.Line, error.ObjectPath, error.Field));
        Assert.Contains(problem, error.Problem);
        Assert.StartsWith($"ui/A.prefab:{line}", e.Message);
    }

    [Theory]
    [InlineData("component Nope", null, "no component type of that name")]
    [InlineData("component Gauge\n Missing = 1", "Missing", "no public writable field")]
    [InlineData("component Gauge\n Fixed = 2", "Fixed", "no public writable field")]
    [InlineData("component Gauge\n Count = many", "Count", "'many' is not a Int32 number")]
    [InlineData("component Gauge\n Mood = Sad", "Mood", "not one of Calm, Angry")]
    [InlineData("component Gauge\n Target = Panel", "Target", "takes a reference '&path'")]
    [InlineData("component Gauge\n Target = &Nowhere", "Target", "names no object")]
    [InlineData("component Gauge\n Partner = &Plain", "Partner", "has no Gauge component")]
    [InlineData("component Gauge\n Count = &Plain", "Count", "cannot go into a field of type Int32")]
    [InlineData("component Gauge\n Steps = [1, x]", "Steps", "'x' is not a Int32 number")]
    [InlineData("component Gauge\n Tint = #12", "Tint", "not a colour")]
    public void BindingErrorsNameFileObjectComponentAndField(string body, string? field, string problem)
    {
        // The body opens a component; the three ends after it close the component, Holder and
        // Root. Plain is a sibling of Holder, so "&Plain" shows that reference paths start at the
        // root and not at the object holding the component.
        var text = $"object Root\n  object Plain\n  end\n  object Holder\n {body}\n end\n  end\nend";
        var template = SceneTemplate.Parse("Root", text, "Modules/Root.prefab");
        var rootsBefore = mWorld.World.Roots.Count;

        var e = Assert.Throws<TemplateException>(() => template.Instantiate(mRegistry, world: mWorld.World));

        var error = e.Errors[0];
        // The field is null when the component type itself is unknown, as no field was reached.
        Assert.Equal(("Modules/Root.prefab", "Root/Holder", field), (error.File, error.ObjectPath, error.Field));
        Assert.Contains(problem, error.Problem);
        // Validate must give the same errors as Instantiate, so a template can be checked without
        // building it.
        Assert.Equal(e.Errors, template.Validate(mRegistry));
        // A failed Instantiate must leave no half-built root in the world.
        Assert.Equal(rootsBefore, mWorld.World.Roots.Count);
    }

    [Fact]
    public void EveryProblemOfATemplateIsReportedAtOnce()
    {
        var template = SceneTemplate.Parse("R", "object R\n component Gauge\n  Count = x\n  Flag = maybe\n end\nend", "R.prefab");
        var errors = template.Validate(mRegistry);
        Assert.Equal(["Count", "Flag"], errors.Select(e => e.Field));
        // Lines count from 1: the object is on 1, the component on 2, and the two bad values on 3
        // and 4. Checking goes on after the first.
        Assert.Equal([3, 4], errors.Select(e => e.Line));
    }

    [Fact]
    public void AShortNameTwoTypesShareIsNotAnswered()
    {
        var registry = new ComponentRegistry().Register(typeof(Gauge)).Register(typeof(OtherGauges.Gauge));
        // An ambiguous short name gives null instead of whichever type was registered first; the
        // full name still works.
        Assert.Null(registry.Resolve("Gauge"));
        Assert.Equal(typeof(Gauge), registry.Resolve(typeof(Gauge).FullName!));
    }
}
