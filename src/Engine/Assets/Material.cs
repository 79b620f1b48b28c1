using System.Text.Json;

namespace Engine.Assets;

/// <summary>A shader name and its property values as JSON: <c>{"shader": "Unlit/Transparent", "properties": {"_Color": "1 1 1 1"}}</c>.</summary>
public sealed class Material(string name, byte[] payload) : JsonAsset(name, payload)
{
    public string Shader => GetString("shader") ?? "";

    /// <summary>The property's text form, or none.</summary>
    public string? GetProperty(string property) =>
        Root.ValueKind == JsonValueKind.Object && Root.TryGetProperty("properties", out var props) && props.ValueKind == JsonValueKind.Object && props.TryGetProperty(property, out var v)
            ? (v.ValueKind == JsonValueKind.String ? v.GetString() : v.GetRawText())
            : null;
}
