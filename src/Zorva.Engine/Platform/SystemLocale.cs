using System.Globalization;

namespace Zorva.Engine.Platform;

/// <summary>Works out the system language from the locale variables or the current culture.</summary>
internal static class SystemLocale
{
    /// <summary>The two-letter lower-case language code, e.g. "ja"; "en" when nothing better is known.</summary>
    public static string LanguageCode(string? locale, CultureInfo culture)
    {
        // "ja_JP.UTF-8@calendar" → "ja"; "C" and "POSIX" name no language.
        if (!string.IsNullOrWhiteSpace(locale))
        {
            string language = locale.Split('_', '-', '.', '@')[0].Trim().ToLowerInvariant();
            if (language.Length is 2 or 3 && language.All(char.IsAsciiLetterLower) && language is not "c")
                return language;
        }
        string fromCulture = culture.TwoLetterISOLanguageName;
        return string.IsNullOrEmpty(fromCulture) || fromCulture == "iv" ? "en" : fromCulture;
    }

    /// <summary>The English name of a language code, e.g. "Japanese" for "ja"; "Unknown" when the code names none.</summary>
    public static string LanguageName(string code)
    {
        try
        {
            var culture = CultureInfo.GetCultureInfo(code);
            // Without locale data every code resolves to an unnamed culture.
            return culture.EnglishName.StartsWith("Unknown", StringComparison.Ordinal) || culture.EnglishName == code
                ? "Unknown"
                : culture.EnglishName;
        }
        catch (CultureNotFoundException)
        {
            return "Unknown";
        }
    }
}
