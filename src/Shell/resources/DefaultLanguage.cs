using Engine.Scene;
using Shell.Core;

namespace Shell.Resources;

/// <summary>
/// The built-in texts of the update screens, its alerts and the language popup: 26 texts (numbered from 1) in
/// each of the fifteen languages, for use before the scripts, which carry all other translations, are running.
/// Main thread only (reads and writes the stored preferences of <see cref="World.Current"/>).
/// </summary>
public static partial class DefaultLanguage
{
    /// <summary>How many texts each language has.</summary>
    public const int TextCount = 26;

    /// <summary>Every language code, in the order a stored code is matched against.</summary>
    public static readonly IReadOnlyList<string> Codes =
        ["zh", "zhTW", "en", "fr", "de", "es", "ru", "tur", "jp", "pl", "th", "nl", "pt", "vn", "kr"];

    private static string mLanguage = "";

    /// <summary>The code used by the last <see cref="GetLanguage"/>; empty before the first.</summary>
    public static string Language => mLanguage;

    /// <summary>
    /// Text number <paramref name="index"/> (1 to 26) in the player's language: the stored choice, or
    /// <see cref="Config.DefaultLanguage"/> when none is stored or the build offers a single language.
    /// </summary>
    public static string GetLanguage(int index)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(index, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(index, TextCount);
        var preferences = World.Current.Preferences;
        // A single-language build always speaks its default, whatever an earlier build stored.
        if (!Config.IsMultiLanguage) preferences.SetString(SaveKey, Config.DefaultLanguage);
        var stored = preferences.GetString(SaveKey);
        mLanguage = stored.Length > 0 ? stored : Config.DefaultLanguage;
        return TextsFor(mLanguage)[index - 1];
    }

    /// <summary>The texts of the first code that <paramref name="language"/> ends with, in <see cref="Codes"/> order; English when none.</summary>
    public static IReadOnlyList<string> TextsFor(string language)
    {
        foreach (var code in Codes)
        {
            if (language.EndsWith(code, StringComparison.Ordinal)) return TextsOfCode(code);
        }
        return en;
    }

    private static IReadOnlyList<string> TextsOfCode(string code) => code switch
    {
        "zh" => zh,
        "zhTW" => zhTW,
        "fr" => fr,
        "de" => de,
        "es" => es,
        "ru" => ru,
        "tur" => tur,
        "jp" => jp,
        "pl" => pl,
        "th" => th,
        "nl" => nl,
        "pt" => pt,
        "vn" => vn,
        "kr" => kr,
        _ => en,
    };
}
