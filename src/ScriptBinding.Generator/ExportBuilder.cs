using System.Collections.Generic;
using System.Collections.Immutable;
using System.Linq;
using Microsoft.CodeAnalysis;

namespace ScriptBinding.Generator;

/// <summary>Builds the glue of one exported type from its symbol.</summary>
internal sealed class ExportBuilder
{
    private const string Stack = "global::ScriptBinding.LuaStack";
    private const string Callbacks = "global::ScriptBinding.ScriptCallbacks";

    private readonly INamedTypeSymbol mType;
    private readonly AttributeData mExport;
    private readonly Conversions mConversions;
    private readonly List<Diagnostic> mDiagnostics = new List<Diagnostic>();
    private readonly CodeWriter mCallbacks = new CodeWriter();
    private readonly List<string> mRegistrations = new List<string>();
    private readonly string mFullName;
    private readonly string mScriptName;
    private readonly bool mAllMembers;

    private readonly ImmutableHashSet<string> mExternal;
    private readonly HashSet<string> mExportedNames = new HashSet<string>();
    private readonly HashSet<string> mRejectedNames = new HashSet<string>();
    // set for a type of another assembly: the members named by its assembly attribute, and where to report problems
    private readonly ImmutableHashSet<string>? mNamedMembers;
    // whether the assembly attribute gave a Members list at all (an enumeration without one exports every value)
    private readonly bool mMembersNamed;
    private readonly Location? mAttributeLocation;

    private ExportBuilder(INamedTypeSymbol type, AttributeData export, string exportsClass, ImmutableHashSet<string> external, bool isExternal)
    {
        mType = type;
        mExport = export;
        mConversions = new Conversions(exportsClass);
        mFullName = type.ToDisplayString(Names.FullNoNullable);
        mScriptName = Named(export, "Name") as string ?? type.Name;
        mAllMembers = Named(export, "AllMembers") is true;
        mExternal = external;
        if (!isExternal) return;
        var named = export.NamedArguments.FirstOrDefault(kv => kv.Key == "Members").Value;
        mMembersNamed = named.Kind == TypedConstantKind.Array;
        mNamedMembers = mMembersNamed
            ? named.Values.Select(v => v.Value as string).Where(v => v is not null).Select(v => v!).ToImmutableHashSet()
            : ImmutableHashSet<string>.Empty;
        mAttributeLocation = export.ApplicationSyntaxReference?.GetSyntax().GetLocation();
    }

    /// <summary>The glue of a type marked <c>[ScriptExport]</c> in this assembly.</summary>
    public static ExportModel Build(INamedTypeSymbol type, AttributeData export, string exportsNamespace, ImmutableHashSet<string> external) =>
        new ExportBuilder(type, export, "global::" + exportsNamespace + ".ScriptExports", external, isExternal: false).Build(exportsNamespace);

    /// <summary>The glue of a type of another assembly named by <c>[assembly: ScriptExportType]</c>, written into <paramref name="exportsNamespace"/>.</summary>
    public static ExportModel BuildExternal(INamedTypeSymbol type, AttributeData export, string exportsNamespace, ImmutableHashSet<string> external) =>
        new ExportBuilder(type, export, "global::" + exportsNamespace + ".ScriptExports", external, isExternal: true).Build(exportsNamespace);

    private bool IsExternal => mNamedMembers is not null;

    /// <summary>The full names of the types named by <c>[assembly: ScriptExportType]</c> in <paramref name="compilation"/>.</summary>
    public static IEnumerable<(INamedTypeSymbol Type, AttributeData Attribute)> ExternalExports(Compilation compilation)
    {
        foreach (var a in compilation.Assembly.GetAttributes())
        {
            if (a.AttributeClass?.ToDisplayString() != Names.ExportType) continue;
            if (a.ConstructorArguments.Length == 1 && a.ConstructorArguments[0].Value is INamedTypeSymbol { TypeKind: not TypeKind.Error } t) yield return (t, a);
        }
    }

    private static object? Named(AttributeData a, string name) =>
        a.NamedArguments.FirstOrDefault(kv => kv.Key == name).Value.Value;

