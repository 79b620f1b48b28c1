namespace Engine.Assets.Templates;

/// <summary>One problem of a template, placed by file, line, object path and, when it concerns one, component and field.</summary>
public sealed record TemplateError(string File, int Line, string? ObjectPath, string? Component, string? Field, string Problem)
{
    public override string ToString()
    {
        var where = $"{File}:{Line}";
        if (ObjectPath is not null) where += $": object '{ObjectPath}'";
        if (Component is not null) where += $", component '{Component}'";
        if (Field is not null) where += $", field '{Field}'";
        return where + ": " + Problem;
    }
}

/// <summary>A template that cannot be read or instantiated; lists every problem found.</summary>
public sealed class TemplateException(IReadOnlyList<TemplateError> errors)
    : Exception(string.Join(Environment.NewLine, errors))
{
    public IReadOnlyList<TemplateError> Errors { get; } = errors;
}
