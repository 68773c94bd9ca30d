using System.Diagnostics.CodeAnalysis;
using System.Text;
using System.Text.RegularExpressions;
using MimeKit;

namespace Zorva.Server.Endpoints;

/// <summary>What an address and a password must look like, checked again here whatever the app checked.</summary>
internal static partial class AccountRules
{
    private static readonly ParserOptions StrictAddresses = new()
    {
        AddressParserComplianceMode = RfcComplianceMode.Strict,
        AllowAddressesWithoutDomain = false,
    };

    /// <summary>
    /// The address as it will be stored and mailed to, or null when it is not one: it must have the usual shape, be an
    /// address the mail library takes as it stands (no display name, no dots at the ends or doubled), and not change
    /// under Unicode compatibility folding, which would let a look-alike (a Kelvin sign for a K) stand for another.
    /// </summary>
    public static string? Address(string? text)
    {
        string email = (text ?? "").Trim();
        if (email.Length is 0 or > 254 || !AddressPattern().IsMatch(email))
            return null;
        if (!email.IsNormalized(NormalizationForm.FormKC) || email.Normalize(NormalizationForm.FormKC) != email)
            return null;
        if (!MailboxAddress.TryParse(StrictAddresses, email, out var mailbox) || mailbox.Address != email || mailbox.Name is { Length: > 0 })
            return null;
        return email;
    }

    public static bool IsAddress([NotNullWhen(true)] string? email) => Address(email) is not null;

    public static bool IsPassword(string? password) => password is { Length: >= 8 and <= 16 } && PasswordPattern().IsMatch(password);

    /// <summary>What makes two addresses the same account: case does not count.</summary>
    public static string Key(string email) => email.Trim().ToLowerInvariant();

    [GeneratedRegex(@"^[A-Za-z0-9+._-]+@[A-Za-z0-9.-]+\.[A-Za-z]{2,24}$", RegexOptions.CultureInvariant)]
    private static partial Regex AddressPattern();

    [GeneratedRegex("^[a-zA-Z0-9!-/:-@¥\\[-`{-~]+$")]
    private static partial Regex PasswordPattern();
}
