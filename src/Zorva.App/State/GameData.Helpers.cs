using System.Globalization;
using System.Text;
using Zorva.Engine.Json;

namespace Zorva.App.State;

public static partial class GameData
{
    /// <summary>Sets <see cref="User_Lang"/> from the device's system language.</summary>
    public static void InitializeUserLang()
    {
        User_Lang = UserLangFor(Host is null ? "Unknown" : DeviceLanguage.Name(Host.Application));
    }

    /// <summary>The user language code for a device language as the platform names it ("Japanese", "Chinese Simplified", ...).</summary>
    public static string UserLangFor(string? deviceLanguage) => deviceLanguage switch
    {
        "Arabic" => "ar",
        "French" => "fr",
        "German" => "de",
        "Greek" => "el",
        "Italian" => "it",
        "Japanese" => "ja",
        "Korean" => "ko",
        "Portuguese" => "pt",
        "Russian" => "ru",
        "Spanish" => "es",
        "Chinese Simplified" => "zh-cn",
        "Chinese Traditional" => "zh-tw",
        _ => "en",
    };

    /// <summary>1970-01-01 00:00:00 UTC plus <paramref name="unixTime"/> seconds, fractions kept.</summary>
    public static DateTime UnixTimeToDateTime(double unixTime) =>
        DateTime.UnixEpoch.AddTicks((long)Math.Round(unixTime * TimeSpan.TicksPerSecond));

    /// <summary>Every space made a no-break space, so that lines do not break there.</summary>
    public static string SpaceReplace(string? str) => str?.Replace(' ', '\u00A0') ?? "";

    /// <summary>The text with its backslash escapes replaced; never throws, whatever follows a backslash.</summary>
    public static string UnEscape(string? str)
    {
        if (string.IsNullOrEmpty(str))
            return "";
        int slash = str.IndexOf('\\');
        if (slash < 0)
            return str;
        var text = new StringBuilder(str.Length);
        text.Append(str, 0, slash);
        for (int i = slash; i < str.Length; i++)
        {
            char c = str[i];
            if (c != '\\')
            {
                text.Append(c);
                continue;
            }
            if (i + 1 >= str.Length)
            {
                // A backslash at the very end escapes nothing; keep it rather than lose it.
                text.Append('\\');
                break;
            }
            i = AppendEscape(str, i + 1, text);
        }
        return text.ToString();
    }

    // Appends the character escaped at str[at] (just after the backslash) and returns the index of its last character.
    private static int AppendEscape(string str, int at, StringBuilder text)
    {
        char c = str[at];
        switch (c)
        {
            case 'n': text.Append('\n'); return at;
            case 'r': text.Append('\r'); return at;
            case 't': text.Append('\t'); return at;
            case 'f': text.Append('\f'); return at;
            case 'v': text.Append('\v'); return at;
            case 'a': text.Append('\a'); return at;
            case 'b': text.Append('\b'); return at;
            case 'e': text.Append('\u001B'); return at;
            case 'x' when HexAt(str, at + 1, 2, out int hex):
                text.Append((char)hex);
                return at + 2;
            case 'u' when HexAt(str, at + 1, 4, out int unicode):
                text.Append((char)unicode);
                return at + 4;
            case 'c' when at + 1 < str.Length && char.IsAsciiLetter(str[at + 1]):
                text.Append((char)(str[at + 1] & 0x1F));
                return at + 1;
            case >= '0' and <= '7':
                int value = 0, end = at;
                while (end < str.Length && end < at + 3 && str[end] is >= '0' and <= '7')
                    value = value * 8 + (str[end++] - '0');
                text.Append((char)value);
                return end - 1;
            default:
                text.Append(c);
                return at;
        }
    }

    private static bool HexAt(string str, int at, int digits, out int value)
    {
        value = 0;
        return at + digits <= str.Length
            && int.TryParse(str.AsSpan(at, digits), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out value);
    }

    /// <summary>The largest balance or badge count kept; a larger number from the server counts as this.</summary>
    public const int MaxCount = 9_999_999;

    /// <summary>A count from the server as a whole number from 0 to <see cref="MaxCount"/>; anything that is not a number counts as 0.</summary>
    public static int CountOf(JsonNode value)
    {
        ArgumentNullException.ThrowIfNull(value);
        double number = value.AsDouble();
        return double.IsFinite(number) ? (int)Math.Clamp(Math.Truncate(number), 0, MaxCount) : 0;
    }
}
