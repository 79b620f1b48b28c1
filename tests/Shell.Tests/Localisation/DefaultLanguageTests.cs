/*
 * Checks how the shell picks a language and finds its numbered texts, from the stored preference,
 * the system language and the static Config settings. A test first opens a LanguageWorld, then
 * sets Config and the stored code, and then calls DefaultLanguage. That order matters, because the
 * world snapshots Config when it is built and restores it on dispose, so a setting written earlier
 * would outlive the test.
 */
using Shell.Core;
using Shell.Resources;
using Shell.Util;

namespace Shell.Tests.Localisation;

public class DefaultLanguageTests
{
    /// <summary>
    /// Reads the public static field whose name is the language code, so expected texts come from
    /// the list itself and not through the lookup under test. A code without such a field fails
    /// here with a null reference.
    /// </summary>
    private static IReadOnlyList<string> ListNamed(string code) =>
        (IReadOnlyList<string>)typeof(DefaultLanguage).GetField(code)!.GetValue(null)!;

    /// <summary>
    /// Matching looks at the end of the code and respects case: "zh_fr" gives the French list,
    /// "zhTW" is not taken for "zh", and "it" and "ZH" match nothing and get English.
    /// </summary>
    [Theory]
    [InlineData("zh", "zh")]
    [InlineData("zhTW", "zhTW")]
    [InlineData("legacy_zh", "zh")]
    [InlineData("en", "en")]
    [InlineData("tur", "tur")]
    [InlineData("kr", "kr")]
    [InlineData("zh_fr", "fr")]
    [InlineData("it", "en")]
    [InlineData("ZH", "en")]
    public void Stored_code_picks_the_list_by_its_ending(string stored, string expected)
    {
        using var world = new LanguageWorld();
        Config.IsMultiLanguage = true;
        world.Preferences.SetString(DefaultLanguage.SaveKey, stored);

        // Text numbers start at 1, so number 19 is element 18 of the list. The stored code itself
        // is reported back unchanged, even when another list was used.
        Assert.Equal(ListNamed(expected)[18], DefaultLanguage.GetLanguage(19));
        Assert.Equal(stored, DefaultLanguage.Language);
    }

