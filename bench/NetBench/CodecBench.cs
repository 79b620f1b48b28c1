using System.Text.Json;
using System.Text.Json.Nodes;
using Network;

namespace NetBench;

/// <summary>AMF3 against System.Text.Json on one typical reply: 20 scalar fields and a list of 200 records of 8 fields.</summary>
internal static class CodecBench
{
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
        var json = JsonSerializer.SerializeToUtf8Bytes(reply);
        Console.WriteLine($"Typical reply: AMF3 {amf.Length} bytes, JSON {json.Length} bytes");

        var amfEncode = Measure.SecondsPerCall(() => AMFCoder.Encode(reply));
        var jsonEncode = Measure.SecondsPerCall(() => JsonSerializer.SerializeToUtf8Bytes(reply));
        var amfDecode = Measure.SecondsPerCall(() => AMFCoder.Decode(amf));
        var jsonNode = Measure.SecondsPerCall(() => JsonNode.Parse(json));
        var jsonDictionary = Measure.SecondsPerCall(() => JsonSerializer.Deserialize<Dictionary<string, object>>(json));
        var jsonDocument = Measure.SecondsPerCall(() => JsonDocument.Parse(json).Dispose());

        Row("encode  AMF3 (AMFCoder.Encode)", amfEncode);
        Row("encode  JSON (JsonSerializer, same object)", jsonEncode, amfEncode);
        Row("decode  AMF3 (AMFCoder.Decode -> ASObject tree)", amfDecode);
        Row("decode  JSON (JsonNode.Parse -> mutable tree)", jsonNode, amfDecode);
        Row("decode  JSON (Deserialize<Dictionary<string,object>>)", jsonDictionary, amfDecode);
        Row("decode  JSON (JsonDocument.Parse, read-only)", jsonDocument, amfDecode);
    }

    private static void Row(string name, double seconds, double? amf = null)
    {
        var ratio = amf is null ? "" : $"   AMF3 is {seconds / amf.Value:0.00}x as fast";
        Console.WriteLine($"  {name,-56} {seconds * 1e6,9:0.0} µs/op{ratio}");
    }
}
