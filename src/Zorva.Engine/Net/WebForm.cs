using System.Text;

namespace Zorva.Engine.Net;

/// <summary>An ordered list of text fields sent as an HTML form; a name may repeat.</summary>
public sealed class WebForm
{
    private readonly List<KeyValuePair<string, string>> _fields = [];

    /// <summary>The fields in the order they were added.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> Fields => _fields;

    /// <summary>Whether the form has no fields.</summary>
    public bool IsEmpty => _fields.Count == 0;

    /// <summary>Appends a field; an existing field of the same name is kept.</summary>
    public WebForm Add(string name, string value)
    {
        ArgumentNullException.ThrowIfNull(name);
        _fields.Add(new(name, value ?? string.Empty));
        return this;
    }

    /// <summary>The fields as <c>application/x-www-form-urlencoded</c> text, e.g. "a=1&amp;b=x+y".</summary>
    public string Encode()
    {
        var text = new StringBuilder();
        foreach (var (name, value) in _fields)
        {
            if (text.Length > 0)
                text.Append('&');
            AppendEncoded(text, name);
            text.Append('=');
            AppendEncoded(text, value);
        }
        return text.ToString();
    }

    /// <summary>The encoded fields as ASCII bytes, ready to send as a request body.</summary>
    public byte[] EncodeBytes() => Encoding.ASCII.GetBytes(Encode());

    // The HTML form serializer: alphanumerics and *-._ stay, a space becomes '+',
    // everything else is its UTF-8 bytes as %XX. Lone surrogates become U+FFFD rather than failing.
    private static void AppendEncoded(StringBuilder text, string value)
    {
        Span<byte> utf8 = stackalloc byte[4];
        for (int i = 0; i < value.Length; i++)
        {
            char c = value[i];
            if (char.IsAsciiLetterOrDigit(c) || c is '*' or '-' or '.' or '_')
            {
                text.Append(c);
                continue;
            }
            if (c == ' ')
            {
                text.Append('+');
                continue;
            }
            Rune rune;
            if (char.IsHighSurrogate(c) && i + 1 < value.Length && char.IsLowSurrogate(value[i + 1]))
            {
                rune = new Rune(c, value[i + 1]);
                i++;
            }
            else if (!Rune.TryCreate(c, out rune))
            {
                rune = Rune.ReplacementChar;
            }
            int count = rune.EncodeToUtf8(utf8);
            for (int b = 0; b < count; b++)
                text.Append('%').Append(utf8[b].ToString("X2", System.Globalization.CultureInfo.InvariantCulture));
        }
    }
}
