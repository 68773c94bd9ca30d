using System.Globalization;
using System.Text.RegularExpressions;

namespace Zorva.App.Menu;

/// <summary>The data link's entry checks and the last-update stamp; each check names the word of its refusal, or null.</summary>
public static partial class DataLinkChecks
{
    [GeneratedRegex("^[A-Z0-9+._-]+@[A-Z0-9.-]+.[A-Z]{2,4}$", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)]
    private static partial Regex MailPattern();

    // Letters, digits, the yen sign and the printable ASCII symbols; no space.
    [GeneratedRegex("^[a-zA-Z0-9!-/:-@¥\\[-`{-~]+$", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)]
    private static partial Regex PasswordPattern();

    public static string? MailAddress(string text) => MailPattern().IsMatch(text) ? null : "data_link_input_mailaddress_miss";

    public static string? Password(string text)
    {
        if (text.Length is < 8 or > 16)
            return "data_link_input_password_count_miss";
        return PasswordPattern().IsMatch(text) ? null : "data_link_input_password_miss";
    }

    /// <summary>A confirmation matches only a password already accepted.</summary>
    public static string? Confirmation(string text, string stored) =>
        stored.Length > 0 && text == stored ? null : "data_link_input_check_password_miss";

    /// <summary>The last update as shown before a link: Unix seconds, in the service's home time (UTC+9), unpadded.</summary>
    public static string UpdateStamp(long unixSeconds)
    {
        var t = DateTimeOffset.FromUnixTimeSeconds(unixSeconds).UtcDateTime.AddHours(9);
        return string.Format(CultureInfo.InvariantCulture, "{0}/{1}/{2} {3}:{4}", t.Year, t.Month, t.Day, t.Hour, t.Minute);
    }

    public static string Masked(string password) => new('●', password.Length);
}
