/*
 * Tests LuaSpine, the component through which scripts control a skeleton, by running Lua snippets
 * against a widget built from the test skeleton. Run passes scene objects and values into a
 * snippet. Callbacks set there append to the global Lua table log, which Log reads back after the
 * frames have run. The event tests depend on an order: get the bridge, call AddEventHandler, then
 * play an animation. The later tests skip the log and inspect attachments, colours or the
 * triangles that the headless device kept from the last frame.
 */
using Engine.Scene;
using ScriptBinding;
using Shell.Ui;
using Widgets;
using Widgets.Skeletal;

namespace Shell.Tests.Animation;

/// <summary>The scripts' skeletal-animation bridge, driven from a real LuaJIT script over a headless world.</summary>
public sealed class LuaSpineTests : IDisposable
{
    private readonly AnimationWorld mWorld = new(withScripts: true);

    public void Dispose() => mWorld.Dispose();

    /// <summary>
    /// Wraps the snippet in a function so that it can read its arguments as "..." and return
    /// several values. Only this wrapper is disposed afterwards; callbacks that the snippet stored
    /// on the bridge keep working.
    /// </summary>
    private object?[] Run(string code, params object?[] args)
    {
        using var f = (LuaFunction)mWorld.Lua.DoString("return function(...) " + code + " end")[0]!;
        return f.Call(args);
    }

    [Fact]
    public void Script_callbacks_hear_starts_events_completions_and_ends_in_order()
    {
        var spine = mWorld.Skeleton(mWorld.Panel("P", 1).Transform);
        Run("""
            log = {}
            local go = ...
            local s = LuaSpine.Get(go, 'hero-7')
            s.onStart = function(d) log[#log + 1] = 'onStart ' .. d end
            s.onEventHandler = function(text) log[#log + 1] = 'event ' .. text end
            s.onAnimationStart = function(entry) log[#log + 1] = 'start ' .. entry.AnimationName .. ' ' .. entry.TrackIndex end
            s.onAnimationComplete = function(entry) log[#log + 1] = 'complete ' .. entry.AnimationName end
            s.onAnimationEnd = function(...) log[#log + 1] = 'end ' .. select('#', ...) end
            s:AddEventHandler()
            """, spine.SceneObject);
        spine.State!.SetAnimation(0, "atk", false);
        spine.State.AddAnimation(0, "idle", true, 0f);
        // One second covers the attack, which lasts 0.8 seconds, and the start of the queued idle.
        // The attack's completion and end must be heard before idle's start, and the end callback
        // receives no arguments.
        mWorld.Frames(60);
        Assert.Equal(["onStart hero-7", "start atk 0", "event hit|0.500", "complete atk", "end 0", "start idle 0"], Log());
    }

    private object?[] Log() => mWorld.Lua.DoString("return unpack(log)");

    /// <summary>
    /// AddEventHandler does not check for an earlier subscription, so two calls deliver each event
    /// twice. The callback is looked up when the event arrives, which is why one assigned after
    /// subscribing is still heard. GetSceneObject must not add a second bridge to the object.
    /// </summary>
    [Fact]
    public void Subscribing_twice_forwards_twice_and_a_callback_set_later_still_hears()
    {
        var spine = mWorld.Skeleton(mWorld.Panel("P", 1).Transform);
        Run("""
            log = {}
            local s = LuaSpine.GetSceneObject(...)
            s:AddEventHandler()
            s:AddEventHandler()
            s.onEventHandler = function(text) log[#log + 1] = text end
            """, spine.SceneObject);
        spine.State!.SetAnimation(0, "atk", false);
        // 40 frames are about 0.67 seconds: past the event, but short of the attack's end at 0.8,
        // so it fires once per subscription.
        mWorld.Frames(40);
        Assert.Equal(["hit|0.500", "hit|0.500"], Log());
        Assert.Single(spine.SceneObject.GetComponents<LuaSpine>());
    }

