using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Shell.Net;

/// <summary>
/// The text the scripts receive for a reply routed to them as JSON: nothing for no reply, the plain text of a single
/// number, string or flag, otherwise JSON of objects, lists, numbers, strings, flags and null.
/// </summary>
public static class ReplyJson
{
    /// <summary>The payload text; throws <see cref="NotSupportedException"/> for a value JSON cannot hold.</summary>
    public static string ToPayload(object? response) => response switch
    {
        null => "",
        int or float or double or string or bool => Convert.ToString(response, CultureInfo.InvariantCulture)!,
        _ => Serialize(response),
    };

    private static string Serialize(object value)
    {
        using var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            Write(writer, value, 0);
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    // Cycles cannot come from a decoded frame, but a native caller could build one; the depth bound ends them.
    private const int MaxDepth = 64;

    private static void Write(Utf8JsonWriter writer, object? value, int depth)
    {
        if (depth > MaxDepth) throw new NotSupportedException("value nested deeper than " + MaxDepth);
        switch (value)
        {
            case null: writer.WriteNullValue(); break;
            case string s: writer.WriteStringValue(s); break;
            case bool b: writer.WriteBooleanValue(b); break;
            case int i: writer.WriteNumberValue(i); break;
            case long l: writer.WriteNumberValue(l); break;
            case uint u: writer.WriteNumberValue(u); break;
            case double d when double.IsFinite(d): writer.WriteNumberValue(d); break;
            case float f when float.IsFinite(f): writer.WriteNumberValue(f); break;
            case byte or sbyte or short or ushort: writer.WriteNumberValue(Convert.ToInt32(value, CultureInfo.InvariantCulture)); break;
            case IDictionary map:
                writer.WriteStartObject();
                foreach (DictionaryEntry entry in map)
                {
                    writer.WritePropertyName(Convert.ToString(entry.Key, CultureInfo.InvariantCulture) ?? "");
                    Write(writer, entry.Value, depth + 1);
                }
                writer.WriteEndObject();
                break;
            case IEnumerable list:
                writer.WriteStartArray();
                foreach (var item in list) Write(writer, item, depth + 1);
                writer.WriteEndArray();
                break;
            default:
                throw new NotSupportedException("no JSON form for " + value.GetType().Name);
        }
    }
}
