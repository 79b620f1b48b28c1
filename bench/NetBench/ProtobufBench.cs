/*
 * Builds one reply in two forms, encodes and decodes both, and prints size, time and allocation
 * side by side. Run takes the pair from Messages, checks that both byte forms read back, times the
 * four operations together through Measure, and then samples their allocations one operation at a
 * time. Results are matched by position: 0 and 1 are the encodes, 2 and 3 the decodes, so the
 * timed lambdas, the allocation array and the printed rows must keep one order.
 */
using ProtoBuf;
using Network;

namespace NetBench;

/// <summary>
/// AMF3 against protobuf-net on the same data: a typed reply of 20 scalar fields and 200 typed records of 8 fields,
/// as an <see cref="ASObject"/> tree for AMF3 and as contract classes for protobuf-net. Time and allocation per call.
/// </summary>
internal static class ProtobufBench
{
    /// <summary>
    /// Applies to the timings only; Allocated takes Measure.Runs samples instead.
    /// </summary>
    private const int TimedRuns = 31;

    /// <summary>
    /// Mirrors the keys of the "Card" ASObject built in Messages. A property added here needs its
    /// key there too, or the two encoders no longer carry the same data.
    /// </summary>
    [ProtoContract]
    public sealed class Card
    {
        [ProtoMember(1)] public int Id { get; set; }
        [ProtoMember(2)] public int CardId { get; set; }
        [ProtoMember(3)] public int Level { get; set; }
        [ProtoMember(4)] public int Star { get; set; }
        [ProtoMember(5)] public string Name { get; set; } = "";
        [ProtoMember(6)] public double Exp { get; set; }
        [ProtoMember(7)] public bool Locked { get; set; }
        [ProtoMember(8)] public string Skill { get; set; } = "";
    }

    [ProtoContract]
    public sealed class Reply
    {
        [ProtoMember(1)] public int[] Ints { get; set; } = [];
        [ProtoMember(2)] public string[] Texts { get; set; } = [];
        [ProtoMember(3)] public double[] Numbers { get; set; } = [];
        [ProtoMember(4)] public bool[] Flags { get; set; } = [];
        [ProtoMember(5)] public List<Card> List { get; set; } = [];
    }

    // The same values in both forms: field i of the AMF3 reply is entry i / 4 of the array of its kind.
    private static (ASObject Amf, Reply Proto) Messages()
    {
        var amf = new ASObject("Reply");
        var proto = new Reply();
        List<int> ints = []; List<string> texts = []; List<double> numbers = []; List<bool> flags = [];
        // Each kind gets five values. For i = 5 the remainder is 1, so "field5" holds "文本5", which
        // is also texts[1], because 5 / 4 = 1.
        for (var i = 0; i < 20; i++)
        {
            switch (i % 4)
            {
                case 0: amf["field" + i] = i * 1000 + 7; ints.Add(i * 1000 + 7); break;
                case 1: amf["field" + i] = "文本" + i; texts.Add("文本" + i); break;
                case 2: amf["field" + i] = i * 0.5 + 0.25; numbers.Add(i * 0.5 + 0.25); break;
                // Reached for i = 3, 7, 11, 15 and 19, where i % 8 alternates between 3 and 7, so
                // the flags are true, false, true, false, true.
                default: amf["field" + i] = i % 8 == 3; flags.Add(i % 8 == 3); break;
            }
        }
        (proto.Ints, proto.Texts, proto.Numbers, proto.Flags) = (ints.ToArray(), texts.ToArray(), numbers.ToArray(), flags.ToArray());
        var records = new List<object?>();
        for (var r = 0; r < 200; r++)
        {
            // The remainders make strings repeat: 200 records share 37 names and 11 skills, so
            // repeated text is part of what both encoders are measured on.
            var card = new Card { Id = r, CardId = 10000 + r, Level = r % 60, Star = r % 6, Name = "卡牌" + r % 37, Exp = r * 12.5, Locked = r % 3 == 0, Skill = "skill_" + r % 11 };
            proto.List.Add(card);
            records.Add(new ASObject("Card")
            {
                ["id"] = card.Id, ["cardId"] = card.CardId, ["level"] = card.Level, ["star"] = card.Star,
                ["name"] = card.Name, ["exp"] = card.Exp, ["locked"] = card.Locked, ["skill"] = card.Skill,
            });
        }
        amf["list"] = records;
        return (amf, proto);
    }

