/*
 * Runs the export generator inside the test process on source held in strings. Compile builds a
 * compilation, lets the generator add its output and returns both the extended compilation and the
 * run result; Run reduces that to generated texts and the generator's diagnostics. Tests of
 * content use Run, and tests that the glue compiles use Compile. ExternalTypeGeneratorTests uses
 * the same helpers, passing its extra reference.
 */
using System.Runtime.CompilerServices;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using ScriptBinding.Generator;

namespace ScriptBinding.Tests.Generator;

/// <summary>
/// The generator's output for a small input, compared with the golden files in Golden/. Set UPDATE_GOLDEN=1 to
/// rewrite them after a deliberate change, then review the diff.
/// </summary>
public class GeneratorTests
{
    /// <summary>
    /// Mixes the cases the glue must tell apart: an ignored enum value, a private setter, a
    /// write-only property, a static method, a delegate parameter, an unmarked method, and two
    /// Switch overloads that differ only in argument type.
    /// </summary>
    private const string Input = """
        using System;
        using ScriptBinding;

        namespace Sample;

        [ScriptExport]
        public enum Mode { Off, On, [ScriptIgnore] Secret = 9 }

        [ScriptExport(Constructible = true)]
        public class Lamp
        {
            [ScriptMember] public const string Maker = "acme";
            [ScriptMember] public double Power;
            [ScriptMember] public Mode Mode { get; private set; }
            [ScriptMember(ScriptAccess.WriteOnly)] public string Label { get; set; } = "";
            [ScriptMember] public void Switch(Mode mode) => Mode = mode;
            [ScriptMember] public void Switch(bool on) => Mode = on ? Mode.On : Mode.Off;
            [ScriptMember] public static double Watts(double volts, double amps) => volts * amps;
            [ScriptMember] public void OnChange(Action<Mode> handler) { }
            public void NotExported() { }
        }
        """;

    [Fact]
    public void OutputMatchesGoldenFiles()
    {
        var (generated, diagnostics) = Run(Input);
        Assert.Empty(diagnostics);
        var update = Environment.GetEnvironmentVariable("UPDATE_GOLDEN") == "1";
        foreach (var (hint, text) in generated)
        {
            var golden = Path.Combine(GoldenFolder(), hint + ".txt");
            // An update run stores the text first and so compares it with itself. It does not
            // remove golden files that are no longer generated; the count after the loop fails
            // until they are deleted.
            if (update) File.WriteAllText(golden, text);
            Assert.True(File.Exists(golden), $"no golden file for {hint}");
            Assert.Equal(File.ReadAllText(golden), text);
        }
        Assert.Equal(Directory.GetFiles(GoldenFolder(), "*.txt").Length, generated.Count);
    }

    [Fact]
    public void GeneratedGlueCompilesWithoutErrors()
    {
        var (compilation, _) = Compile(Input);
        Assert.Empty(compilation.GetDiagnostics().Where(d => d.Severity == DiagnosticSeverity.Error));
    }

    /// <summary>
    /// The member is pasted into an otherwise valid exported class, so the one expected diagnostic
    /// must come from that member.
    /// </summary>
    [Theory]
    [InlineData("[ScriptMember] public void Take(ref int x) { }", "ref and out parameters are not supported")]
    [InlineData("[ScriptMember] public void Take<T>(T x) { }", "generic methods are not supported")]
    [InlineData("[ScriptMember] public int this[int i] => i;", "indexers and ref properties are not supported")]
    public void UnsupportedMarkedMembersAreReported(string member, string reason)
    {
        var (_, diagnostics) = Run("using ScriptBinding; [ScriptExport] public class Bad { " + member + " }");
        var d = Assert.Single(diagnostics);
        Assert.Equal("SB0001", d.Id);
        Assert.Contains(reason, d.GetMessage());
    }

    internal static (List<(string Hint, string Text)> Generated, IReadOnlyList<Diagnostic> Diagnostics) Run(string source, params MetadataReference[] extra)
    {
        var (_, result) = Compile(source, extra);
        // The driver is created with one generator, so there is one result. Its diagnostics are
        // the generator's own; compile errors in the source do not show up here, only in the
        // compilation that Compile returns.
        var run = result.Results.Single();
        return (run.GeneratedSources.Select(s => (s.HintName, s.SourceText.ToString())).ToList(), run.Diagnostics);
    }

    internal static (Compilation Output, GeneratorDriverRunResult Result) Compile(string source, params MetadataReference[] extra)
    {
        // The loaded assemblies supply the framework. The binding assembly is added by name, so
        // the attributes in the source resolve even if it has not been loaded yet.
        var references = AppDomain.CurrentDomain.GetAssemblies()
            .Where(a => !a.IsDynamic && a.Location.Length > 0)
            .Select(a => MetadataReference.CreateFromFile(a.Location))
            .Append(MetadataReference.CreateFromFile(typeof(LuaState).Assembly.Location))
            .Concat(extra);
        var compilation = CSharpCompilation.Create("Sample",
            [CSharpSyntaxTree.ParseText(source, new CSharpParseOptions(LanguageVersion.Latest))],
            references,
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, allowUnsafe: true, nullableContextOptions: NullableContextOptions.Enable));
        GeneratorDriver driver = CSharpGeneratorDriver.Create(new ScriptExportGenerator());
        // Drivers are immutable: the call returns a new one that holds the results, and
        // GetRunResult on the old one would have none. The discarded diagnostics are read from the
        // run result instead.
        driver = driver.RunGeneratorsAndUpdateCompilation(compilation, out var output, out _);
        return (output, driver.GetRunResult());
    }

    /// <summary>
    /// The compiler fills in the path of the calling source file, so the folder is the one in the
    /// source tree, and an update writes there and not to the build output. Callers must sit in the
    /// same folder as this file, or they would get a different Golden folder.
    /// </summary>
    internal static string GoldenFolder([CallerFilePath] string here = "") => Path.Combine(Path.GetDirectoryName(here)!, "Golden");
}