    [Fact]
    public void A_failing_script_callback_is_logged_and_the_animation_goes_on()
    {
        var spine = mWorld.Skeleton(mWorld.Panel("P", 1).Transform);
        Run("""
            log = {}
            local s = LuaSpine.Get(...)
            s.onEventHandler = function() error('boom') end
            s.onAnimationComplete = function(entry) log[#log + 1] = 'complete ' .. entry.AnimationName end
            s:AddEventHandler()
            """, spine.SceneObject);
        spine.State!.SetAnimation(0, "atk", false);
        mWorld.Frames(60);
        // Only the start of the line and the word "boom" are compared, because Lua may put the
        // position of the error in between. The error must end in the shell log and not in the
        // world's error list.
        Assert.Contains(AnimationWorld.Log(), l => l.StartsWith("LuaSpine onEventHandler of 'Spine' failed:", StringComparison.Ordinal) && l.Contains("boom"));
        Assert.Equal(["complete atk"], Log());
        Assert.Empty(mWorld.Errors);
    }

    [Fact]
    public void Destroying_the_object_hands_back_the_data_and_releases_the_functions()
    {
        var spine = mWorld.Skeleton(mWorld.Panel("P", 1).Transform);
        // A "..." that is not the last argument yields one value, so Get receives the object and
        // then the table as its data.
        Run("""
            log = {}
            local s = LuaSpine.Get(..., { id = 3 })
            s.onDestroy = function(d) log[#log + 1] = 'destroy ' .. d.id end
            s.onEventHandler = function(text) log[#log + 1] = text end
            s:AddEventHandler()
            """, spine.SceneObject);
        // The bridge and its function are fetched before the destruction, so that their state can
        // be checked once the object is gone.
        var bridge = spine.SceneObject.GetComponent<LuaSpine>()!;
        var handler = bridge.onEventHandler!;
        // The frame after this call lets the destruction take effect. onDestroy must still see the
        // data, which is cleared only afterwards.
        SceneObject.Destroy(spine.SceneObject);
        mWorld.Frames();
        Assert.Equal(["destroy 3"], Log());
        Assert.True(handler.IsReleased);
        Assert.Null(bridge.data);
    }

    /// <summary>
    /// An object without a skeleton answers with an empty list and a duration of 0. An unknown name
    /// on a real skeleton raises a Lua error instead, which pcall catches here.
    /// </summary>
    [Fact]
    public void Scripts_read_the_animations_and_their_durations_and_an_unknown_name_is_an_error_of_the_call()
    {
        var spine = mWorld.Skeleton(mWorld.Panel("P", 1).Transform);
        var bare = new SceneObject(mWorld.World, "Bare");
        var results = Run("""
            local go, bare = ...
            local s, b = LuaSpine.Get(go), LuaSpine.Get(bare)
            local ok, err = pcall(function() return s:GetAnimationDuration('dance') end)
            return s:GetAnimations(), s:GetAnimationDuration('atk'), b:GetAnimations(), b:GetAnimationDuration('atk'), ok, err
            """, spine.SceneObject, bare);
        Assert.Equal("idle,1.000|atk,0.800", results[0]);
        // The duration is compared to five places, as 0.8 has no exact binary form.
        Assert.Equal(0.8, (double)results[1]!, 5);
        Assert.Equal("", results[2]);
        Assert.Equal(0.0, results[3]);
        Assert.Equal(false, results[4]);
        Assert.Contains("no animation 'dance'", (string)results[5]!);
    }

    /// <summary>
    /// The whole skeleton has an area of 900, counted in ninths. Inside the mask lies the upper
    /// half of the body, 400 or 4 ninths; outside lie its lower half and the cape, 400 + 100 or 5
    /// ninths. A mode of -1 acts like 2.
    /// </summary>
    [Theory]
    [InlineData(0, MaskInteraction.None, 9)]
    [InlineData(1, MaskInteraction.VisibleInsideMask, 4)]
    [InlineData(2, MaskInteraction.VisibleOutsideMask, 5)]
    [InlineData(-1, MaskInteraction.VisibleOutsideMask, 5)]
    public void Mask_modes_from_the_script_decide_what_draws_inside_and_outside_a_sprite_mask(int type, MaskInteraction expected, int ninths)
    {
        var panel = mWorld.Panel("P", 1);
        var spine = mWorld.Skeleton(panel.Transform);
        // the body spans y 0..40 (area 800), the cape hangs below y 20 (area 100); the mask covers y 20..60
        var mask = UiFactory.AddWidget<SpriteMask>(panel.Transform, "Mask", 100, 40, 0, new System.Numerics.Vector2(0, 40));
        mask.Atlas = TestSpine.Atlas;
        mask.SpriteName = "body";
        // Starts from a mode other than the expected one, so the script call must really change
        // it.
        spine.MaskInteraction = MaskInteraction.VisibleInsideMask == expected ? MaskInteraction.None : MaskInteraction.VisibleInsideMask;
        // The inner parentheses cut "..." down to the object, and select(2, ...) passes on the
        // mode.
        Run("LuaSpine.Get((...)):setMaskInteraction(select(2, ...))", spine.SceneObject, type);
        mWorld.Frames();

        Assert.Equal(expected, spine.MaskInteraction);
        Assert.Equal(900f * ninths / 9f, DrawnArea(), 1f);
    }

