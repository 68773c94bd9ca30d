using System.Text;
using System.Text.RegularExpressions;
using Zorva.Engine.Net;

namespace Zorva.App.Api;

/// <summary>Hides credentials in debug log lines: Authorization values, tokens, passwords and pass keys.</summary>
public static partial class LogMask
{
    public const string Hidden = "****";

    private static readonly HashSet<string> SecretFields = new(StringComparer.OrdinalIgnoreCase)
    {
        "password", "confirm_password", "old_password", "new_password", "confirm_new_password", "pass_key",
    };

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

    /// <summary>A JSON body with the string values of token, password and pass-key members hidden.</summary>
    public static string Body(string? body) =>
        string.IsNullOrEmpty(body) ? "" : SecretMember().Replace(body, m => $"{m.Groups["key"].Value}\"{Hidden}\"");

    /// <summary>Whether a form field or JSON member carries a credential.</summary>
    public static bool IsSecret(string name) =>
        SecretFields.Contains(name) || name.Contains("token", StringComparison.OrdinalIgnoreCase)
        || name.Contains("password", StringComparison.OrdinalIgnoreCase);

    [GeneratedRegex(@"(?<key>""[^""\\]*(?:token|password|pass_key)[^""\\]*""\s*:\s*)""(?:[^""\\]|\\.)*""", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)]
    private static partial Regex SecretMember();
}
