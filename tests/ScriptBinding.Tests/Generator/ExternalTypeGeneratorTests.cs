/*
 * Tests the export of types that the generator sees only as compiled metadata, not as source.
 * PartsReference compiles the Parts source into an in-memory assembly, and the Host source, or a
 * single attribute, is then run through the generator against it with the helpers of
 * GeneratorTests. The results are checked in three ways: against golden text, by compiling the
 * generated glue, and by the diagnostics for members that cannot be exported.
 */
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;

namespace ScriptBinding.Tests.Generator;

/// <summary>
/// Types of an assembly that knows nothing of the binding, exported by <c>[assembly: ScriptExportType]</c> from
/// another one: the output is compared with Golden/External (UPDATE_GOLDEN=1 rewrites it).
/// </summary>
public class ExternalTypeGeneratorTests
{
    /// <summary>
    /// Holds members to export beside members to leave out or refuse: an internal method, a generic
    /// method, operators true and false, and an override of a base method. Changing a type that
    /// Host exports can change the golden output. The ScriptIgnore attribute on Height means this
    /// source compiles only with the binding assembly among its references.
    /// </summary>
    private const string Parts = """
        using System;

        namespace Parts;

        public enum Side { Left, Right }

        public enum Level { Low, Mid, High, Internal = 9 }

        public sealed class Coin(long cents)
        {
            public long Cents { get; } = cents;
            public static Coin operator +(Coin a, Coin b) => new(a.Cents + b.Cents);
            public static Coin operator -(Coin a) => new(-a.Cents);
            public static bool operator <(Coin a, Coin b) => a.Cents < b.Cents;
            public static bool operator >(Coin a, Coin b) => a.Cents > b.Cents;
            public static bool operator true(Coin a) => a.Cents != 0;
            public static bool operator false(Coin a) => a.Cents == 0;
        }

        public static class Limits
        {
            public const int Width = 1334;
            [ScriptBinding.ScriptIgnore] public const int Height = 750;
            public static string Title = "";
        }

        public class Node
        {
            public string Name { get; set; } = "";
            public bool Active { get; private set; }
            public void SetActive(bool on) => Active = on;
            public virtual string Describe() => Name;
            internal void Hidden() { }
            public T? Make<T>() where T : class => null;
        }

        public class Knob : Node
        {
            public double Turn;
            public Side Side { get; set; }
            public override string Describe() => "knob " + Name;
            public void OnTurn(Action<Knob> handler) { }
            public Node? Find(string path) => null;
            public void NotNamed() { }
        }
        """;

    /// <summary>
    /// Operators are listed by their metadata names, such as op_Addition for +. Node.Describe is
    /// not listed although the override in Knob is, and Level leaves out Internal, so the golden
    /// files also show what a Members list excludes.
    /// </summary>
    private const string Host = """
        using ScriptBinding;

        [assembly: ScriptExportType(typeof(Parts.Node), Members = new[] { "Name", "Active", "SetActive" })]
        [assembly: ScriptExportType(typeof(Parts.Knob), Constructible = true, Members = new[] { "Turn", "Side", "Describe", "OnTurn", "Find" })]
        [assembly: ScriptExportType(typeof(Parts.Side))]
        [assembly: ScriptExportType(typeof(Parts.Limits), AllMembers = true)]
        [assembly: ScriptExportType(typeof(Parts.Level), Members = new[] { "Low", "Mid", "High" })]
        [assembly: ScriptExportType(typeof(Parts.Coin), Members = new[] { "Cents", "op_Addition", "op_UnaryNegation", "op_LessThan" })]
        """;

    [Fact]
    public void OutputMatchesGoldenFiles()
    {
        var (generated, diagnostics) = GeneratorTests.Run(Host, PartsReference());
        Assert.Empty(diagnostics);
        // A subfolder, because GeneratorTests counts the files directly in Golden and would
        // otherwise count these too.
        var folder = Path.Combine(GeneratorTests.GoldenFolder(), "External");
        var update = Environment.GetEnvironmentVariable("UPDATE_GOLDEN") == "1";
        if (update) Directory.CreateDirectory(folder);
        foreach (var (hint, text) in generated)
        {
            var golden = Path.Combine(folder, hint + ".txt");
            // Written before the comparison, so an update run compares the text with what it has
            // just stored.
            if (update) File.WriteAllText(golden, text);
            Assert.True(File.Exists(golden), $"no golden file for {hint}");
            Assert.Equal(File.ReadAllText(golden), text);
        }
        // The loop finds generated text without a golden file; this count finds the reverse, a
        // golden file that nothing generates any more. An update run does not delete such a file,
        // so it must be removed by hand.
        Assert.Equal(Directory.GetFiles(folder, "*.txt").Length, generated.Count);
    }

    [Fact]
    public void GeneratedGlueCompilesWithoutErrors()
    {
        var (compilation, _) = GeneratorTests.Compile(Host, PartsReference());
        // Warnings are let through; only errors in the host or the generated glue fail the test.
        Assert.Empty(compilation.GetDiagnostics().Where(d => d.Severity == DiagnosticSeverity.Error));
    }

    /// <summary>
    /// SB0003 stands for a name that matches no public member, which includes the internal Hidden;
    /// SB0001 stands for a member that exists but has no exportable form, such as the generic Make.
    /// </summary>
    [Theory]
    [InlineData("Node", """Members = new[] { "Nope" }""", "SB0003", "no public member named 'Nope'")]
    [InlineData("Node", """Members = new[] { "Hidden" }""", "SB0003", "no public member named 'Hidden'")]
    [InlineData("Node", """Members = new[] { "Make" }""", "SB0001", "none of its overloads can be exported")]
    [InlineData("Level", """Members = new[] { "Low", "Top" }""", "SB0003", "no public member named 'Top'")]
    [InlineData("Coin", """Members = new[] { "op_True" }""", "SB0001", "none of its overloads can be exported")]
    public void NamedMembersThatCannotBeExportedAreReported(string type, string arguments, string id, string message)
    {
        var (_, diagnostics) = GeneratorTests.Run($"[assembly: ScriptBinding.ScriptExportType(typeof(Parts.{type}), {arguments})]", PartsReference());
        // Exactly one: in the Level case the valid "Low" must not be reported along with "Top".
        var d = Assert.Single(diagnostics);
        Assert.Equal(id, d.Id);
        Assert.Contains(message, d.GetMessage());
        // The named type comes from metadata and has no source here, so a source location can only
        // lie in the attribute's own text.
        Assert.True(d.Location.IsInSource, "the error points at the attribute");
    }

    private static MetadataReference PartsReference()
    {
        // Dynamic assemblies and those loaded from memory have no file to reference, so they are
        // filtered out.
        var references = AppDomain.CurrentDomain.GetAssemblies()
            .Where(a => !a.IsDynamic && a.Location.Length > 0)
            .Select(a => MetadataReference.CreateFromFile(a.Location));
        var parts = CSharpCompilation.Create("Parts", [CSharpSyntaxTree.ParseText(Parts)], references,
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, nullableContextOptions: NullableContextOptions.Enable));
        var stream = new MemoryStream();
        var emitted = parts.Emit(stream);
        // A mistake in the Parts source stops here with the compiler's messages, rather than later
        // as a puzzling generator result.
        Assert.True(emitted.Success, string.Join("\n", emitted.Diagnostics));
        return MetadataReference.CreateFromImage(stream.ToArray());
    }
}
