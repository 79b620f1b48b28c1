using System.Numerics;
using Engine.Platform;
using Engine.Rendering;
using Engine.Scene;
using Widgets;

namespace DrawBench;

/// <summary>
/// 2,000 unchanged one-quad sprites in 20 panels of the default skin's atlas, and the same quads as a headless device
/// recorded them (pixel positions, texture coordinates, tints) for the bare side to draw.
/// </summary>
internal sealed class SpriteScene : IDisposable
{
    public const int Panels = 20;
    public const int PerPanel = 100;
    private readonly string mFolder = Directory.CreateTempSubdirectory("draw-bench-").FullName;

    public SpriteScene(bool edges)
    {
        var headless = new HeadlessRenderDevice { KeepGeometry = true };
        World = new World(AppFacts.ForDesktop(mFolder, mFolder), headless);
        World.Screen.SetSize(1334, 750);
        Atlas = DefaultSkin.Build();
        World.AddRenderer(new ClearBlack()); // before the UI's renderer, which the root brings
        var root = UiFactory.CreateRoot(World);
        if (edges) AddEdges(root);
        else AddSprites(root);
        UiSystem.For(World);
        World.Frame(1f / 60f);
        World.Frame(1f / 60f);
        Quads = headless.LastFrameGeometry.SelectMany(d => QuadsOf(d)).ToArray();
        Triangles = headless.LastFrameTriangles;
    }

    public World World { get; }
    public Atlas Atlas { get; }
    public RecordedQuad[] Quads { get; }
    public int Triangles { get; }

    private void AddSprites(UiRoot root)
    {
        string[] names = [DefaultSkin.Gem, DefaultSkin.Thumb, DefaultSkin.CheckBox, DefaultSkin.CheckMark];
        for (var p = 0; p < Panels; p++)
        {
            var obj = UiFactory.AddChild(root.Transform, $"Panel{p}");
            obj.AddComponent<Panel>().Depth = p + 1;
            obj.Transform.LocalPosition = new Vector3(-600 + p % 5 * 300, -300 + p / 5 * 150, 0);
            for (var i = 0; i < PerPanel; i++)
                UiFactory.AddSprite(obj.Transform, $"S{i}", Atlas, names[i % names.Length], 26, 12, i, new Vector2(i % 10 * 28, i / 10 * 14));
        }
    }

    /// <summary>Large rotated sprites: an opaque square (a bare geometric edge) and the skin's art with soft edges.</summary>
    private void AddEdges(UiRoot root)
    {
        var obj = UiFactory.AddChild(root.Transform, "Edges");
        obj.AddComponent<Panel>().Depth = 1;
        string[] names = [DefaultSkin.White, DefaultSkin.Card, DefaultSkin.Gem, DefaultSkin.ButtonGold];
        for (var i = 0; i < names.Length; i++)
        {
            var s = UiFactory.AddSprite(obj.Transform, names[i], Atlas, names[i], 220, 160, i, new Vector2(-480 + i * 320, 60));
            s.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.2f + i * 0.25f);
            var flat = UiFactory.AddSprite(obj.Transform, names[i] + "-flat", Atlas, names[i], 220, 120, i + 10, new Vector2(-480 + i * 320, -220));
            flat.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.05f);
        }
    }

    /// <summary>The draw's triangles taken two at a time as quads (a, b, c) + (a, c, d).</summary>
    private static IEnumerable<RecordedQuad> QuadsOf(RecordedDraw draw)
    {
        for (var i = 0; i + 5 < draw.Indices.Length; i += 6)
        {
            var idx = draw.Indices;
            yield return new RecordedQuad(draw.Vertices[idx[i]], draw.Vertices[idx[i + 1]], draw.Vertices[idx[i + 2]], draw.Vertices[idx[i + 5]]);
        }
    }

    public void Dispose()
    {
        World.Dispose();
        Directory.Delete(mFolder, recursive: true);
    }
}

internal sealed class ClearBlack : IFrameRenderer
{
    public void Render(IRenderDevice device) => device.Clear(Color32.Black);
}

internal readonly record struct RecordedQuad(Vertex2D A, Vertex2D B, Vertex2D C, Vertex2D D);
