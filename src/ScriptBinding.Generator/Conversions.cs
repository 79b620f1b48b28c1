/*
 * Produces C# source text, not values: `Test`, `Read` and `Push` return fragments that
 * `ExportBuilder` pastes into the callbacks it writes, with `L` as the state variable in scope
 * there. `ExportBuilder` screens each type with `Unsupported` first, since the other methods have
 * no failure result. Reading a delegate type has a side effect: `Read` calls `Delegate`, which
 * writes a factory for that type and keeps it in `mDelegates`. `Delegates` is therefore complete
 * only after the last `Read`.
 */
using System.Collections.Generic;
using System.Linq;
using Microsoft.CodeAnalysis;

namespace ScriptBinding.Generator;

/// <summary>The code that moves one C# type across the stack: test for overloads, read an argument, push a result.</summary>
internal sealed class Conversions
{
    private const string Stack = "global::ScriptBinding.LuaStack";
    /// <summary>
    /// Qualifies the factory calls that `Read` emits, so it must name the class that will hold the
    /// `Make_` methods.
    /// </summary>
    private readonly string mExportsClass;
    private readonly Dictionary<string, DelegateModel> mDelegates = new Dictionary<string, DelegateModel>();

    public Conversions(string exportsClass) => mExportsClass = exportsClass;

    /// <summary>
    /// Ordinal order keeps the output independent of the order in which members were met. The query
    /// is lazy, so it sees factories added up to the moment it is enumerated.
    /// </summary>
    public IEnumerable<DelegateModel> Delegates => mDelegates.Values.OrderBy(d => d.FullName, System.StringComparer.Ordinal);

    /// <summary>Why <paramref name="type"/> cannot cross, or none when it can.</summary>
    public static string? Unsupported(ITypeSymbol type)
    {
        if (type is IPointerTypeSymbol or IFunctionPointerTypeSymbol) return "pointer types are not supported";
        if (type.IsRefLikeType) return "ref struct types are not supported";
        if (type is ITypeParameterSymbol) return "generic type parameters are not supported";
        // A delegate can cross only if its whole signature can, so the check recurses: a delegate
        // taking a `Span<byte>` is refused with the ref struct reason.
        if (type is INamedTypeSymbol d && d.TypeKind == TypeKind.Delegate)
        {
            var invoke = d.DelegateInvokeMethod;
            if (invoke is null || invoke.Parameters.Any(p => p.RefKind != RefKind.None) || invoke.ReturnsByRef)
                return "delegates with ref or out parameters are not supported";
            foreach (var p in invoke.Parameters) if (Unsupported(p.Type) is { } why) return why;
            if (!invoke.ReturnsVoid && Unsupported(invoke.ReturnType) is { } r) return r;
        }
        return null;
    }

    /// <summary>
    /// Enums are not matched here, which is why callers test `TypeKind.Enum` beside this. `decimal`
    /// and `char` are not matched either and take the generic object route.
    /// </summary>
    public static bool IsNumber(ITypeSymbol t) => t.SpecialType switch
    {
        SpecialType.System_Double or SpecialType.System_Single or SpecialType.System_Int32 or SpecialType.System_UInt32 or
        SpecialType.System_Int64 or SpecialType.System_UInt64 or SpecialType.System_Int16 or SpecialType.System_UInt16 or
        SpecialType.System_Byte or SpecialType.System_SByte => true,
        _ => false,
    };

    private static bool IsBytes(ITypeSymbol t) =>
        t is IArrayTypeSymbol { Rank: 1 } a && a.ElementType.SpecialType == SpecialType.System_Byte;

    private static bool Is(ITypeSymbol t, string fullName) => t.ToDisplayString() == fullName;

    /// <summary>
    /// Drops the outer nullable annotation, so `string?` and `string` give one text, usable as a
    /// type argument and as the key of `mDelegates`.
    /// </summary>
    private static string Type(ITypeSymbol t) => t.WithNullableAnnotation(NullableAnnotation.NotAnnotated).ToDisplayString(Names.FullNoNullable);

    /// <summary>A boolean expression: the argument at <paramref name="idx"/> fits <paramref name="t"/>.</summary>
    public string Test(ITypeSymbol t, string idx)
    {
        if (IsNumber(t) || t.TypeKind == TypeKind.Enum) return $"{Stack}.IsNumber(L, {idx})";
        if (t.SpecialType == SpecialType.System_Boolean) return $"{Stack}.IsBoolean(L, {idx})";
        if (t.SpecialType == SpecialType.System_String || IsBytes(t)) return $"{Stack}.IsStringOrNil(L, {idx})";
        if (Is(t, Names.LuaFunction)) return $"{Stack}.IsFunctionOrNil(L, {idx})";
        if (Is(t, Names.LuaTable)) return $"{Stack}.IsTableOrNil(L, {idx})";
        // `WriteMethod` filters out tests equal to this exact text, so an `object` parameter adds
        // no condition to the overload check.
        if (t.SpecialType == SpecialType.System_Object) return "true";
        // Delegate types also end here, so testing an overload creates no factory; only `Read`
        // does.
        return $"{Stack}.Accepts<{Type(t)}>(L, {idx})";
    }

