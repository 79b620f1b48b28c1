/*
 * Compares the size and speed of two encodings of the same object. Run builds the reply once,
 * encodes it once in each format to get the sizes and the decoders' input, and hands all six
 * operations to Measure together, so that they are timed in turn. Row then prints each time, with
 * JSON set against the AMF3 figure for the same direction.
 */
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using Network;

namespace NetBench;

/// <summary>AMF3 against System.Text.Json on one typical reply: 20 scalar fields and a list of 200 records of 8 fields.</summary>
internal static class CodecBench
{
    /// <summary>
    /// Fields cycle through int, string, double and bool: field0 is 7, field2 is 1.25, field3 true
    /// and field7 false. The records share 37 names and 11 skills, so repeated strings are part of
    /// the load.
    /// </summary>
    public static ASObject TypicalReply()
    {
        var reply = new ASObject();
        for (var i = 0; i < 20; i++)
        {
            reply["field" + i] = (i % 4) switch
            {
                0 => i * 1000 + 7,
                1 => "文本" + i,
                2 => i * 0.5 + 0.25,
                _ => i % 8 == 3,
            };
        }
        var records = new List<object?>();
        for (var r = 0; r < 200; r++)
        {
            records.Add(new ASObject
            {
                ["id"] = r, ["cardId"] = 10000 + r, ["level"] = r % 60, ["star"] = r % 6,
                ["name"] = "卡牌" + r % 37, ["exp"] = r * 12.5, ["locked"] = r % 3 == 0, ["skill"] = "skill_" + r % 11,
            });
        }
        reply["list"] = records;
        return reply;
    }

    public static void Run()
    {
        var reply = TypicalReply();
        var amf = AMFCoder.Encode(reply);
        // unescaped non-ASCII text: the shorter JSON, and the faster one to write and read
        var options = new JsonSerializerOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
        var json = JsonSerializer.SerializeToUtf8Bytes(reply, options);
        Console.WriteLine($"Typical reply: AMF3 {amf.Length} bytes, JSON {json.Length} bytes");

        var t = Measure.SecondsPerCall(0.1,
            () => AMFCoder.Encode(reply),
            () => JsonSerializer.SerializeToUtf8Bytes(reply, options),
            () => AMFCoder.Decode(amf),
            () => CountNodes(JsonNode.Parse(json)),
            () => JsonSerializer.Deserialize<Dictionary<string, object>>(json),
            () => JsonDocument.Parse(json).Dispose());
        // Results come back in the order of the actions above; a new action must be added at the
        // same place in both.
        var (amfEncode, jsonEncode, amfDecode, jsonNode, jsonDictionary, jsonDocument) = (t[0], t[1], t[2], t[3], t[4], t[5]);

        Row("encode  AMF3 (AMFCoder.Encode)", amfEncode);
        Row("encode  JSON (JsonSerializer, same object)", jsonEncode, amfEncode);
        Row("decode  AMF3 (AMFCoder.Decode -> ASObject tree)", amfDecode);
        Row("decode  JSON (JsonNode.Parse + walk: whole tree built)", jsonNode, amfDecode);
        // Values typed as object come back as JsonElement, so the list is not turned into .NET
        // objects here.
        Row("decode  JSON (Deserialize<Dictionary<string,object>>)", jsonDictionary, amfDecode);
        Row("decode  JSON (JsonDocument.Parse, read-only)", jsonDocument, amfDecode);
    }

    // JsonNode builds its children lazily: walking the tree makes it build all of them, as AMFCoder.Decode does.
    private static int CountNodes(JsonNode? node) => node switch
    {
        JsonObject o => 1 + o.Sum(p => CountNodes(p.Value)),
        JsonArray a => 1 + a.Sum(CountNodes),
        _ => 1,
    };

    private static void Row(string name, double seconds, double? amf = null)
    {
        // The ratio is this row's time over AMF3's: 60 µs against 20 µs prints 3.00x, and a value
        // below 1 means AMF3 was slower. AMF3 rows pass no baseline.
        var ratio = amf is null ? "" : $"   AMF3 is {seconds / amf.Value:0.00}x as fast";
        Console.WriteLine($"  {name,-56} {seconds * 1e6,9:0.0} µs/op{ratio}");
    }
}
