namespace StandIns.Http;

/// <summary>One HTTP request as the form services see it: method, path without query, and the form or query fields.</summary>
public sealed record FormRequest(string Method, string Path, IReadOnlyDictionary<string, string> Fields)
{
    public string Field(string name) => Fields.TryGetValue(name, out var value) ? value : "";
}

/// <summary>The answer: status code, content type and text body.</summary>
public sealed record FormResponse(int Status, string ContentType, string Body)
{
    public static FormResponse Text(string body) => new(200, "text/plain; charset=utf-8", body);

    public static FormResponse Json(string body) => new(200, "application/json; charset=utf-8", body);

    public static FormResponse Xml(string body) => new(200, "text/xml; charset=utf-8", body);

    public static readonly FormResponse NotFound = new(404, "text/plain; charset=utf-8", "not found");
}
