using System.Text.Json;

namespace Engine.Assets;

/// <summary>
/// Every bundle of a build and the bundles each one needs directly. Payload: JSON
/// <c>{"bundles": {"ui/main.vessk3d": ["textures/common.vessk3d"], ...}}</c>.
/// </summary>
public sealed class BundleManifest : Asset
{
    public const string AssetName = "AssetBundleManifest";

    private readonly Dictionary<string, string[]> mDirect;

    public BundleManifest(string name, IReadOnlyDictionary<string, string[]> direct) : base(name) =>
        mDirect = new Dictionary<string, string[]>(direct, StringComparer.Ordinal);

    public string[] GetAllAssetBundles() => mDirect.Keys.ToArray();

    public string[] GetDirectDependencies(string bundle) => mDirect.TryGetValue(bundle, out var deps) ? deps.ToArray() : [];

    /// <summary>
    /// All bundles <paramref name="bundle"/> needs, directly or through others: depth first, each one after the
    /// bundles it needs itself, each once, the bundle itself never (a cycle in the data is cut where it closes).
    /// </summary>
    public string[] GetAllDependencies(string bundle)
    {
        var order = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal) { bundle };
        Visit(bundle, seen, order);
        return order.ToArray();
    }

    private void Visit(string bundle, HashSet<string> seen, List<string> order)
    {
        if (!mDirect.TryGetValue(bundle, out var deps)) return;
        foreach (var dep in deps)
        {
            if (!seen.Add(dep)) continue;
            Visit(dep, seen, order);
            order.Add(dep);
        }
    }

    public static BundleManifest Decode(string name, byte[] payload)
    {
        var parsed = JsonSerializer.Deserialize<ManifestJson>(payload)
                     ?? throw new InvalidDataException($"Manifest '{name}' is empty.");
        return new BundleManifest(name, parsed.bundles ?? new Dictionary<string, string[]>());
    }

    public byte[] Encode() => JsonSerializer.SerializeToUtf8Bytes(new ManifestJson { bundles = mDirect }, new JsonSerializerOptions { WriteIndented = true });

    private sealed class ManifestJson
    {
        // lower-case to match the stored JSON
        public Dictionary<string, string[]>? bundles { get; set; }
    }
}
