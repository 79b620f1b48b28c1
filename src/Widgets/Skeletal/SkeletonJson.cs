/*
 * Builds a SkeletonDataAsset from skeleton JSON in one forward pass: bones, slots, skins, events,
 * then animations. The order matters, because slots look up bones by name, skins look up slots,
 * and animations look up bones, slots and events, through dictionaries filled by the earlier
 * steps. ReadAttachment and ReadAnimation build the nested parts, while the small helpers at the
 * end decide what an absent, null or mistyped property means. The checks throw plain exceptions,
 * which the main Read rewraps together with the part it was reading.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Widgets.Skeletal;

/// <summary>
/// Reads skeleton data from its JSON form (the format is described in docs/RESOURCES.md). Every length is multiplied by
/// the file's "scale". A file that does not fit the format is refused with one clear message naming the skeleton and
/// the part at fault.
/// </summary>
public static class SkeletonJson
{
    /// <summary>Reads a skeleton data asset; <paramref name="atlas"/> gives the pictures (none: attachments without pictures).</summary>
    public static SkeletonDataAsset Read(Engine.Assets.SkeletonData asset, Atlas? atlas) => Read(asset.Name, asset.Root, atlas);

    /// <summary>
    /// Handles only the parsing; the overload taking an element does the rest.
    /// </summary>
    public static SkeletonDataAsset Read(string name, string json, Atlas? atlas)
    {
        try
        {
            // Elements of the document are unreadable once it is disposed, so the asset must be
            // complete before this scope ends and may not keep a JsonElement or an unevaluated
            // query over one.
            using var doc = JsonDocument.Parse(json);
            return Read(name, doc.RootElement, atlas);
        }
        catch (JsonException e)
        {
            // Only syntax errors arrive here. Errors of content leave the inner Read as
            // InvalidDataException already and pass through unwrapped.
            throw new InvalidDataException($"Skeleton '{name}' is not valid JSON: {e.Message}", e);
        }
    }

    public static SkeletonDataAsset Read(string name, JsonElement root, Atlas? atlas)
    {
        // Tracks the part being read for the catch below, so set it before doing any work that can
        // fail on a new part.
        var where = "the file";
        try
        {
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the root is not an object");
            var scale = Number(root, "scale", 1f);
            // The negated comparison refuses zero and negatives, and would refuse NaN too, which
            // "scale <= 0" would let through.
            if (!(scale > 0f)) throw new FormatException("\"scale\" must be positive");
            // One page object serves the regions of all attachments. It is null exactly when the
            // atlas is, which ReadAttachment relies on.
            var page = atlas is null ? null : new AtlasPage(atlas.Name, atlas.Texture);

            where = "bones";
            var bones = new List<BoneData>();
            var boneByName = new Dictionary<string, BoneData>(StringComparer.Ordinal);
            foreach (var b in Array(root, "bones"))
            {
                var boneName = Text(b, "name");
                where = $"bone '{boneName}'";
                BoneData? parent = null;
                // The lookup sees only bones already read, which enforces parents first and rules
                // out cycles: a bone naming itself fails too, as it is added only further down.
                if (OptionalText(b, "parent") is { } parentName && !boneByName.TryGetValue(parentName, out parent))
                    throw new FormatException($"its parent '{parentName}' is not listed before it");
                // Together with the check above this leaves a single root, at index 0.
                if (parent is null && bones.Count > 0) throw new FormatException("only the first bone may lack a parent");
                // The count before adding is the bone's position in the list, and timelines later
                // use that index to find the bone. Only x and y are lengths, so rotation and the
                // scale factors are not multiplied by the scale.
                var bone = new BoneData(bones.Count, boneName, parent)
                {
                    X = Number(b, "x", 0f) * scale, Y = Number(b, "y", 0f) * scale, Rotation = Number(b, "rotation", 0f),
                    ScaleX = Number(b, "scaleX", 1f), ScaleY = Number(b, "scaleY", 1f),
                };
                if (!boneByName.TryAdd(boneName, bone)) throw new FormatException("the name is used twice");
                bones.Add(bone);
            }

            where = "slots";
            var slots = new List<SlotData>();
            var slotByName = new Dictionary<string, SlotData>(StringComparer.Ordinal);
            foreach (var s in Array(root, "slots"))
            {
                var slotName = Text(s, "name");
                where = $"slot '{slotName}'";
                var boneName = Text(s, "bone");
                if (!boneByName.TryGetValue(boneName, out var bone)) throw new FormatException($"its bone '{boneName}' does not exist");
                // The attachment name is stored unchecked, since the skins are not read yet; it is
                // resolved when a slot goes to its setup pose. The index is again the position in
                // the list, here the draw order.
                var slot = new SlotData(slots.Count, slotName, bone) { Color = Color(s, "color"), AttachmentName = OptionalText(s, "attachment") };
                if (!slotByName.TryAdd(slotName, slot)) throw new FormatException("the name is used twice");
                slots.Add(slot);
            }

            var skins = new List<Skin>();
            foreach (var skinJson in Object(root, "skins"))
            {
                where = $"skin '{skinJson.Name}'";
                // Skins refer to slots by name in the file but store them by index, so the slot
                // dictionary must be complete by now.
                var skin = new Skin(skinJson.Name);
                foreach (var slotJson in skinJson.Value.EnumerateObject())
                {
                    if (!slotByName.TryGetValue(slotJson.Name, out var slot)) throw new FormatException($"slot '{slotJson.Name}' does not exist");
                    foreach (var attachmentJson in slotJson.Value.EnumerateObject())
                    {
                        where = $"attachment '{attachmentJson.Name}' of slot '{slot.Name}' in skin '{skin.Name}'";
                        // The key in the file is the name the attachment is looked up by, even
                        // when its "path" picks a picture of another name. A name repeated under
                        // one slot replaces the earlier attachment.
                        skin.SetAttachment(slot.Index, attachmentJson.Name, ReadAttachment(attachmentJson.Name, attachmentJson.Value, scale, atlas, page));
                    }
                }
                skins.Add(skin);
            }

            var events = new List<EventData>();
            foreach (var e in Object(root, "events"))
            {
                where = $"event '{e.Name}'";
                // These values are the defaults for keys of this event that leave out their own.
                events.Add(new EventData(e.Name) { Int = Integer(e.Value, "int", 0), Float = Number(e.Value, "float", 0f), String = OptionalText(e.Value, "string") ?? "" });
            }
            // ToDictionary throws ArgumentException on a repeated event name, so duplicates need
            // no check in the loop.
            var eventByName = events.ToDictionary(e => e.Name, StringComparer.Ordinal);

            var animations = new List<Animation>();
            foreach (var a in Object(root, "animations"))
            {
                where = $"animation '{a.Name}'";
                animations.Add(ReadAnimation(a.Name, a.Value, scale, boneByName, slotByName, eventByName));
            }
            // The constructor builds its own name dictionaries and throws ArgumentException on a
            // repeated skin or animation name. Creating the asset inside the try turns that into
            // InvalidDataException too.
            return new SkeletonDataAsset(name, scale, atlas, bones, slots, skins, events, animations);
        }
        catch (Exception e) when (e is FormatException or InvalidOperationException or KeyNotFoundException or ArgumentException)
        {
            // FormatException comes from the checks here and from numbers that do not fit their
            // type, InvalidOperationException from a JSON value of the wrong kind, and
            // ArgumentException from decreasing key times or repeated names.
            throw new InvalidDataException($"Skeleton '{name}', {where}: {e.Message}", e);
        }
    }

    private static Attachment ReadAttachment(string name, JsonElement json, float scale, Atlas? atlas, AtlasPage? page)
    {
        // Without a "path" the attachment's own name picks the picture; with one, several
        // attachments can share a picture.
        var path = OptionalText(json, "path") ?? name;
        AtlasRegion? region = null;
        if (atlas is not null)
        {
            // Given an atlas, a missing picture is an error; without one the region stays null and
            // attachments are still built.
            var sprite = atlas.GetSprite(path) ?? throw new FormatException($"atlas '{atlas.Name}' has no picture '{path}'");
            region = AtlasRegion.FromSprite(page!, sprite);
        }
        var type = OptionalText(json, "type") ?? "region";
        switch (type)
        {
            case "region":
            {
                // A missing size falls back to the picture's, and the scale applies to either: a
                // 64 wide picture at scale 0.5 gives 32. With no picture the fallback is 0.
                var attachment = new RegionAttachment(name)
                {
                    Path = path, Color = Color(json, "color"),
                    X = Number(json, "x", 0f) * scale, Y = Number(json, "y", 0f) * scale, Rotation = Number(json, "rotation", 0f),
                    ScaleX = Number(json, "scaleX", 1f), ScaleY = Number(json, "scaleY", 1f),
                    Width = Number(json, "width", region?.Width ?? 0f) * scale, Height = Number(json, "height", region?.Height ?? 0f) * scale,
                };
                attachment.Region = region;
                // Called last, so that it works from the final position, size and region.
                attachment.UpdateOffset();
                return attachment;
            }
            case "mesh":
            {
                var vertices = Numbers(json, "vertices");
                var uvs = Numbers(json, "uvs");
                // Indices go through the float helper and are then cut to int.
                var triangles = Numbers(json, "triangles").Select(t => (int)t).ToArray();
                if (vertices.Length % 2 != 0 || vertices.Length == 0) throw new FormatException("\"vertices\" must hold x, y pairs");
                if (uvs.Length != vertices.Length) throw new FormatException("\"uvs\" must hold one pair per vertex");
                // Two numbers make a vertex, so 8 numbers in "vertices" allow indices 0 to 3. An
                // empty list passes.
                if (triangles.Length % 3 != 0 || triangles.Any(t => t < 0 || t >= vertices.Length / 2))
                    throw new FormatException("\"triangles\" must hold vertex index triples");
                // Scaled in place, which is fine because Numbers returns a fresh array. The uvs
                // are not lengths and stay as read.
                for (var i = 0; i < vertices.Length; i++) vertices[i] *= scale;
                // WorldVerticesLength counts numbers while the hull default counts vertices: 8 and
                // 4 for a quad. "edges" is probed first because Numbers throws when the property
                // is absent.
                var mesh = new MeshAttachment(name)
                {
                    Path = path, Color = Color(json, "color"), Vertices = vertices, WorldVerticesLength = vertices.Length,
                    RegionUVs = uvs, Triangles = triangles, HullLength = Integer(json, "hull", vertices.Length / 2),
                    Edges = json.TryGetProperty("edges", out _) ? Numbers(json, "edges").Select(t => (int)t).ToArray() : [],
                    Width = Number(json, "width", 0f) * scale, Height = Number(json, "height", 0f) * scale,
                };
                mesh.Region = region;
                mesh.UpdateUVs();
                return mesh;
            }
            default:
                throw new FormatException($"attachment type '{type}' is not known (region, mesh)");
        }
    }

    /// <summary>
    /// Resolves bone, slot and event names to the data read before, and works out the duration from
    /// the latest key unless the file gives a longer one.
    /// </summary>
    private static Animation ReadAnimation(string name, JsonElement json, float scale, Dictionary<string, BoneData> bones,
        Dictionary<string, SlotData> slots, Dictionary<string, EventData> eventData)
    {
        var timelines = new List<Timeline>();
        var duration = 0f;
        // Returns the key times and, as a side effect, raises the duration. Looking at the last
        // key is enough, because the Timeline constructor refuses decreasing times: keys at 0, 0.5
        // and 1.2 raise a duration of 0.8 to 1.2.
        float[] Times(JsonElement keys)
        {
            var times = keys.EnumerateArray().Select(k => Number(k, "time", 0f)).ToArray();
            if (times.Length == 0) throw new FormatException("a timeline has no keys");
            duration = MathF.Max(duration, times[^1]);
            return times;
        }
        foreach (var boneJson in Object(json, "bones"))
        {
            if (!bones.TryGetValue(boneJson.Name, out var bone)) throw new FormatException($"bone '{boneJson.Name}' does not exist");
            foreach (var t in boneJson.Value.EnumerateObject())
            {
                var keys = t.Value;
                var times = Times(keys);
                // Values come from the same keys as the times, so both arrays have equal length,
                // as the timelines require. Translations are lengths and are scaled; missing
                // values default to no change, 0 for angles and offsets but 1 for scale.
                timelines.Add(t.Name switch
                {
                    "rotate" => new RotateTimeline(bone.Index, times, keys.EnumerateArray().Select(k => Number(k, "angle", 0f)).ToArray()),
                    "translate" => new TranslateTimeline(bone.Index, times, keys.EnumerateArray().Select(k => new Vector2(Number(k, "x", 0f), Number(k, "y", 0f)) * scale).ToArray()),
                    "scale" => new ScaleTimeline(bone.Index, times, keys.EnumerateArray().Select(k => new Vector2(Number(k, "x", 1f), Number(k, "y", 1f))).ToArray()),
                    _ => throw new FormatException($"bone timeline '{t.Name}' is not known (rotate, translate, scale)"),
                });
            }
        }
        foreach (var slotJson in Object(json, "slots"))
        {
            if (!slots.TryGetValue(slotJson.Name, out var slot)) throw new FormatException($"slot '{slotJson.Name}' does not exist");
            foreach (var t in slotJson.Value.EnumerateObject())
            {
                var keys = t.Value;
                var times = Times(keys);
                // A key without a "name", or with null, puts null in the attachment array; a key
                // without a "color" means white.
                timelines.Add(t.Name switch
                {
                    "color" => new ColorTimeline(slot.Index, times, keys.EnumerateArray().Select(k => Color(k, "color")).ToArray()),
                    "attachment" => new AttachmentTimeline(slot.Index, times, keys.EnumerateArray().Select(k => OptionalText(k, "name")).ToArray()),
                    _ => throw new FormatException($"slot timeline '{t.Name}' is not known (color, attachment)"),
                });
            }
        }
        var events = new List<SkeletonEvent>();
        foreach (var e in Array(json, "events"))
        {
            var eventName = Text(e, "name");
            if (!eventData.TryGetValue(eventName, out var data)) throw new FormatException($"event '{eventName}' is not declared");
            var time = Number(e, "time", 0f);
            // Events count towards the duration as well, so an event after the last timeline key
            // still lies within the animation.
            duration = MathF.Max(duration, time);
            // Each value the key omits is copied from the declaration: an event declared with int
            // 3 gives 3 for a key without "int".
            events.Add(new SkeletonEvent(data, time)
            {
                Int = Integer(e, "int", data.Int), Float = Number(e, "float", data.Float), String = OptionalText(e, "string") ?? data.String,
            });
        }
        // A given duration can only lengthen the animation: with the last key at 1.2, 2 is
        // accepted and 1 is refused. With neither keys nor "duration" it is 0.
        if (json.TryGetProperty("duration", out _))
        {
            var given = Number(json, "duration", 0f);
            if (given < duration) throw new FormatException($"\"duration\" {given} is shorter than its last key at {duration}");
            duration = given;
        }
        return new Animation(name, duration, timelines, events);
    }

    /// <summary>
    /// Absent and null both read as empty, which makes whole sections optional; any other kind is
    /// an error.
    /// </summary>
    private static IEnumerable<JsonElement> Array(JsonElement json, string property) =>
        json.TryGetProperty(property, out var v) && v.ValueKind != JsonValueKind.Null
            ? (v.ValueKind == JsonValueKind.Array ? v.EnumerateArray() : throw new FormatException($"\"{property}\" must be an array"))
            : [];

    /// <summary>
    /// Same rules as Array, with the properties in file order.
    /// </summary>
    private static IEnumerable<JsonProperty> Object(JsonElement json, string property) =>
        json.TryGetProperty(property, out var v) && v.ValueKind != JsonValueKind.Null
            ? (v.ValueKind == JsonValueKind.Object ? v.EnumerateObject() : throw new FormatException($"\"{property}\" must be an object"))
            : [];

    /// <summary>
    /// Null counts as missing, but an empty string is accepted.
    /// </summary>
    private static string Text(JsonElement json, string property) =>
        OptionalText(json, property) ?? throw new FormatException($"\"{property}\" is missing");

    /// <summary>
    /// A value that is neither string nor null makes GetString throw InvalidOperationException,
    /// which Read reports.
    /// </summary>
    private static string? OptionalText(JsonElement json, string property) =>
        json.TryGetProperty(property, out var v) && v.ValueKind != JsonValueKind.Null ? v.GetString() : null;

    /// <summary>
    /// The fallback covers only an absent property. Unlike in the text helpers, an explicit null
    /// throws.
    /// </summary>
    private static float Number(JsonElement json, string property, float fallback) =>
        json.TryGetProperty(property, out var v) ? v.GetSingle() : fallback;

    /// <summary>
    /// Like Number, and a fraction such as 1.5 throws FormatException rather than being rounded.
    /// </summary>
    private static int Integer(JsonElement json, string property, int fallback) =>
        json.TryGetProperty(property, out var v) ? v.GetInt32() : fallback;

    /// <summary>
    /// Has no fallback, so callers with an optional list must test for it first.
    /// </summary>
    private static float[] Numbers(JsonElement json, string property) =>
        json.TryGetProperty(property, out var v) ? v.EnumerateArray().Select(n => n.GetSingle()).ToArray() : throw new FormatException($"\"{property}\" is missing");

    /// <summary>"rrggbbaa" or "rrggbb" as RGBA 0..1; white when absent.</summary>
    private static Vector4 Color(JsonElement json, string property)
    {
        if (OptionalText(json, property) is not { } hex) return Vector4.One;
        if ((hex.Length != 6 && hex.Length != 8) || !uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var v))
            throw new FormatException($"\"{property}\" must be rrggbb or rrggbbaa, not '{hex}'");
        // Adds full alpha to the short form: ff8000 becomes ff8000ff, so both forms unpack alike.
        if (hex.Length == 6) v = (v << 8) | 0xff;
        // Red sits in the top byte and alpha in the lowest; 80 in hex is 128, giving about 0.502.
        return new Vector4((v >> 24) / 255f, ((v >> 16) & 0xff) / 255f, ((v >> 8) & 0xff) / 255f, (v & 0xff) / 255f);
    }
}
