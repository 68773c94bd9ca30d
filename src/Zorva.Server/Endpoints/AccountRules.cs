using System.Text.RegularExpressions;

namespace Zorva.Server.Endpoints;

/// <summary>What an address and a password must look like, checked again here whatever the app checked.</summary>
internal static partial class AccountRules
{
    public static bool IsAddress(string? email) => email is { Length: <= 254 } && AddressPattern().IsMatch(email);

    public static bool IsPassword(string? password) => password is { Length: >= 8 and <= 16 } && PasswordPattern().IsMatch(password);

    public static string Key(string email) => email.Trim().ToLowerInvariant();

    [GeneratedRegex(@"^[A-Z0-9+._-]+@[A-Z0-9.-]+\.[A-Z]{2,24}$", RegexOptions.IgnoreCase)]
    private static partial Regex AddressPattern();

    [GeneratedRegex("^[a-zA-Z0-9!-/:-@¥\\[-`{-~]+$")]
    private static partial Regex PasswordPattern();
}