    /// <summary>
    /// Sums half the cross product of two edges for each triangle. The absolute value makes the
    /// winding irrelevant, and overlapping triangles count in full, which is why body and cape add
    /// up to 900.
    /// </summary>
    private float DrawnArea()
    {
        var area = 0f;
        foreach (var draw in mWorld.Device.LastFrameGeometry)
        {
            for (var i = 0; i + 2 < draw.Indices.Length; i += 3)
            {
                var a = draw.Vertices[draw.Indices[i]].Position;
                var ab = draw.Vertices[draw.Indices[i + 1]].Position - a;
                var ac = draw.Vertices[draw.Indices[i + 2]].Position - a;
                area += MathF.Abs(ab.X * ac.Y - ab.Y * ac.X) / 2f;
            }
        }
        return area;
    }

    [Fact]
    public void A_tint_from_the_script_colours_the_whole_skeleton()
    {
        var spine = mWorld.Skeleton(mWorld.Panel("P", 1).Transform);
        // The alpha of 51 is 51/255 = 0.2 on the skeleton. The vertices keep red at 255, so the
        // colour is not multiplied by the alpha.
        Run("LuaSpine.Get((...)):SetColor(ScriptValues.Color(255, 0, 0, 51))", spine.SceneObject);
        mWorld.Frames();
        Assert.Equal(new System.Numerics.Vector4(1f, 0f, 0f, 0.2f), spine.Skeleton!.Color);
        Assert.All(mWorld.Device.LastFrameGeometry.SelectMany(d => d.Vertices), v => Assert.Equal(new Engine.Rendering.Color32(255, 0, 0, 51), v.Color));
    }

    /// <summary>
    /// The body is a region and the cape a mesh. SetSkin handles both, while the two specific calls
    /// leave an attachment of the other kind alone. The slot "empty" and the unknown name "nowhere"
    /// must pass without an error or a change.
    /// </summary>
    [Theory]
    [InlineData("SetSkin", "body", true)]
    [InlineData("SetSkinByRegion", "body", true)]
    [InlineData("SetSkinByMesh", "body", false)]
    [InlineData("SetSkin", "cape", true)]
    [InlineData("SetSkinByMesh", "cape", true)]
    [InlineData("SetSkinByRegion", "cape", false)]
    [InlineData("SetSkin", "empty", false)]
    [InlineData("SetSkin", "nowhere", false)]
    public void A_texture_replaces_the_picture_of_a_slot_only_by_the_path_its_attachment_takes(string operation, string slot, bool replaced)
    {
        var spine = mWorld.Skeleton(mWorld.Panel("P", 1).Transform);
        var before = spine.Skeleton!.FindSlot(slot)?.Attachment;
        Run($"LuaSpine.Get((...)):{operation}('{slot}', select(2, ...))", spine.SceneObject, TestSpine.Texture("portrait", 32, 16));
        var after = spine.Skeleton.FindSlot(slot)?.Attachment;
        Assert.Equal(replaced, !ReferenceEquals(before, after));
        if (!replaced) return;
        var region = after switch { RegionAttachment r => r.Region!, MeshAttachment m => m.Region!, _ => null! };
        Assert.Equal("portrait", region.Page.Name);
        // The new region takes its size, packed and original, from the texture and not from the
        // picture it replaces.
        Assert.Equal((32, 16, 32, 16), (region.Width, region.Height, region.OriginalWidth, region.OriginalHeight));
        Assert.Equal(TextureWrap.ClampToEdge, region.Page.WrapU);
        var material = Assert.IsType<Engine.Assets.Material>(region.Page.RendererObject);
        Assert.Equal(LuaSpine.MaterialShader, material.Shader);
        Assert.Equal("portrait", material.GetProperty("_MainTex"));
        // the skin's own attachment stays as it was for every other skeleton of the data
        Assert.Same(before, spine.Skeleton.GetAttachment(spine.Skeleton.FindSlot(slot)!.Data.Index, before!.Name));
    }

