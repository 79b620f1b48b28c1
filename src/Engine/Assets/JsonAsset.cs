/*
 * Parses a JSON payload once, on construction, and keeps the document so that derived assets can
 * read it through Root and the typed getters until ReleaseData disposes it.
 */
using System.Text.Json;

namespace Engine.Assets;

/// <summary>An asset whose payload is one JSON document, kept parsed.</summary>
public abstract class JsonAsset : Asset
{
    private JsonDocument? mDocument;

    protected JsonAsset(string name, byte[] payload) : base(name)
    {
        try
        {
            mDocument = JsonDocument.Parse(payload);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{GetType().Name} '{name}' is not valid JSON: {e.Message}", e);
        }
    }

    /// <summary>The document's root; fails once the asset is destroyed.</summary>
    public JsonElement Root => (mDocument ?? throw new ObjectDisposedException(Name)).RootElement;

    /// <summary>
    /// The root's kind is tested first because TryGetProperty throws on anything but an object; a
    /// missing property or one of another kind gives null.
    /// </summary>
    protected string? GetString(string property) =>
        Root.ValueKind == JsonValueKind.Object && Root.TryGetProperty(property, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    protected float GetFloat(string property, float fallback) =>
        Root.ValueKind == JsonValueKind.Object && Root.TryGetProperty(property, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetSingle() : fallback;

    protected override void ReleaseData()
    {
        mDocument?.Dispose();
        // Clearing the field is what makes Root throw from here on.
        mDocument = null;
    }
}
