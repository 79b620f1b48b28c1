/*
 * Supplies one fixed skeleton for tests, as JSON text plus a run-time atlas whose picture names
 * the JSON refers to. The atlas is built on first use and then shared by every caller, while each
 * call for skeleton data runs the reader again over the same text. The reader can also be given no
 * atlas, for tests that need bones and animations but no pictures.
 */
using Widgets.Skeletal;

namespace Widgets.Tests.Skeletal;

/// <summary>
/// A small skeleton: a torso on the root, an arm of two bones with a hand, two skins, two events and three
/// animations, with its pictures in a run-time atlas of flat colours.
/// </summary>
internal static class TestSkeleton
{
    /// <summary>
    /// The rotations 90 and -90 cancel, so in the setup pose "lower" has a net rotation of 0 and
    /// keeps only its scaleX of 2. "fist" draws the picture "hand" at 6 × 6 through its path, and
    /// "gold" holds a torso but no hand. "idle" states its duration; "atk" and "wave" do not, and
    /// their last keys are at 0.8 and 2.
    /// </summary>
    public const string Json = """
        {
          "atlas": "parts",
          "bones": [
            { "name": "root" },
            { "name": "upper", "parent": "root", "x": 10, "rotation": 90 },
            { "name": "lower", "parent": "upper", "x": 20, "rotation": -90, "scaleX": 2 }
          ],
          "slots": [
            { "name": "torso", "bone": "root", "attachment": "torso" },
            { "name": "hand", "bone": "lower", "attachment": "hand", "color": "ff000080" }
          ],
          "skins": {
            "default": {
              "torso": { "torso": { "width": 40, "height": 20 } },
              "hand": { "hand": { "width": 10, "height": 10 }, "fist": { "path": "hand", "width": 6, "height": 6 } }
            },
            "gold": { "torso": { "torso": { "path": "torso_gold", "width": 40, "height": 20 } } }
          },
          "events": { "hit": { "int": 7, "string": "strike" }, "step": {} },
          "animations": {
            "idle": {
              "duration": 1,
              "bones": { "upper": { "rotate": [ { "time": 0, "angle": 0 }, { "time": 0.5, "angle": 30 }, { "time": 1, "angle": 0 } ] } },
              "events": [ { "time": 0.5, "name": "step" } ]
            },
            "atk": {
              "bones": {
                "upper": { "rotate": [ { "time": 0, "angle": 0 }, { "time": 0.8, "angle": -60 } ] },
                "lower": { "translate": [ { "time": 0, "x": 0, "y": 0 }, { "time": 0.8, "x": 4, "y": -2 } ],
                           "scale": [ { "time": 0, "x": 1, "y": 1 }, { "time": 0.8, "x": 0.5, "y": 3 } ] }
              },
              "slots": {
                "hand": { "attachment": [ { "time": 0.2, "name": "fist" } ],
                          "color": [ { "time": 0, "color": "ffffffff" }, { "time": 0.8, "color": "00000000" } ] }
              },
              "events": [ { "time": 0.4, "name": "hit", "float": 1.5 } ]
            },
            "wave": {
              "bones": { "lower": { "rotate": [ { "time": 0, "angle": 0 }, { "time": 2, "angle": 180 } ] } }
            }
          }
        }
        """;

    /// <summary>
    /// The names here must match the attachment names or paths in Json, and the sizes match the
    /// torso and hand attachments.
    /// </summary>
    private static readonly Lazy<Atlas> mAtlas = new(() => new AtlasBuilder()
        .Add("torso", 40, 20, Fill(40, 20, 0, 128, 255))
        .Add("torso_gold", 40, 20, Fill(40, 20, 255, 200, 0))
        .Add("hand", 10, 10, Fill(10, 10, 255, 255, 255))
        .Build("parts"));

    public static Atlas Atlas => mAtlas.Value;

    public static SkeletonDataAsset Data() => SkeletonJson.Read("test", Json, Atlas);

    public static SkeletonDataAsset DataWithoutPictures() => SkeletonJson.Read("test", Json, null);

    /// <summary>
    /// Four bytes a pixel in the order r, g, b, a, with alpha fixed at 255: a 2 × 1 picture gives 8
    /// bytes.
    /// </summary>
    public static byte[] Fill(int w, int h, byte r, byte g, byte b)
    {
        var rgba = new byte[w * h * 4];
        for (var i = 0; i < rgba.Length; i += 4)
        {
            rgba[i] = r;
            rgba[i + 1] = g;
            rgba[i + 2] = b;
            rgba[i + 3] = 255;
        }
        return rgba;
    }
}