    // where the picture's top-left and top-right texels land on the drawn quad: the upright quad the bridge uses, and
    // u 0→1, v 1→0 turned 90°, which on pages whose v = 0 is the top row shows the picture mirrored along its diagonal
    [Theory]
    [InlineData(false, "top-left", "top-right")]
    [InlineData(true, "bottom-right", "top-right")]
    public void A_replaced_region_draws_the_pictures_top_left_where_its_coordinates_say(bool turned, string topLeft, string topRight)
    {
        var spine = mWorld.Skeleton(mWorld.Panel("P", 1).Transform);
        var body = spine.Skeleton!.FindSlot("body")!;
        LuaSpine.Get(spine.SceneObject).SetSkinByRegion("body", TestSpine.Texture("portrait", 20, 40));
        if (turned) ((RegionAttachment)body.Attachment!).SetUvs(0f, 1f, 1f, 0f, rotate: true);
        mWorld.Frames();

        // The 20 by 40 texture size picks out the draw of the replaced body among the others.
        var quad = mWorld.Device.LastFrameGeometry.Single(d => d.Texture.Width == 20 && d.Texture.Height == 40).Vertices;
        // Finds the vertex with exactly these coordinates and names its corner by comparing it
        // with the quad's centre. A smaller y counts as top, because device positions grow
        // downwards.
        string Corner(System.Numerics.Vector2 uv)
        {
            var p = quad.First(v => v.Uv == uv).Position;
            var (midX, midY) = (quad.Average(v => v.Position.X), quad.Average(v => v.Position.Y));
            return (p.Y < midY ? "top" : "bottom") + "-" + (p.X < midX ? "left" : "right");
        }
        Assert.Equal((topLeft, topRight), (Corner(new(0, 0)), Corner(new(1, 0))));
    }

    [Fact]
    public void A_replaced_region_shows_the_whole_texture_upright_and_a_replaced_mesh_keeps_its_shape()
    {
        var spine = mWorld.Skeleton(mWorld.Panel("P", 1).Transform);
        var bridge = LuaSpine.Get(spine.SceneObject);
        var body = spine.Skeleton!.FindSlot("body")!;
        var oldBody = (RegionAttachment)body.Attachment!;
        Assert.NotNull(bridge.CreateRegionAttachmentByTexture(body, TestSpine.Texture("a", 8, 8)));
        var newBody = (RegionAttachment)body.Attachment!;
        // With v = 0 at the picture's top, the corners run bottom-left, top-left, top-right,
        // bottom-right. The size stays that of the old region, so the 8 by 8 texture is stretched
        // over the old quad.
        Assert.Equal([new(0, 1), new(0, 0), new(1, 0), new(1, 1)], newBody.Uvs);
        Assert.Equal((oldBody.Width, oldBody.Height), (newBody.Width, newBody.Height));

        var cape = spine.Skeleton.FindSlot("cape")!;
        var oldCape = (MeshAttachment)cape.Attachment!;
        Assert.NotNull(bridge.CreateMeshAttachmentByTexture(cape, TestSpine.Texture("b", 8, 8)));
        var newCape = (MeshAttachment)cape.Attachment!;
        Assert.Equal(oldCape.Vertices, newCape.Vertices);
        Assert.Equal(oldCape.Triangles, newCape.Triangles);
        Assert.Equal(oldCape.Edges, newCape.Edges);
        // The new region spans its whole page, so the mesh's coordinates within the region are
        // also its page coordinates.
        Assert.Equal(oldCape.RegionUVs, newCape.Uvs);
        // A null texture gives null and must leave the slot alone; the cape is still drawn with
        // its 8 by 8 texture below.
        Assert.Null(bridge.CreateMeshAttachmentByTexture(cape, null));
        Assert.Null(bridge.CreateRegion(null));
        mWorld.Frames();
        // each new page is a texture of its own: one draw call each, with the pictures' own texture sizes
        Assert.Equal([(8, 8), (8, 8)], mWorld.Device.LastFrameGeometry.Select(d => (d.Texture.Width, d.Texture.Height)));
    }
}