    /// <summary>An expression reading the argument at <paramref name="idx"/> as <paramref name="t"/>.</summary>
    public string Read(ITypeSymbol t, string idx)
    {
        switch (t.SpecialType)
        {
            case SpecialType.System_Double: return $"{Stack}.CheckNumber(L, {idx})";
            case SpecialType.System_Int32: return $"{Stack}.CheckInt32(L, {idx})";
            case SpecialType.System_Int64: return $"{Stack}.CheckInt64(L, {idx})";
            case SpecialType.System_Boolean: return $"{Stack}.CheckBoolean(L, {idx})";
            case SpecialType.System_String: return $"{Stack}.CheckString(L, {idx})!";
            case SpecialType.System_Object: return $"{Stack}.CheckAny(L, {idx})!";
        }
        // Number types without a reader of their own are read as a number and cast: a `byte` at
        // index 2 gives `(byte)` before `CheckNumber(L, 2)`.
        if (IsNumber(t)) return $"({Type(t)}){Stack}.CheckNumber(L, {idx})";
        if (t.TypeKind == TypeKind.Enum) return $"{Stack}.CheckEnum<{Type(t)}>(L, {idx})";
        if (IsBytes(t)) return $"{Stack}.CheckBytes(L, {idx})!";
        if (Is(t, Names.LuaFunction)) return $"{Stack}.CheckFunction(L, {idx})!";
        if (Is(t, Names.LuaTable)) return $"{Stack}.CheckTable(L, {idx})!";
        if (t is INamedTypeSymbol { TypeKind: TypeKind.Delegate } d) return $"{mExportsClass}.{Delegate(d).FactoryName}(L, {idx})!";
        return $"{Stack}.CheckObject<{Type(t)}>(L, {idx})!";
    }

    /// <summary>A statement pushing <paramref name="value"/> of type <paramref name="t"/>.</summary>
    public string Push(ITypeSymbol t, string value)
    {
        if (t.SpecialType == SpecialType.System_Double) return $"{Stack}.Push(L, {value});";
        // The cast binds only to the first operand, so `value` must be a simple name, as the
        // callers' `result` and `value` are. Enums need it because they have no implicit
        // conversion to `double`.
        if (IsNumber(t) || t.TypeKind == TypeKind.Enum) return $"{Stack}.Push(L, (double){value});";
        if (t.SpecialType is SpecialType.System_Boolean or SpecialType.System_String) return $"{Stack}.Push(L, {value});";
        if (IsBytes(t)) return $"{Stack}.Push(L, (byte[]?){value});";
        return $"{Stack}.PushObject(L, {value});";
    }

    /// <summary>The factory for delegate type <paramref name="d"/>, created on first use.</summary>
    public DelegateModel Delegate(INamedTypeSymbol d)
    {
        var full = Type(d);
        // One factory per delegate type, however many members use it; a second copy would declare
        // the same method names twice.
        if (mDelegates.TryGetValue(full, out var known)) return known;
        var id = Names.Identifier(d.ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat).Replace("global::", ""));
        var invoke = d.DelegateInvokeMethod!;
        var ps = invoke.Parameters;
        var w = new CodeWriter();
        w.Line($"/// <summary>The argument at idx as a {d.Name}: a script function wrapped, or a delegate the script got from C#.</summary>");
        w.Line($"internal static {full}? Make_{id}(nint L, int idx)");
        w.Open();
        // Tried before the function check, so a delegate that came from C# returns as the same
        // instance instead of being wrapped.
        w.Line($"if ({Stack}.ToUserObject(L, idx) is {full} existing) return existing;");
        w.Line($"var f = {Stack}.CheckFunction(L, idx);");
        w.Line($"return f is null ? null : Wrap_{id}(f);");
        w.Close();
        // the delegate's target is a script callback, so removal can tell two wraps of one script function apart from others
        w.Line($"internal static {full} Wrap_{id}(global::ScriptBinding.LuaFunction f) => new Callback_{id}(f).Invoke;");
        w.Line($"internal sealed class Callback_{id}(global::ScriptBinding.LuaFunction f) : global::ScriptBinding.ScriptCallback(f)");
        w.Open();
        var parameters = string.Join(", ", ps.Select((p, i) => Annotated(p.Type) + " a" + i));
        w.Line($"public {(invoke.ReturnsVoid ? "void" : Annotated(invoke.ReturnType))} Invoke({parameters})");
        w.Open();
        // The call must be open before the pushes, which go to `call.L`; `using` closes it even
        // when a push or the script throws.
        w.Line("using var call = Function.BeginCall();");
        for (var i = 0; i < ps.Length; i++)
        {
            // a nullable reference pushes as nil; the bang only quiets the annotation of the generic push
            var bang = ps[i].Type.IsReferenceType && ps[i].NullableAnnotation == NullableAnnotation.Annotated ? "!" : "";
            // Pushed in declaration order, and the count given to `call.Invoke` must match: two
            // parameters and a result give `call.Invoke(2, 1)`.
            w.Line($"{Stack}.Push<{Type(ps[i].Type)}>(call.L, a{i}{bang});");
        }
        if (invoke.ReturnsVoid) w.Line($"call.Invoke({ps.Length}, 0);");
        else
        {
            w.Line($"call.Invoke({ps.Length}, 1);");
            // The result is converted before `using` disposes the call, because the return
            // expression is evaluated first.
            w.Line($"return {Stack}.To<{Type(invoke.ReturnType)}>(call.L, call.Result(0))!;");
        }
        w.Close();
        w.Close();
        var model = new DelegateModel(full, "Make_" + id, w.ToString()) ;
        mDelegates[full] = model;
        return model;
    }

    /// <summary>
    /// Unlike `Type`, keeps the `?` on reference types, so the signature of `Invoke` agrees with
    /// the delegate's own annotations.
    /// </summary>
    private static string Annotated(ITypeSymbol t) =>
        t.ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat.AddMiscellaneousOptions(SymbolDisplayMiscellaneousOptions.IncludeNullableReferenceTypeModifier));

    /// <summary>
    /// Relies on the `Make_` prefix set in `Delegate`: `Make_Foo` becomes `Wrap_Foo`. Change both
    /// together.
    /// </summary>
    public static string WrapName(DelegateModel d) => "Wrap_" + d.FactoryName.Substring("Make_".Length);
}