    private static AttributeData? Attribute(ISymbol s, string fullName) =>
        s.GetAttributes().FirstOrDefault(a => a.AttributeClass?.ToDisplayString() == fullName);

    private string QualifiedId => Names.Identifier(mType.ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat).Replace("global::", ""));

    // a type of another assembly gets its glue in this assembly's namespace, named after its full name
    private string BindingClass => (IsExternal ? QualifiedId : Names.Identifier(mType.Name)) + "ScriptBinding";

    private ExportModel Build(string exportsNamespace)
    {
        var ns = IsExternal ? exportsNamespace : mType.ContainingNamespace.IsGlobalNamespace ? null : mType.ContainingNamespace.ToDisplayString();
        var hint = QualifiedId + ".ScriptBinding.g.cs";
        var accessible = IsExternal
            ? mType.DeclaredAccessibility == Accessibility.Public && mType.ContainingType is null or { DeclaredAccessibility: Accessibility.Public }
            : mType.DeclaredAccessibility is Accessibility.Public or Accessibility.Internal &&
              mType.ContainingType is null or { DeclaredAccessibility: Accessibility.Public or Accessibility.Internal };
        if (mType.TypeKind == TypeKind.Struct)
        {
            // the binding holds exported objects by reference; a struct's members would act on copies
            mDiagnostics.Add(Report(Diagnostics.Unsupported, mType, mType.Name, "structs cannot be exported, only passed as values"));
            return new ExportModel(hint, "", "", 0, mScriptName, ImmutableArray<DelegateModel>.Empty, mDiagnostics.ToImmutableArray());
        }
        if (!accessible)
        {
            mDiagnostics.Add(Report(Diagnostics.NotAccessible, mType, mType.Name));
            return new ExportModel(hint, "", "", 0, mScriptName, ImmutableArray<DelegateModel>.Empty, mDiagnostics.ToImmutableArray());
        }
        string registerBody;
        if (mType.TypeKind == TypeKind.Enum) registerBody = EnumRegistration();
        else registerBody = ClassRegistration();

        var w = new CodeWriter();
        w.Line("// <auto-generated>Script binding glue: generated, do not edit.</auto-generated>");
        w.Line("#nullable enable");
        w.Line("#pragma warning disable CS0618 // obsolete members may still be exported");
        w.Line("using System.Runtime.CompilerServices;");
        w.Line("using System.Runtime.InteropServices;");
        w.Line();
        if (ns is not null) { w.Line($"namespace {ns};"); w.Line(); }
        w.Line($"/// <summary>Script glue of <see cref=\"{mFullName}\"/>.</summary>");
        w.Open($"internal static unsafe class {BindingClass}");
        w.Line("/// <summary>Registers the type with <paramref name=\"state\"/>.</summary>");
        w.Open("public static void Register(global::ScriptBinding.LuaState state)");
        w.Block(registerBody);
        w.Close();
        var callbacks = mCallbacks.ToString();
        if (callbacks.Length > 0)
        {
            w.Line();
            w.Block(callbacks);
        }
        w.Close();
        ReportUnknownMembers();
        var depth = mType.TypeKind == TypeKind.Enum ? 0 : Names.BaseTypes(mType).Count(IsExported);
        var call = (ns is null ? "global::" : "global::" + ns + ".") + BindingClass + ".Register(state);";
        return new ExportModel(hint, w.ToString(), call, depth, mScriptName, mConversions.Delegates.ToImmutableArray(), mDiagnostics.ToImmutableArray());
    }

    private bool IsExported(INamedTypeSymbol t) =>
        Attribute(t, Names.Export) is not null || mExternal.Contains(t.ToDisplayString(Names.FullNoNullable));

    private Diagnostic Report(DiagnosticDescriptor d, ISymbol symbol, params object[] args) =>
        mAttributeLocation is null ? Diagnostics.Create(d, symbol, args) : Diagnostic.Create(d, mAttributeLocation, args);

    private void ReportUnknownMembers()
    {
        if (mNamedMembers is null) return;
        if (mType.TypeKind == TypeKind.Enum)
        {
            var values = new HashSet<string>(mType.GetMembers().OfType<IFieldSymbol>().Where(f => f.HasConstantValue).Select(f => f.Name));
            foreach (var name in mNamedMembers.Where(n => !values.Contains(n)).OrderBy(n => n, System.StringComparer.Ordinal))
                mDiagnostics.Add(Report(Diagnostics.MemberNotFound, mType, mType.Name, name));
            return;
        }
        var known = new HashSet<string>(DeclaredMembers().Where(m => m.DeclaredAccessibility == Accessibility.Public).Select(m => m.Name));
        foreach (var name in mNamedMembers.OrderBy(n => n, System.StringComparer.Ordinal))
        {
            if (!known.Contains(name)) mDiagnostics.Add(Report(Diagnostics.MemberNotFound, mType, mType.Name, name));
            else if (!mExportedNames.Contains(name) && !mRejectedNames.Contains(name))
                mDiagnostics.Add(Report(Diagnostics.Unsupported, mType, mType.Name + "." + name, "none of its overloads can be exported"));
        }
    }

    /// <summary>
    /// The members this export covers: the type's own, and for a type of another assembly also those inherited from
    /// base types up to the first exported one (an override hides what it overrides; the most derived property wins).
    /// </summary>
    private ImmutableArray<ISymbol> DeclaredMembers()
    {
        if (!IsExternal) return mType.GetMembers();
        var result = new List<ISymbol>();
        var overridden = new HashSet<ISymbol>(SymbolEqualityComparer.Default);
        var valueNames = new HashSet<string>();
        for (var t = mType; t is not null && t.SpecialType != SpecialType.System_Object; t = t.BaseType)
        {
            if (!SymbolEqualityComparer.Default.Equals(t, mType) && IsExported(t)) break;
            foreach (var m in t.GetMembers())
            {
                if (overridden.Contains(m)) continue;
                if (m is IMethodSymbol { OverriddenMethod: { } om }) overridden.Add(om.OriginalDefinition);
                if (m is IPropertySymbol or IFieldSymbol && !valueNames.Add(m.Name)) continue;
                result.Add(m);
            }
        }
        return result.ToImmutableArray();
    }

    private string EnumRegistration()
    {
        // an enumeration of another assembly exports the values its Members list names, or all of them
        var values = mType.GetMembers().OfType<IFieldSymbol>()
            .Where(f => f.HasConstantValue && Attribute(f, Names.Ignore) is null && (!mMembersNamed || mNamedMembers!.Contains(f.Name)))
            .Select(f => $"    ({Names.Literal(f.Name)}, {System.Convert.ToDouble(f.ConstantValue, System.Globalization.CultureInfo.InvariantCulture).ToString("R", System.Globalization.CultureInfo.InvariantCulture)}),");
        var w = new CodeWriter();
        w.Line($"state.Register(new global::ScriptBinding.Registration.EnumRegistration({Names.Literal(mScriptName)}, new (string, double)[]");
        w.Line("{");
        foreach (var v in values) w.Line(v);
        w.Line("}));");
        return w.ToString();
    }

    private bool Selected(ISymbol member)
    {
        if (Attribute(member, Names.Ignore) is not null) return false;
        if (mNamedMembers is not null)
            return member.DeclaredAccessibility == Accessibility.Public && (mAllMembers || mNamedMembers.Contains(member.Name));
        if (Attribute(member, Names.Member) is not null) return true;
        return mAllMembers && member.DeclaredAccessibility == Accessibility.Public;
    }

    // a named member of another assembly's type is checked by name once all its overloads are seen
    private bool Explicit(ISymbol member) =>
        mNamedMembers is not null ? member is not IMethodSymbol && mNamedMembers.Contains(member.Name) : Attribute(member, Names.Member) is not null;

    private string ScriptName(ISymbol member) =>
        Attribute(member, Names.Member) is { } a && Named(a, "Name") is string n ? n : member.Name;

    private string ClassRegistration()
    {
        var members = DeclaredMembers();
        var hasInstances = !mType.IsStatic;
        var baseType = Names.BaseTypes(mType).FirstOrDefault(IsExported);

        var methods = members.OfType<IMethodSymbol>()
            .Where(m => m.MethodKind is MethodKind.Ordinary or MethodKind.UserDefinedOperator && !m.IsImplicitlyDeclared && Selected(m))
            .Where(m => Supported(m))
            .GroupBy(m => (m.IsStatic, Name: ScriptName(m)))
            .OrderBy(g => g.Key.IsStatic ? 0 : 1).ThenBy(g => g.Key.Name, System.StringComparer.Ordinal);

        var chain = new List<string>();
        foreach (var group in methods)
        {
            mExportedNames.Add(group.First().Name);
            var cb = (group.Key.IsStatic ? "SM_" : "M_") + Names.Identifier(group.Key.Name);
            WriteMethod(cb, $"{mScriptName}.{group.Key.Name}", group.ToList(), group.Key.IsStatic, ctor: false);
            var overloads = group.ToList();
            var arity = overloads.Count == 1 && !overloads[0].Parameters.Any(p => p.IsParams)
                ? ", " + (overloads[0].Parameters.Length + (group.Key.IsStatic ? 0 : 1)).ToString(System.Globalization.CultureInfo.InvariantCulture)
                : "";
            chain.Add($"    .{(group.Key.IsStatic ? "StaticMethod" : "Method")}({Names.Literal(group.Key.Name)}, &{cb}{arity})");
        }

        foreach (var member in members.Where(m => m is IPropertySymbol or IFieldSymbol).Where(Selected))
        {
            WriteAccessors(member, chain);
        }

        if (Named(mExport, "Constructible") is true && !mType.IsAbstract && !mType.IsStatic)
        {
            var ctors = mType.InstanceConstructors.Where(c => c.DeclaredAccessibility == Accessibility.Public && Attribute(c, Names.Ignore) is null && Supported(c)).ToList();
            if (ctors.Count > 0)
            {
                WriteMethod("New", $"{mScriptName}.New", ctors, isStatic: true, ctor: true);
                chain.Insert(0, "    .New(&New)");
            }
        }

        var w = new CodeWriter();
        var init = new List<string>();
        if (baseType is not null) init.Add($"BaseType = typeof({baseType.ToDisplayString(Names.FullNoNullable)})");
        if (!hasInstances) init.Add("HasInstances = false");
        var initText = init.Count == 0 ? "" : " { " + string.Join(", ", init) + " }";
        w.Line($"state.Register(new global::ScriptBinding.Registration.ClassRegistration({Names.Literal(mScriptName)}, typeof({mFullName})){initText}");
        foreach (var c in chain) w.Line(c);
        w.Line(");");
        return w.ToString();
    }

    private bool Supported(IMethodSymbol m)
    {
        string? why = null;
        if (m.IsGenericMethod) why = "generic methods are not supported";
        else if (m.MethodKind == MethodKind.UserDefinedOperator && OperatorToken(m.Name) is null) why = "only arithmetic, comparison and bitwise operators are supported";
        else if (m.Parameters.Any(p => p.RefKind != RefKind.None)) why = "ref and out parameters are not supported";
        else if (m.ReturnsByRef || m.ReturnsByRefReadonly) why = "ref returns are not supported";
        else
        {
            foreach (var p in m.Parameters)
                if (Conversions.Unsupported(p.IsParams && p.Type is IArrayTypeSymbol a ? a.ElementType : p.Type) is { } w) { why = w; break; }
            if (why is null && !m.ReturnsVoid) why = Conversions.Unsupported(m.ReturnType);
        }
        if (why is null) return true;
        if (Explicit(m)) mDiagnostics.Add(Report(Diagnostics.Unsupported, m, m.ToDisplayString(), why));
        return false;
    }

    private void WriteMethod(string cb, string display, List<IMethodSymbol> overloads, bool isStatic, bool ctor)
    {
        var w = mCallbacks;
        var first = isStatic ? 1 : 2;
        w.Line($"/// <summary>{System.Security.SecurityElement.Escape(display)}</summary>");
        w.Line("[UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]");
        w.Open($"private static int {cb}(nint L)");
        w.Open("try");
        if (!isStatic) w.Line($"var self = {Stack}.CheckSelf<{mFullName}>(L, {Names.Literal(mScriptName)});");
        var single = overloads.Count == 1;
        if (!single) w.Line($"var argc = {Stack}.Top(L);");
        // overloads with fewer parameters first, declaration order otherwise
        foreach (var m in overloads.OrderBy(o => o.Parameters.Length))
        {
            var ps = m.Parameters;
            var hasParams = ps.Length > 0 && ps[ps.Length - 1].IsParams;
            var fixedCount = hasParams ? ps.Length - 1 : ps.Length;
            var args = new List<string>();
            for (var i = 0; i < ps.Length; i++)
            {
                var idx = (first + i).ToString(System.Globalization.CultureInfo.InvariantCulture);
                if (hasParams && i == ps.Length - 1)
                {
                    var element = ((IArrayTypeSymbol)ps[i].Type).ElementType.ToDisplayString(Names.FullNoNullable);
                    args.Add($"{Stack}.CheckRest<{element}>(L, {idx})!");
                }
                else args.Add(mConversions.Read(ps[i].Type, idx));
            }
            if (!single)
            {
                var tests = new List<string>
                {
                    hasParams ? $"argc >= {first - 1 + fixedCount}" : $"argc == {first - 1 + fixedCount}",
                };
                for (var i = 0; i < fixedCount; i++)
                {
                    var idx = (first + i).ToString(System.Globalization.CultureInfo.InvariantCulture);
                    // an int takes only whole numbers in its range when another overload offers a wider number there
                    var index = i;
                    var wider = ps[i].Type.SpecialType == SpecialType.System_Int32 && overloads.Any(o => !SymbolEqualityComparer.Default.Equals(o, m) &&
                        o.Parameters.Length > index && o.Parameters[index].Type.SpecialType is SpecialType.System_Int64 or SpecialType.System_Double or SpecialType.System_Single);
                    tests.Add(wider ? $"{Stack}.IsInt32(L, {idx})" : mConversions.Test(ps[i].Type, idx));
                }
                w.Open("if (" + string.Join(" && ", tests.Where(t => t != "true")) + ")");
            }
            var target = ctor ? $"new {mFullName}" : isStatic ? $"{mFullName}.{m.Name}" : $"self.{m.Name}";
            var invocation = m.MethodKind == MethodKind.UserDefinedOperator
                ? OperatorExpression(m, args)
                : $"{target}({string.Join(", ", args)})";
            if (ctor || !m.ReturnsVoid)
            {
                var type = ctor ? (ITypeSymbol)mType : m.ReturnType;
                w.Line($"var result = {invocation};");
                w.Line(mConversions.Push(type, "result"));
                w.Line("return 1;");
            }
            else
            {
                w.Line(invocation + ";");
                w.Line("return 0;");
            }
            if (!single) w.Close();
        }
        if (!single) w.Line($"return {Callbacks}.NoOverload(L, {Names.Literal(display)}, {first});");
        w.Close();
        w.Line($"catch (global::System.Exception e) {{ return {Callbacks}.Fail(L, e); }}");
        w.Close();
        w.Line();
    }

    // C# calls an operator only through its token, never by its metadata name (op_Addition)
    private static string? OperatorToken(string name) => name switch
    {
        "op_Addition" or "op_UnaryPlus" => "+",
        "op_Subtraction" or "op_UnaryNegation" => "-",
        "op_Multiply" => "*",
        "op_Division" => "/",
        "op_Modulus" => "%",
        "op_BitwiseAnd" => "&",
        "op_BitwiseOr" => "|",
        "op_ExclusiveOr" => "^",
        "op_LeftShift" => "<<",
        "op_RightShift" => ">>",
        "op_LogicalNot" => "!",
        "op_OnesComplement" => "~",
        "op_Equality" => "==",
        "op_Inequality" => "!=",
        "op_LessThan" => "<",
        "op_GreaterThan" => ">",
        "op_LessThanOrEqual" => "<=",
        "op_GreaterThanOrEqual" => ">=",
        _ => null,
    };

    private static string OperatorExpression(IMethodSymbol m, List<string> args)
    {
        var token = OperatorToken(m.Name)!;
        return args.Count == 1 ? $"{token}({args[0]})" : $"({args[0]}) {token} ({args[1]})";
    }

    private void WriteAccessors(ISymbol member, List<string> chain)
    {
        ITypeSymbol type;
        bool canRead, canWrite, isStatic = member.IsStatic;
        if (member is IPropertySymbol p)
        {
            if (p.IsIndexer || p.ReturnsByRef || p.ReturnsByRefReadonly) { Reject(member, "indexers and ref properties are not supported"); return; }
            type = p.Type;
            canRead = p.GetMethod is { } g && Accessible(g, IsExternal);
            canWrite = p.SetMethod is { IsInitOnly: false } s && Accessible(s, IsExternal);
        }
        else
        {
            var f = (IFieldSymbol)member;
            if (f.IsImplicitlyDeclared) return;
            type = f.Type;
            canRead = true;
            canWrite = !f.IsReadOnly && !f.IsConst;
        }
        if (Conversions.Unsupported(type) is { } why) { Reject(member, why); return; }
        mExportedNames.Add(member.Name);
        var access = Attribute(member, Names.Member) is { } a
            ? Named(a, "Access") as int? ?? (a.ConstructorArguments.Length == 1 ? a.ConstructorArguments[0].Value as int? : null) ?? 0
            : 0;
        if (access == 1) canWrite = false;
        if (access == 2) canRead = false;
        var name = ScriptName(member);
        var id = Names.Identifier(name);
        var owner = isStatic ? mFullName : "self";
        var w = mCallbacks;
        if (canRead)
        {
            var cb = (isStatic ? "SG_" : "G_") + id;
            w.Line("[UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]");
            w.Open($"private static int {cb}(nint L)");
            w.Open("try");
            if (!isStatic) w.Line($"var self = {Stack}.CheckSelf<{mFullName}>(L, {Names.Literal(mScriptName)});");
            w.Line($"var value = {owner}.{member.Name};");
            w.Line(mConversions.Push(type, "value"));
            w.Line("return 1;");
            w.Close();
            w.Line($"catch (global::System.Exception e) {{ return {Callbacks}.Fail(L, e); }}");
            w.Close();
            w.Line();
            chain.Add($"    .{(isStatic ? "StaticGetter" : "Getter")}({Names.Literal(name)}, &{cb})");
        }
        if (canWrite)
        {
            var cb = (isStatic ? "SS_" : "S_") + id;
            w.Line("[UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]");
            w.Open($"private static int {cb}(nint L)");
            w.Open("try");
            if (!isStatic) w.Line($"var self = {Stack}.CheckSelf<{mFullName}>(L, {Names.Literal(mScriptName)});");
            w.Line($"{owner}.{member.Name} = {mConversions.Read(type, "2")};");
            w.Line("return 0;");
            w.Close();
            w.Line($"catch (global::System.Exception e) {{ return {Callbacks}.Fail(L, e); }}");
            w.Close();
            w.Line();
            chain.Add($"    .{(isStatic ? "StaticSetter" : "Setter")}({Names.Literal(name)}, &{cb})");
        }
    }

    private static bool Accessible(IMethodSymbol accessor, bool external) => external
        ? accessor.DeclaredAccessibility == Accessibility.Public
        : accessor.DeclaredAccessibility is Accessibility.Public or Accessibility.Internal or Accessibility.ProtectedOrInternal;

    private void Reject(ISymbol member, string why)
    {
        mRejectedNames.Add(member.Name);
        if (Explicit(member)) mDiagnostics.Add(Report(Diagnostics.Unsupported, member, member.ToDisplayString(), why));
    }
}
