using Engine.Scene;
using Shell.Core;
using Shell.Util;

namespace Shell.Resources;

public static partial class DefaultLanguage
{
    /// <summary>Stored preference holding the chosen language code (spelled so in every installed copy).</summary>
    public const string SaveKey = "GameLangeuage";

    /// <summary>
    /// The language to preselect: the stored choice, else the device's system language, each only when this build
    /// offers it; otherwise <see cref="Config.DefaultLanguage"/>. Single-language builds always get the default.
    /// </summary>
    public static string GetDefaultLang()
    {
        if (!Config.IsMultiLanguage) return Config.DefaultLanguage;
        var world = World.Current;
        var lang = world.Preferences.GetString(SaveKey);
        if (lang.Length == 0)
        {
            Logger.Log("System Language: " + world.App.SystemLanguage);
            lang = CodeOfSystemLanguage(world.App.SystemLanguage);
        }
        return IsLanguageInSetting(lang) ? lang : Config.DefaultLanguage;
    }

    /// <summary>Whether <paramref name="lang"/> is exactly one of the comma-separated codes of <see cref="Config.Language"/>.</summary>
    public static bool IsLanguageInSetting(string lang) => Config.Language.Split(',').Contains(lang, StringComparer.Ordinal);

    /// <summary>The code for a device system language name; <see cref="Config.DefaultLanguage"/> for languages without texts.</summary>
    public static string CodeOfSystemLanguage(string systemLanguage) => systemLanguage switch
    {
        "Chinese" or "ChineseSimplified" => "zh",
        "ChineseTraditional" => "zhTW",
        "English" => "en",
        "French" => "fr",
        "German" => "de",
        "Spanish" => "es",
        "Russian" => "ru",
        "Turkish" => "tur",
        "Japanese" => "jp",
        "Korean" => "kr",
        "Polish" => "pl",
        "Thai" => "th",
        "Dutch" => "nl",
        "Portuguese" => "pt",
        "Vietnamese" => "vn",
        _ => Config.DefaultLanguage,
    };
}
