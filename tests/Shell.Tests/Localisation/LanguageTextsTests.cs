using Shell.Resources;

namespace Shell.Tests.Localisation;

/// <summary>Checks every language's texts against the layout the update screen relies on.</summary>
public class LanguageTextsTests
{
    private const string Colour = "[FB893D]";

    public static TheoryData<string> Codes => new(DefaultLanguage.Codes);

    private static IReadOnlyList<string> ListNamed(string code) =>
        (IReadOnlyList<string>)typeof(DefaultLanguage).GetField(code)!.GetValue(null)!;

    [Theory]
    [MemberData(nameof(Codes))]
    public void Each_code_selects_its_own_list_of_26_non_empty_texts(string code)
    {
        var texts = DefaultLanguage.TextsFor(code);
        Assert.Same(ListNamed(code), texts);
        Assert.Equal(DefaultLanguage.TextCount, texts.Count);
        Assert.All(texts, t => Assert.False(string.IsNullOrWhiteSpace(t)));
    }

    [Theory]
    [MemberData(nameof(Codes))]
    public void Mark_up_line_breaks_and_spacing_sit_where_the_screens_expect_them(string code)
    {
        var t = DefaultLanguage.TextsFor(code);
        string Text(int n) => t[n - 1];

        // the caller appends the size and closes the colour with [-]
        Assert.EndsWith(Colour, Text(13));
        // the confirm hint names the confirm button
        Assert.Contains("[" + Text(19) + "]", Text(14));
        for (var n = 1; n <= t.Count; n++)
        {
            if (n is not 13 and not 14) Assert.DoesNotContain("[", Text(n));
            Assert.DoesNotContain("[-]", Text(n));
            Assert.Equal(n == 11 ? 1 : 0, Text(n).Count(c => c == '\n'));
        }
        Assert.Equal(Text(13).Length - Colour.Length, Text(13).IndexOf(Colour, StringComparison.Ordinal));
        // a size or a language name follows these
        Assert.EndsWith(" ", Text(17));
        Assert.EndsWith(" ", Text(25));
        Assert.Contains("0/2", Text(9));
        Assert.Contains("1/2", Text(10));
        Assert.Contains("2/2", Text(23));
    }

    [Theory]
    [MemberData(nameof(Codes))]
    public void Translations_are_not_copies_of_another_language(string code)
    {
        var texts = DefaultLanguage.TextsFor(code);
        foreach (var other in DefaultLanguage.Codes.Where(c => c != code))
        {
            var same = texts.Zip(DefaultLanguage.TextsFor(other)).Count(p => p.First == p.Second);
            // short words such as "OK" coincide, and the two Chinese scripts write a few texts alike
            Assert.True(same <= 4, $"{code} shares {same} texts with {other}");
        }
    }
}