    [Fact]
    public void Single_language_build_rewrites_the_stored_choice_on_every_lookup()
    {
        using var world = new LanguageWorld();
        Config.IsMultiLanguage = false;
        Config.DefaultLanguage = "de";
        world.Preferences.SetString(DefaultLanguage.SaveKey, "fr");

        Assert.Equal("Abbrechen", DefaultLanguage.GetLanguage(22));
        Assert.Equal("de", world.Preferences.GetString(DefaultLanguage.SaveKey));

        // A second foreign code is stored to show that the overwrite happens again on the next
        // lookup, not just on the first.
        world.Preferences.SetString(DefaultLanguage.SaveKey, "jp");
        Assert.Equal("Hinweis", DefaultLanguage.GetLanguage(21));
        Assert.Equal("de", DefaultLanguage.Language);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void No_stored_choice_speaks_the_default_language(string? stored)
    {
        using var world = new LanguageWorld();
        Config.IsMultiLanguage = true;
        Config.DefaultLanguage = "zhTW";
        // Null leaves the key unset, while "" stores an empty value; both must lead to the
        // default.
        if (stored is not null) world.Preferences.SetString(DefaultLanguage.SaveKey, stored);

        Assert.Equal("語言設定", DefaultLanguage.GetLanguage(26));
        Assert.Equal("zhTW", DefaultLanguage.Language);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(27)]
    public void Numbers_outside_one_to_twenty_six_are_refused(int index)
    {
        using var world = new LanguageWorld();
        Assert.Throws<ArgumentOutOfRangeException>(() => DefaultLanguage.GetLanguage(index));
    }

    /// <summary>
    /// In a single-language build the fallback wins outright. Otherwise an offered stored code
    /// wins. A stored code that is not offered leads to the fallback, not to the system language:
    /// "fr" with English and "zh,en" gives "zh", although "en" is offered. The system language
    /// counts only when the stored value is missing or empty. Italian has no code of its own, so
    /// offering "it" does not help, and the space in "zh, kr" keeps "kr" from matching.
    /// </summary>
    [Theory]
    [InlineData(false, "fr", "French", "zh,fr", "zh", "zh")]
    [InlineData(true, "fr", "English", "zh,fr", "zh", "fr")]
    [InlineData(true, "fr", "English", "zh,en", "zh", "zh")]
    [InlineData(true, null, "French", "zh,fr", "zh", "fr")]
    [InlineData(true, "", "French", "zh,fr", "zh", "fr")]
    [InlineData(true, null, "ChineseTraditional", "zh,zhTW", "en", "zhTW")]
    [InlineData(true, null, "Chinese", "en,zh", "en", "zh")]
    [InlineData(true, null, "Italian", "zh,en,it", "en", "en")]
    [InlineData(true, null, "French", "zh,en", "en", "en")]
    [InlineData(true, null, "Korean", "zh, kr", "zh", "zh")]
    public void Default_choice_prefers_the_stored_then_the_system_language_when_offered(
        bool multi, string? stored, string system, string offered, string fallback, string expected)
    {
        using var world = new LanguageWorld(system);
        Config.IsMultiLanguage = multi;
        Config.Language = offered;
        Config.DefaultLanguage = fallback;
        if (stored is not null) world.Preferences.SetString(DefaultLanguage.SaveKey, stored);

        Assert.Equal(expected, DefaultLanguage.GetDefaultLang());
    }

    [Fact]
    public void The_system_language_is_logged_only_when_nothing_is_stored()
    {
        using var world = new LanguageWorld("Thai");
        Config.IsMultiLanguage = true;
        Config.IsLog = true;
        Config.Language = "zh,th";

        // The log is static, so it is cleared before each half to keep earlier entries out of the
        // assertions.
        DebugLog.Clear();
        Assert.Equal("th", DefaultLanguage.GetDefaultLang());
        Assert.Contains("System Language: Thai", DebugLog.Snapshot());

        DebugLog.Clear();
        world.Preferences.SetString(DefaultLanguage.SaveKey, "zh");
        Assert.Equal("zh", DefaultLanguage.GetDefaultLang());
        Assert.Empty(DebugLog.Snapshot());
    }

    [Theory]
    [InlineData("Chinese", "zh")]
    [InlineData("ChineseSimplified", "zh")]
    [InlineData("ChineseTraditional", "zhTW")]
    [InlineData("English", "en")]
    [InlineData("French", "fr")]
    [InlineData("German", "de")]
    [InlineData("Spanish", "es")]
    [InlineData("Russian", "ru")]
    [InlineData("Turkish", "tur")]
    [InlineData("Japanese", "jp")]
    [InlineData("Korean", "kr")]
    [InlineData("Polish", "pl")]
    [InlineData("Thai", "th")]
    [InlineData("Dutch", "nl")]
    [InlineData("Portuguese", "pt")]
    [InlineData("Vietnamese", "vn")]
    [InlineData("Swedish", "xx")]
    public void System_languages_map_to_their_codes(string system, string expected)
    {
        using var world = new LanguageWorld();
        // "xx" is no real code, so the Swedish row can only pass if unmapped names return the
        // configured default.
        Config.DefaultLanguage = "xx";
        Assert.Equal(expected, DefaultLanguage.CodeOfSystemLanguage(system));
    }

    /// <summary>
    /// Entries are compared whole and untrimmed: "TW" inside "zhTW" does not count, and "zh, en"
    /// holds " en" with its space.
    /// </summary>
    [Theory]
    [InlineData("zh,zhTW,en", "zhTW", true)]
    [InlineData("zh,zhTW,en", "TW", false)]
    [InlineData("zh,en", "", false)]
    [InlineData("zh, en", "en", false)]
    public void Offered_languages_compare_exactly(string offered, string lang, bool expected)
    {
        using var world = new LanguageWorld();
        Config.Language = offered;
        Assert.Equal(expected, DefaultLanguage.IsLanguageInSetting(lang));
    }
}
