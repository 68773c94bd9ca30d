using System.Text;

namespace Zorva.Engine.Json;

internal sealed partial class JsonParser
{
    /// <summary>
    /// Expects _pos on the opening quote and leaves it just past the closing one.
    /// </summary>
    private string ParseString()
    {
        int start = ++_pos;
        // Fast path: most strings have no escapes and are cut straight out of the input.
        while (_pos < _s.Length)
        {
            char c = _s[_pos];
            // The old _pos gives the length, and the increment steps over the quote.
            if (c == '"')
                return Slice(start, _pos++ - start);
            if (c == '\\' || c < ' ')
                break;
            _pos++;
        }
        StringBuilder sb = _builder ??= new StringBuilder();
        // Clearing drops the previous string's text; the prefix already scanned is copied so that
        // only the rest is read one character at a time.
        sb.Clear().Append(_s, start, _pos - start);
        while (true)
        {
            if (_pos >= _s.Length)
                throw Error("the text ends inside a string");
            char c = _s[_pos];
            if (c == '"')
            {
                _pos++;
                return sb.ToString();
            }
            if (c < ' ')
                throw Error($"{Describe(c)} must be escaped inside a string");
            if (c != '\\')
            {
                sb.Append(c);
                _pos++;
                continue;
            }
            _pos++;
            if (_pos >= _s.Length)
                throw Error("the text ends inside a string");
            char e = _s[_pos++];
            switch (e)
            {
                case '"': sb.Append('"'); break;
                case '\\': sb.Append('\\'); break;
                case '/': sb.Append('/'); break;
                case 'b': sb.Append('\b'); break;
                case 'f': sb.Append('\f'); break;
                case 'n': sb.Append('\n'); break;
                case 'r': sb.Append('\r'); break;
                case 't': sb.Append('\t'); break;
                case 'u': sb.Append(ParseHex4()); break;
                default:
                    // Steps back onto the escape letter so that the error's column points at it.
                    _pos--;
                    throw Error($"unknown escape '\\{e}'");
            }
        }
    }

    private string Slice(int start, int length)
    {
        if (length > PooledLength)
            return _s.Substring(start, length);
        ReadOnlySpan<char> span = _s.AsSpan(start, length);
        if (_pooled.TryGetValue(span, out string? known))
            return known;
        string text = span.ToString();
        // A full pool still serves lookups but takes no new strings, which bounds its size.
        if (_pool.Count < PoolCapacity)
            _pool.Add(text, text);
        return text;
    }

    private char ParseHex4()
    {
        int value = 0;
        for (int i = 0; i < 4; i++, _pos++)
        {
            // The end of input counts as a bad digit, so a cut-off escape gives the same error.
            int digit = _pos < _s.Length ? HexValue(_s[_pos]) : -1;
            if (digit < 0)
                throw Error("a \\u escape needs four hexadecimal digits");
            // Each digit shifts the earlier ones up four bits: 0041 goes 0, 0, 4, 65, which is
            // 'A'.
            value = (value << 4) | digit;
        }
        // A lone surrogate is kept as it stands; the writer escapes it again.
        return (char)value;
    }

    private static int HexValue(char c) => c switch
    {
        >= '0' and <= '9' => c - '0',
        >= 'a' and <= 'f' => c - 'a' + 10,
        >= 'A' and <= 'F' => c - 'A' + 10,
        _ => -1,
    };
}
