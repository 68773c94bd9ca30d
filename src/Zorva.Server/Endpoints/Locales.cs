using System.Text.RegularExpressions;

namespace Zorva.Server.Endpoints;

/// <summary>Language codes as the app sends them ("ja", "en", "fr", or another device language).</summary>
internal static partial class Locales
{
    public static string? Optional(string? code)
    {
        if (string.IsNullOrEmpty(code))
            return null;
        return Pattern().IsMatch(code) ? code : throw MalformedRequestException.BadRequest("invalid locale");
    }

    [GeneratedRegex("^[A-Za-z]{2,3}([-_][A-Za-z0-9]{2,8})?$")]
    private static partial Regex Pattern();
}
