using Engine.Assets;

namespace ContentBuild;

/// <summary>One asset made from a source file: its kind, its path inside the bundle and its payload.</summary>
/// <param name="AssetPath">The path the shell asks for ("Texture/Common/bg.png", "Main.lua").</param>
/// <param name="EntryPath">The path stored in the bundle index ("Main.lua.bytes" for scripts, otherwise the asset path).</param>
internal sealed record SourceAsset(AssetKind Kind, string AssetPath, string EntryPath, byte[] Payload);
