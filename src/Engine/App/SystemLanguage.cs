/*
 * Reduces a .NET culture to the fixed set of languages the game tells apart.
 * ApplicationInfo.SystemLanguage passes in the current UI culture unless an override is set. Of
 * keeps no state: it branches on the language code, and looks at script and region for Chinese
 * alone.
 */
using System.Globalization;

namespace Sumway.Engine;

/// <summary>The player's interface language, as far as the game distinguishes languages.</summary>
public enum SystemLanguage
{
    /// <summary>
    /// Values are implicit and start at 0, so the default of this enum is Afrikaans, not Unknown,
    /// and inserting a member shifts the numbers of those after it.
    /// </summary>
    Afrikaans, Arabic, Basque, Belarusian, Bulgarian, Catalan, Chinese, Czech, Danish, Dutch, English, Estonian,
    Faroese, Finnish, French, German, Greek, Hebrew, Hungarian, Icelandic, Indonesian, Italian, Japanese, Korean,
    Latvian, Lithuanian, Norwegian, Polish, Portuguese, Romanian, Russian, SerboCroatian, Slovak, Slovenian,
    Spanish, Swedish, Thai, Turkish, Ukrainian, Vietnamese, ChineseSimplified, ChineseTraditional, Hindi, Unknown,
}

public static class SystemLanguages
{
    /// <summary>The language of a culture; Chinese is split by script or region where the culture says which.</summary>
    public static SystemLanguage Of(CultureInfo culture)
    {
        string name = culture.Name;
        string lang = culture.TwoLetterISOLanguageName;
        if (lang == "zh")
        {
            // Script is tested before region because it is the stronger sign: "zh-Hans-HK" gives
            // ChineseSimplified although HK alone would give ChineseTraditional.
            if (name.Contains("Hant", StringComparison.OrdinalIgnoreCase)) return SystemLanguage.ChineseTraditional;
            if (name.Contains("Hans", StringComparison.OrdinalIgnoreCase)) return SystemLanguage.ChineseSimplified;
            // Takes the part after the last hyphen, so "zh-TW" yields "TW"; a bare "zh" yields an
            // empty region and falls to plain Chinese.
            string region = name.Length > 3 ? name[(name.LastIndexOf('-') + 1)..].ToUpperInvariant() : "";
            return region switch
            {
                "TW" or "HK" or "MO" => SystemLanguage.ChineseTraditional,
                "CN" or "SG" => SystemLanguage.ChineseSimplified,
                _ => SystemLanguage.Chinese,
            };
        }
        // Region plays no part here: "pt-BR" and "pt-PT" both arrive as "pt". The invariant
        // culture reports "iv" and so ends as Unknown.
        return lang switch
        {
            "af" => SystemLanguage.Afrikaans, "ar" => SystemLanguage.Arabic, "eu" => SystemLanguage.Basque,
            "be" => SystemLanguage.Belarusian, "bg" => SystemLanguage.Bulgarian, "ca" => SystemLanguage.Catalan,
            "cs" => SystemLanguage.Czech, "da" => SystemLanguage.Danish, "nl" => SystemLanguage.Dutch,
            "en" => SystemLanguage.English, "et" => SystemLanguage.Estonian, "fo" => SystemLanguage.Faroese,
            "fi" => SystemLanguage.Finnish, "fr" => SystemLanguage.French, "de" => SystemLanguage.German,
            "el" => SystemLanguage.Greek, "he" => SystemLanguage.Hebrew, "hu" => SystemLanguage.Hungarian,
            "is" => SystemLanguage.Icelandic, "id" => SystemLanguage.Indonesian, "it" => SystemLanguage.Italian,
            "ja" => SystemLanguage.Japanese, "ko" => SystemLanguage.Korean, "lv" => SystemLanguage.Latvian,
            "lt" => SystemLanguage.Lithuanian, "nb" or "nn" or "no" => SystemLanguage.Norwegian,
            "pl" => SystemLanguage.Polish, "pt" => SystemLanguage.Portuguese, "ro" => SystemLanguage.Romanian,
            "ru" => SystemLanguage.Russian, "sr" or "hr" or "bs" or "sh" => SystemLanguage.SerboCroatian,
            "sk" => SystemLanguage.Slovak, "sl" => SystemLanguage.Slovenian, "es" => SystemLanguage.Spanish,
            "sv" => SystemLanguage.Swedish, "th" => SystemLanguage.Thai, "tr" => SystemLanguage.Turkish,
            "uk" => SystemLanguage.Ukrainian, "vi" => SystemLanguage.Vietnamese, "hi" => SystemLanguage.Hindi,
            _ => SystemLanguage.Unknown,
        };
    }
}
