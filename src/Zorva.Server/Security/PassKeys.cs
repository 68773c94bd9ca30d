using System.Security.Cryptography;

namespace Zorva.Server.Security;

/// <summary>Pass keys for a password reset: eight characters from an alphabet without look-alikes.</summary>
internal static class PassKeys
{
    private const string Alphabet = "ABCDEFGHJKLMNPQRSTUVWXYZ23456789";

    public const int Length = 8;

    public static string New() => RandomNumberGenerator.GetString(Alphabet, Length);

    /// <summary>The key as typed, made comparable: trimmed, upper case.</summary>
    public static string Normalize(string typed) => typed.Trim().ToUpperInvariant();
}
