/*
 * Reads skeleton JSON and checks both the resulting data and the errors for input that does not
 * fit. The first two tests read usable data, once with a length scale added and once without an
 * atlas. The last gives the reader small broken texts and expects one exception type whose message
 * starts with the skeleton's name and then points at the faulty part.
 */
using Widgets.Skeletal;

namespace Widgets.Tests.Skeletal;

/// <summary>Reading skeleton data: lengths scaled, file order kept, and faults named.</summary>
public class SkeletonJsonTests
{
    [Fact]
    public void Lengths_are_scaled_and_animations_keep_the_file_order_and_their_durations()
    {
        // Adds a scale next to the atlas entry of the shared JSON. If that exact text ever changes
        // there, the replacement silently does nothing, and the check of Scale below is the one
        // that shows it.
        var json = TestSkeleton.Json.Replace("\"atlas\": \"parts\",", "\"atlas\": \"parts\", \"scale\": 0.5,");
        var data = SkeletonJson.Read("half", json, TestSkeleton.Atlas);
        Assert.Equal(0.5f, data.Scale);
        Assert.Equal(5f, data.FindBone("upper")!.X);
        // Positions are halved, from 10 to 5, but a bone's scale is a factor and not a length, so
        // it stays at 2.
        Assert.Equal(2f, data.FindBone("lower")!.ScaleX);
        var torso = (RegionAttachment)data.DefaultSkin!.GetAttachment(data.FindSlot("torso")!.Index, "torso")!;
        Assert.Equal(20f, torso.Width);
        // The drawn width shrinks to 20 while the region's own width keeps the 40 of the picture.
        Assert.Equal(40f, torso.RegionWidth);
        Assert.Equal(["idle", "atk", "wave"], data.Animations.Select(a => a.Name));
        Assert.Equal([1f, 0.8f, 2f], data.Animations.Select(a => a.Duration));
        var atk = data.FindAnimation("atk")!;
        var translate = Assert.Single(atk.Timelines.OfType<TranslateTimeline>());
        // Key values that are lengths are scaled too: the second key moves the bone by (4, -2) in
        // the unscaled data. Durations above are times and stay unchanged.
        Assert.Equal(new Vector2(2f, -1f), translate.Offsets[1]);
    }

    [Fact]
    public void Without_an_atlas_attachments_have_no_pictures_and_draw_nothing()
    {
        var data = TestSkeleton.DataWithoutPictures();
        Assert.Null(data.Atlas);
        var hand = (RegionAttachment)data.DefaultSkin!.GetAttachment(data.FindSlot("hand")!.Index, "hand")!;
        Assert.Null(hand.Region);
        // The size comes from the skeleton data, so it is there even when no picture was found.
        Assert.Equal(10f, hand.Width);
    }

    /// <summary>
    /// The cases show the rules a file must keep: a parent stands earlier in the list than its
    /// children, even if it exists further down; the first bone alone has no parent; key times do
    /// not decrease; a given duration covers the last key; events are declared before an animation
    /// uses them; and mesh triangles refer to existing vertices, so index 5 is refused when there
    /// are three.
    /// </summary>
    [Theory]
    [InlineData("{\"bones\":[{\"name\":\"a\"},{\"name\":\"b\",\"parent\":\"c\"},{\"name\":\"c\",\"parent\":\"a\"}]}", "bone 'b': its parent 'c' is not listed before it")]
    [InlineData("{\"bones\":[{\"name\":\"a\"},{\"name\":\"b\"}]}", "bone 'b': only the first bone may lack a parent")]
    [InlineData("{\"bones\":[{\"name\":\"a\"}],\"slots\":[{\"name\":\"s\",\"bone\":\"x\"}]}", "slot 's': its bone 'x' does not exist")]
    [InlineData("{\"bones\":[{\"name\":\"a\"}],\"slots\":[{\"name\":\"s\",\"bone\":\"a\",\"color\":\"red\"}]}", "\"color\" must be rrggbb or rrggbbaa")]
    [InlineData("{\"bones\":[{\"name\":\"a\"}],\"slots\":[{\"name\":\"s\",\"bone\":\"a\"}],\"skins\":{\"default\":{\"s\":{\"x\":{\"path\":\"nope\"}}}}}", "attachment 'x' of slot 's' in skin 'default': atlas 'parts' has no picture 'nope'")]
    [InlineData("{\"bones\":[{\"name\":\"a\"}],\"animations\":{\"run\":{\"bones\":{\"a\":{\"spin\":[{\"time\":0}]}}}}}", "animation 'run': bone timeline 'spin' is not known")]
    [InlineData("{\"bones\":[{\"name\":\"a\"}],\"animations\":{\"run\":{\"bones\":{\"a\":{\"rotate\":[{\"time\":1},{\"time\":0.5}]}}}}}", "animation 'run': Key times must not decrease")]
    [InlineData("{\"bones\":[{\"name\":\"a\"}],\"animations\":{\"run\":{\"duration\":0.5,\"bones\":{\"a\":{\"rotate\":[{\"time\":1}]}}}}}", "\"duration\" 0.5 is shorter than its last key at 1")]
    [InlineData("{\"animations\":{\"run\":{\"events\":[{\"name\":\"boom\",\"time\":0}]}}}", "animation 'run': event 'boom' is not declared")]
    [InlineData("{\"bones\":[{\"name\":\"a\",\"x\":\"far\"}]}", "bone 'a':")]
    [InlineData("{\"bones\":[{\"name\":\"a\"}],\"slots\":[{\"name\":\"s\",\"bone\":\"a\"}],\"skins\":{\"default\":{\"s\":{\"m\":{\"type\":\"mesh\",\"path\":\"hand\",\"vertices\":[0,0,1,0,1,1],\"uvs\":[0,0,1,0,1,1],\"triangles\":[0,1,5]}}}}}", "\"triangles\" must hold vertex index triples")]
    [InlineData("[1, 2]", "the root is not an object")]
    [InlineData("{\"scale\": 0}", "\"scale\" must be positive")]
    [InlineData("{ not json", "is not valid JSON")]
    public void Data_that_does_not_fit_the_format_is_refused_naming_the_part_at_fault(string json, string message)
    {
        // The atlas is passed in because the missing picture 'nope' can only be noticed against
        // one. Text that is not JSON at all must give the same exception type as a wrong value.
        var e = Assert.Throws<InvalidDataException>(() => SkeletonJson.Read("broken", json, TestSkeleton.Atlas));
        Assert.StartsWith("Skeleton 'broken'", e.Message);
        // Matches a fragment, so a case may pin the full reason or, like "bone 'a':", just the
        // part that is named.
        Assert.Contains(message, e.Message);
    }
}
