using System.Text;
using System.Text.RegularExpressions;
using Zorva.Engine.Net;

namespace Zorva.App.Api;

/// <summary>Hides credentials in debug log lines: Authorization values, tokens, passwords and pass keys.</summary>
public static partial class LogMask
{
    public const string Hidden = "****";

    /// <summary>"Bearer ****": the scheme stays, every credential after it is hidden.</summary>
    public static string Authorization(string? value)
    {
        if (string.IsNullOrEmpty(value))
            return "";
        string[] parts = value.Split(' ');
        var masked = new StringBuilder(parts[0].Equals("Bearer", StringComparison.OrdinalIgnoreCase) ? parts[0] : Hidden);
        for (int i = 1; i < parts.Length; i++)
            masked.Append(' ').Append(parts[i].Length == 0 ? "" : Hidden);
        return masked.ToString();
    }

    /// <summary>The first four characters of an identifier that is half of a credential, enough to tell runs apart.</summary>
    public static string Partial(string? value) =>
        string.IsNullOrEmpty(value) ? "" : value.Length <= 8 ? Hidden : value[..4] + Hidden;

    /// <summary>The form as encoded text with the values of secret fields hidden.</summary>
    public static string Form(WebForm? form)
    {
        if (form is null)
            return "";
        var shown = new WebForm();
        foreach (var (name, value) in form.Fields)
            shown.Add(name, IsSecret(name) ? Hidden : value);
        return shown.Encode();
    }

    /// <summary>
    /// A JSON body with the string values of token, password and pass-key members hidden, cut after about
    /// <paramref name="maxLength"/> characters. One pass over the text: a script of megabytes must not stall the loop.
    /// </summary>
    public static string Body(string? body, int maxLength = int.MaxValue)
    {
        if (string.IsNullOrEmpty(body))
            return "";
        var text = new StringBuilder(Math.Min(body.Length, maxLength) + 32);
        int i = 0;
        while (i < body.Length && text.Length < maxLength)
        {
            if (body[i] != '"')
            {
                text.Append(body[i++]);
                continue;
            }
            int end = StringEnd(body, i);
            if (end < 0)
            {
                text.Append(body, i, Math.Min(body.Length - i, maxLength - text.Length));
                i = body.Length;
                break;
            }
            var key = body.AsSpan(i + 1, end - i - 1);
            bool secret = key.Contains('\\') ? IsSecret(Unescaped(key)) : IsSecret(key);
            text.Append(body, i, end + 1 - i);
            i = end + 1;
            int value = SkipSpace(body, i);
            if (!secret || value >= body.Length || body[value] != ':')
                continue;
            value = SkipSpace(body, value + 1);
            if (value >= body.Length || body[value] != '"')
                continue;
            text.Append(body, i, value - i).Append('"').Append(Hidden).Append('"');
            int valueEnd = StringEnd(body, value);
            // A value cut off by a truncated body is hidden all the same.
            i = valueEnd < 0 ? body.Length : valueEnd + 1;
        }
        if (i < body.Length)
            text.Append(" … (").Append(body.Length).Append(" characters)");
        return text.ToString();
    }

    /// <summary>Whether a form field or JSON member carries a credential (the device id is half of one).</summary>
    public static bool IsSecret(ReadOnlySpan<char> name) =>
        name.Contains("token", StringComparison.OrdinalIgnoreCase) || name.Contains("password", StringComparison.OrdinalIgnoreCase)
        || name.Contains("pass_key", StringComparison.OrdinalIgnoreCase) || name.Equals("udid", StringComparison.OrdinalIgnoreCase);

    /// <summary>An address with any user name and password in it hidden.</summary>
    public static string Url(string? url)
    {
        if (string.IsNullOrEmpty(url))
            return "";
        int scheme = url.IndexOf("://", StringComparison.Ordinal);
        if (scheme < 0)
            return url;
        int start = scheme + 3;
        int hostEnd = url.IndexOfAny(['/', '?', '#'], start);
        int at = url.LastIndexOf('@', hostEnd < 0 ? url.Length - 1 : hostEnd - 1, (hostEnd < 0 ? url.Length : hostEnd) - start);
        return at < 0 ? url : string.Concat(url.AsSpan(0, start), Hidden, url.AsSpan(at));
    }

    /// <summary>
    /// Free text (a warning, an exception's message) with every credential it may carry hidden: secret JSON members and
    /// form values, bearer tokens, and the user information of addresses.
    /// </summary>
    public static string Text(string? text)
    {
        if (string.IsNullOrEmpty(text))
            return "";
        string masked = Body(text);
        masked = BearerValue().Replace(masked, "Bearer " + Hidden);
        masked = FormField().Replace(masked, m => IsSecret(m.Groups["name"].ValueSpan) ? m.Groups["name"].Value + "=" + Hidden : m.Value);
        return UserInfo().Replace(masked, m => m.Groups["scheme"].Value + Hidden + "@");
    }

    [GeneratedRegex(@"\bBearer\s+(?!\*{4}(?:[\s""',;]|$))[^\s""',;]+", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)]
    private static partial Regex BearerValue();

    [GeneratedRegex(@"(?<![\w-])(?<name>[A-Za-z_][\w-]*)=(?<value>[^&\s""']+)", RegexOptions.CultureInvariant)]
    private static partial Regex FormField();

    [GeneratedRegex(@"(?<scheme>\b[A-Za-z][A-Za-z0-9+.-]*://)[^/\s@?#]+@", RegexOptions.CultureInvariant)]
    private static partial Regex UserInfo();

    // A member name written with escapes ("access\u0054oken") is compared as the reader of the JSON would see it.
    private static string Unescaped(ReadOnlySpan<char> key)
    {
        try
        {
            return System.Text.Json.JsonSerializer.Deserialize<string>("\"" + key.ToString() + "\"") ?? "";
        }
        catch (System.Text.Json.JsonException)
        {
            // Not a valid escape: hide the value rather than guess.
            return "token";
        }
    }

    // The index of the quote that closes the string opened at start, or -1 when the text ends first.
    private static int StringEnd(string text, int start)
    {
        for (int j = start + 1; j < text.Length; j++)
        {
            if (text[j] == '\\')
                j++;
            else if (text[j] == '"')
                return j;
        }
        return -1;
    }

    private static int SkipSpace(string text, int at)
    {
        while (at < text.Length && char.IsWhiteSpace(text[at]))
            at++;
        return at;
    }
}
