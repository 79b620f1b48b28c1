/*
 * Carries what the generator works out for each exported type between its steps, with the helpers
 * that shape its names and errors. An ExportModel bundles its source text with the DelegateModels
 * and diagnostics met on the way, and both models override Equals so that Roslyn's incremental
 * pipeline can skip later work when a rebuilt model matches the last one. Diagnostics builds
 * errors from fixed descriptors, while Names turns symbols and free text into pieces of C# source.
 * Nothing here changes after construction.
 */
using System.Collections.Generic;
using System.Collections.Immutable;
using System.Linq;
using Microsoft.CodeAnalysis;

namespace ScriptBinding.Generator;

/// <summary>A delegate type met in an exported member: the factory code the registration file needs for it.</summary>
internal sealed class DelegateModel
{
    public DelegateModel(string fullName, string factoryName, string code)
    {
        FullName = fullName;
        FactoryName = factoryName;
        Code = code;
    }

    public string FullName { get; }
    public string FactoryName { get; }
    public string Code { get; }

    /// <summary>
    /// ExportModel's SequenceEqual relies on this: by reference, each rebuilt delegate would count
    /// as a change.
    /// </summary>
    public override bool Equals(object? obj) => obj is DelegateModel d && d.FullName == FullName && d.Code == Code;

    public override int GetHashCode() => FullName.GetHashCode();
}

/// <summary>
/// Everything generated for one exported type, as text, so the incremental pipeline can compare it by value.
/// </summary>
internal sealed class ExportModel
{
    public ExportModel(string hintName, string source, string registerCall, int depth, string scriptName,
        ImmutableArray<DelegateModel> delegates, ImmutableArray<Diagnostic> diagnostics)
    {
        HintName = hintName;
        Source = source;
        RegisterCall = registerCall;
        Depth = depth;
        ScriptName = scriptName;
        Delegates = delegates;
        Diagnostics = diagnostics;
    }

    public string HintName { get; }
    public string Source { get; }
    public string RegisterCall { get; }
    /// <summary>Depth of exported base classes, so bases register first.</summary>
    public int Depth { get; }
    public string ScriptName { get; }
    public ImmutableArray<DelegateModel> Delegates { get; }
    public ImmutableArray<Diagnostic> Diagnostics { get; }

    /// <summary>
    /// SequenceEqual compares the elements in order, where ImmutableArray's own equality only asks
    /// whether both wrap the same array. Both arrays must be initialised, because it throws on a
    /// default ImmutableArray.
    /// </summary>
    public override bool Equals(object? obj) =>
        obj is ExportModel m && m.HintName == HintName && m.Source == Source && m.RegisterCall == RegisterCall &&
        m.Depth == Depth && m.Delegates.SequenceEqual(Delegates) && m.Diagnostics.SequenceEqual(Diagnostics);

    /// <summary>
    /// Equal models share both texts, so their hashes agree; models that differ only in Depth or
    /// the arrays collide, and Equals tells them apart.
    /// </summary>
    public override int GetHashCode() => HintName.GetHashCode() ^ Source.GetHashCode();
}

internal static class Diagnostics
{
    public static readonly DiagnosticDescriptor Unsupported = new(
        "SB0001", "Member cannot be exported", "{0} cannot be exported to scripts: {1}",
        "ScriptBinding", DiagnosticSeverity.Error, isEnabledByDefault: true);

    public static readonly DiagnosticDescriptor NotAccessible = new(
        "SB0002", "Exported type is not accessible", "{0} must be public or internal to be exported to scripts",
        "ScriptBinding", DiagnosticSeverity.Error, isEnabledByDefault: true);

    public static readonly DiagnosticDescriptor MemberNotFound = new(
        "SB0003", "Named member not found", "{0} has no public member named '{1}' to export to scripts",
        "ScriptBinding", DiagnosticSeverity.Error, isEnabledByDefault: true);

    /// <summary>
    /// The arguments fill the descriptor's placeholders by position: two for Unsupported and
    /// MemberNotFound, one for NotAccessible. A symbol without locations gives an error without a
    /// position.
    /// </summary>
    public static Diagnostic Create(DiagnosticDescriptor d, ISymbol symbol, params object[] args) =>
        Diagnostic.Create(d, symbol.Locations.FirstOrDefault(), args);
}

internal static class Names
{
    public const string Export = "ScriptBinding.ScriptExportAttribute";
    public const string Member = "ScriptBinding.ScriptMemberAttribute";
    public const string Ignore = "ScriptBinding.ScriptIgnoreAttribute";
    public const string Delegate = "ScriptBinding.ScriptDelegateAttribute";
    public const string ExportType = "ScriptBinding.ScriptExportTypeAttribute";
    public const string LuaFunction = "ScriptBinding.LuaFunction";
    public const string LuaTable = "ScriptBinding.LuaTable";
    public const string LuaRef = "ScriptBinding.LuaRef";

    /// <summary>
    /// WithMiscellaneousOptions replaces the options instead of adding to them, so UseSpecialTypes
    /// is named again to keep "int" over "global::System.Int32". A nullable string prints as
    /// "string?" here and as "string" in FullNoNullable.
    /// </summary>
    public static readonly SymbolDisplayFormat Full = SymbolDisplayFormat.FullyQualifiedFormat
        .WithMiscellaneousOptions(SymbolDisplayMiscellaneousOptions.UseSpecialTypes | SymbolDisplayMiscellaneousOptions.IncludeNullableReferenceTypeModifier);

    public static readonly SymbolDisplayFormat FullNoNullable = SymbolDisplayFormat.FullyQualifiedFormat
        .WithMiscellaneousOptions(SymbolDisplayMiscellaneousOptions.UseSpecialTypes);

    /// <summary>An identifier made from any text (type names, member names).</summary>
    public static string Identifier(string text)
    {
        var chars = text.Select(c => char.IsLetterOrDigit(c) ? c : '_').ToArray();
        return new string(chars);
    }

    public static string Literal(string text) => Microsoft.CodeAnalysis.CSharp.SymbolDisplay.FormatLiteral(text, quote: true);

    /// <summary>
    /// Each dotted part becomes an identifier of its own: "My-Game.2D" gives "My_Game._2D", an
    /// empty part gives "_", and a null name gives "Scripts".
    /// </summary>
    public static string Namespace(string? assemblyName) =>
        string.Join(".", (assemblyName ?? "Scripts").Split('.').Select(p => p.Length == 0 ? "_" : char.IsDigit(p[0]) ? "_" + Identifier(p) : Identifier(p)));

    /// <summary>
    /// Runs lazily from the nearest base up to object, leaving out the type itself.
    /// </summary>
    public static IEnumerable<INamedTypeSymbol> BaseTypes(INamedTypeSymbol type)
    {
        for (var t = type.BaseType; t is not null; t = t.BaseType) yield return t;
    }
}
