using System.Text;

namespace Zorva.Engine.Platform;

/// <summary>Decides which addresses may leave the app, and puts mail addresses into a form mail programs accept.</summary>
internal static class UrlPolicy
{
    private static readonly string[] AllowedSchemes = ["http", "https", "mailto"];

    /// <summary>The address to open, or null with the reason when it is refused.</summary>
    public static Uri? Check(string? url, out string reason)
    {
        reason = string.Empty;
        if (string.IsNullOrWhiteSpace(url))
        {
            reason = "the address is empty";
            return null;
        }
        string text = url.Trim();
        int colon = text.IndexOf(':', StringComparison.Ordinal);
        string scheme = colon > 0 ? text[..colon].ToLowerInvariant() : string.Empty;
        if (!AllowedSchemes.Contains(scheme))
        {
            reason = colon > 0 ? $"the scheme '{scheme}' is not allowed" : "the address has no scheme";
            return null;
        }
        // Mail texts arrive as plain text with spaces, line breaks and Japanese; escape what a URI cannot hold.
        if (!Uri.TryCreate(EscapeLoose(text), UriKind.Absolute, out var uri) || uri.Scheme != scheme)
        {
            reason = "the address is malformed";
            return null;
        }
        if (scheme != "mailto" && string.IsNullOrEmpty(uri.Host))
        {
            reason = "the address names no host";
            return null;
        }
        return uri;
    }

    // Keeps every character a URI may carry (reserved ones and existing %XX escapes included) and
    // percent-encodes the rest as UTF-8.
    private static string EscapeLoose(string text)
    {
        var result = new StringBuilder(text.Length);
        Span<byte> utf8 = stackalloc byte[4];
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c < 0x80 && (char.IsAsciiLetterOrDigit(c) || "-._~:/?#[]@!$&'()*+,;=%".Contains(c)))
            {
                result.Append(c);
                continue;
            }
            Rune rune;
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                rune = new Rune(c, text[++i]);
            else if (!Rune.TryCreate(c, out rune))
                rune = Rune.ReplacementChar;
            int count = rune.EncodeToUtf8(utf8);
            for (int b = 0; b < count; b++)
                result.Append('%').Append(Convert.ToHexString(utf8.Slice(b, 1)));
        }
        return result.ToString();
    }
}