    public static void Run()
    {
        var (amf, proto) = Messages();
        var amfBytes = AMFCoder.Encode(amf);
        using var buffer = new MemoryStream();
        Serializer.Serialize(buffer, proto);
        var protoBytes = buffer.ToArray();
        // Reading both messages back before timing stops the run if a codec fails here, instead of
        // printing figures for it. It expects 200 records from protobuf-net and an ASObject at the
        // root from AMF3.
        if (Serializer.Deserialize<Reply>(new ReadOnlyMemory<byte>(protoBytes)).List.Count != 200 || AMFCoder.Decode(amfBytes) is not ASObject)
            throw new InvalidOperationException("the messages do not read back");
        Console.WriteLine($"Typed reply: AMF3 {amfBytes.Length} bytes, protobuf-net {protoBytes.Length} bytes");

        var t = Measure.SecondsPerCall(0.05, TimedRuns,
            () => AMFCoder.Encode(amf),
            () => ProtoEncode(proto),
            () => AMFCoder.Decode(amfBytes),
            () => Serializer.Deserialize<Reply>(new ReadOnlyMemory<byte>(protoBytes)));
        // Same calls in the same order as the timed ones, so t[i] and allocated[i] describe one
        // operation.
        var allocated = new[]
        {
            Allocated(() => AMFCoder.Encode(amf)),
            Allocated(() => ProtoEncode(proto)),
            Allocated(() => AMFCoder.Decode(amfBytes)),
            Allocated(() => Serializer.Deserialize<Reply>(new ReadOnlyMemory<byte>(protoBytes))),
        };
        Row("encode  AMF3 (AMFCoder.Encode)", t[0], allocated[0], amfBytes.Length);
        Row("encode  protobuf-net (Serializer.Serialize to a new array)", t[1], allocated[1], protoBytes.Length);
        Row("decode  AMF3 (AMFCoder.Decode -> ASObject tree)", t[2], allocated[2], amfBytes.Length);
        Row("decode  protobuf-net (Serializer.Deserialize<Reply>)", t[3], allocated[3], protoBytes.Length);
        Console.WriteLine($"  (medians of {TimedRuns} interleaved runs)");
        // A ratio below 1 means AMF3 took less time; 30 µs against 20 µs prints 1.50.
        Console.WriteLine($"  AMF3 / protobuf-net time: encode {t[0] / t[1]:0.00}, decode {t[2] / t[3]:0.00} (goal: at most 1.5)");
        Console.WriteLine($"  AMF3 encode allocates {allocated[0] / (double)amfBytes.Length:0.00} times the message size (goal: at most 2)");
    }

    // What a sender does with protobuf-net: serialise into a buffer, take the bytes as an array.
    private static byte[] ProtoEncode(Reply proto)
    {
        // The growth of the stream and the final copy by ToArray both count towards the
        // protobuf-net encode figures.
        using var stream = new MemoryStream();
        Serializer.Serialize(stream, proto);
        return stream.ToArray();
    }

    // Median bytes allocated by one call, after warm-up.
    private static long Allocated(Action action)
    {
        // Ten unmeasured calls keep one-time work, such as JIT compilation and caches filled on
        // first use, out of the samples.
        for (var i = 0; i < 10; i++) action();
        var samples = new double[Measure.Runs];
        for (var run = 0; run < samples.Length; run++)
        {
            // The counter covers the current thread alone, so the action has to do its allocating
            // synchronously on this thread to be counted.
            var before = GC.GetAllocatedBytesForCurrentThread();
            action();
            samples[run] = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        return (long)Measure.Median(samples);
    }

    private static void Row(string name, double seconds, long allocated, int size) =>
        Console.WriteLine($"  {name,-60} {seconds * 1e6,8:0.0} µs/op  {allocated,8:N0} B allocated ({allocated / (double)size:0.00}x its {size} B)");
}
