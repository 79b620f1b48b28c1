using System.Text;
using System.Text.Json;

namespace Shell.Account;

public static partial class ConfigFileParser
{
    private static readonly JsonReaderOptions mJsonOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>
    /// Applies the JSON form of the channel file, read as a token stream: every property name at any depth that is
    /// a channel key applies the text form of the value after it (12 and "12" are the same; true gives "True").
    /// Other names are ignored. Throws <see cref="ConfigFileException"/> for malformed JSON, a key whose value is an
    /// object, array or null, or a number key whose text is not numeric.
    /// </summary>
    public static void ParseChannelTxt(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var reader = new Utf8JsonReader(Encoding.UTF8.GetBytes(WithoutBom(text)), mJsonOptions);
        try
        {
            while (reader.Read())
            {
                if (reader.TokenType != JsonTokenType.PropertyName) continue;
                if (!mJsonKeys.TryGetValue(reader.GetString()!, out var key)) continue;
                reader.Read();
                Apply(ChannelFile, key, ValueText(ref reader, key.Name));
            }
        }
        catch (JsonException e)
        {
            throw new ConfigFileException($"{ChannelFile} is not well-formed JSON: {e.Message}", e);
        }
    }

    private static string ValueText(ref Utf8JsonReader reader, string name) => reader.TokenType switch
    {
        JsonTokenType.String => reader.GetString()!,
        JsonTokenType.Number => Encoding.UTF8.GetString(reader.ValueSpan),
        JsonTokenType.True => bool.TrueString,
        JsonTokenType.False => bool.FalseString,
        _ => throw new ConfigFileException(
            $"{ChannelFile}: \"{name}\" must hold a single value, found {reader.TokenType} at byte {reader.TokenStartIndex}"),
    };
}
