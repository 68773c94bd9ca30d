using System.Text;

namespace Zorva.Engine.Json;

/// <summary>Recursive-descent reader for the lenient JSON dialect (see <see cref="JsonNode.Parse(string)"/>).</summary>
internal sealed class JsonParser
{
    /// <summary>Deeper input is refused so that hostile nesting cannot exhaust the stack.</summary>
    public const int MaxDepth = 512;

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    // Keys and short values repeat across the rows of a script; each distinct one is allocated once per parse.
    private const int PooledLength = 32, PoolCapacity = 4096;

    private readonly string _s;
    private readonly Dictionary<string, string> _pool = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string>.AlternateLookup<ReadOnlySpan<char>> _pooled;
    private int _pos;
    private int _depth;
    private StringBuilder? _builder;

    private JsonParser(string text)
    {
        _s = text;
        _pooled = _pool.GetAlternateLookup<ReadOnlySpan<char>>();
    }

    public static JsonNode Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var parser = new JsonParser(text);
        if (text.Length > 0 && text[0] == '\uFEFF')
            parser._pos = 1;
        return parser.ParseDocument();
    }

    public static JsonNode Parse(ReadOnlySpan<byte> utf8)
    {
        if (utf8.StartsWith("\xEF\xBB\xBF"u8))
            utf8 = utf8[3..];
        string text;
        try
        {
            text = StrictUtf8.GetString(utf8);
        }
        catch (DecoderFallbackException e)
        {
            int bad = Math.Clamp(e.Index, 0, utf8.Length);
            string before = Encoding.UTF8.GetString(utf8[..bad]);
            (int line, int column) = Position(before, before.Length);
            throw new JsonParseException("the text is not valid UTF-8", line, column);
        }
        return new JsonParser(text).ParseDocument();
    }

    private JsonNode ParseDocument()
    {
        SkipSpace();
        if (_pos >= _s.Length)
            throw Error("there is no value");
        JsonNode root = ParseValue();
        SkipSpace();
        if (_pos < _s.Length)
            throw Error($"unexpected {Describe(_s[_pos])} after the value");
        return root;
    }

    private JsonNode ParseValue()
    {
        if (_pos >= _s.Length)
            throw Error("the text ends where a value was expected");
        char c = _s[_pos];
        switch (c)
        {
            case '{': return ParseObject();
            case '[': return ParseArray();
            case '"': return JsonNode.From(ParseString());
            case 't': ExpectWord("true"); return JsonNode.True;
            case 'f': ExpectWord("false"); return JsonNode.False;
            case 'n': ExpectWord("null"); return JsonNode.Null;
            default:
                if (c == '-' || char.IsAsciiDigit(c))
                    return ParseNumber();
                throw Error($"unexpected {Describe(c)} where a value was expected");
        }
    }

    private JsonNode ParseObject()
    {
        Enter();
        var node = JsonNode.NewObject();
        _pos++;
        SkipSpace();
        if (TryConsume('}'))
            return Leave(node);
        while (true)
        {
            if (_pos >= _s.Length || _s[_pos] != '"')
                throw Error(_pos >= _s.Length ? "the text ends inside an object" : $"expected a quoted key but found {Describe(_s[_pos])}");
            string key = ParseString();
            SkipSpace();
            if (!TryConsume(':'))
                throw Error("expected ':' after an object key");
            SkipSpace();
            node.SetParsedMember(key, ParseValue());
            SkipSpace();
            if (TryConsume('}'))
                return Leave(node);
            if (!TryConsume(','))
                throw Error(_pos >= _s.Length ? "the text ends inside an object" : $"expected ',' or '}}' but found {Describe(_s[_pos])}");
            SkipSpace();
            if (TryConsume('}'))
                return Leave(node); // one trailing comma is tolerated
        }
    }

    private JsonNode ParseArray()
    {
        Enter();
        var node = JsonNode.NewArray();
        _pos++;
        SkipSpace();
        if (TryConsume(']'))
            return Leave(node);
        while (true)
        {
            node.AddParsedItem(ParseValue());
            SkipSpace();
            if (TryConsume(']'))
                return Leave(node);
            if (!TryConsume(','))
                throw Error(_pos >= _s.Length ? "the text ends inside an array" : $"expected ',' or ']' but found {Describe(_s[_pos])}");
            SkipSpace();
            if (TryConsume(']'))
                return Leave(node); // one trailing comma is tolerated
        }
    }

    private string ParseString()
    {
        int start = ++_pos;
        // Fast path: most strings have no escapes and are cut straight out of the input.
        while (_pos < _s.Length)
        {
            char c = _s[_pos];
            if (c == '"')
                return Slice(start, _pos++ - start);
            if (c == '\\' || c < ' ')
                break;
            _pos++;
        }
        StringBuilder sb = _builder ??= new StringBuilder();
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
        if (_pool.Count < PoolCapacity)
            _pool.Add(text, text);
        return text;
    }

    private char ParseHex4()
    {
        int value = 0;
        for (int i = 0; i < 4; i++, _pos++)
        {
            int digit = _pos < _s.Length ? HexValue(_s[_pos]) : -1;
            if (digit < 0)
                throw Error("a \\u escape needs four hexadecimal digits");
            value = (value << 4) | digit;
        }
        // A lone surrogate is kept as it stands; the writer escapes it again.
        return (char)value;
    }

    private JsonNode ParseNumber()
    {
        int start = _pos;
        TryConsume('-');
        if (TryConsume('0'))
        {
            if (_pos < _s.Length && char.IsAsciiDigit(_s[_pos]))
                throw Error("a number may not have leading zeros");
        }
        else if (!SkipDigits())
        {
            throw Error("expected a digit");
        }
        if (TryConsume('.') && !SkipDigits())
            throw Error("expected a digit after the decimal point");
        if (_pos < _s.Length && (_s[_pos] == 'e' || _s[_pos] == 'E'))
        {
            _pos++;
            if (!TryConsume('+'))
                TryConsume('-');
            if (!SkipDigits())
                throw Error("expected a digit in the exponent");
        }
        return JsonNode.NumberFromLiteral(Slice(start, _pos - start));
    }

    private bool SkipDigits()
    {
        int start = _pos;
        while (_pos < _s.Length && char.IsAsciiDigit(_s[_pos]))
            _pos++;
        return _pos > start;
    }

    private void SkipSpace()
    {
        while (_pos < _s.Length)
        {
            char c = _s[_pos];
            if (c is ' ' or '\t' or '\n' or '\r')
            {
                _pos++;
            }
            else if (c == '/' && _pos + 1 < _s.Length && _s[_pos + 1] == '/')
            {
                while (_pos < _s.Length && _s[_pos] is not ('\n' or '\r'))
                    _pos++;
            }
            else if (c == '/' && _pos + 1 < _s.Length && _s[_pos + 1] == '*')
            {
                int end = _s.IndexOf("*/", _pos + 2, StringComparison.Ordinal);
                if (end < 0)
                    throw Error("a /* comment is never closed");
                _pos = end + 2;
            }
            else
            {
                return;
            }
        }
    }

    private void ExpectWord(string word)
    {
        if (string.CompareOrdinal(_s, _pos, word, 0, word.Length) != 0)
            throw Error($"unexpected {Describe(_s[_pos])} where a value was expected");
        _pos += word.Length;
    }

    private bool TryConsume(char c)
    {
        if (_pos < _s.Length && _s[_pos] == c)
        {
            _pos++;
            return true;
        }
        return false;
    }

    private void Enter()
    {
        if (++_depth > MaxDepth)
            throw Error($"values are nested deeper than {MaxDepth} levels");
    }

    private JsonNode Leave(JsonNode node)
    {
        _depth--;
        return node;
    }

    private static int HexValue(char c) => c switch
    {
        >= '0' and <= '9' => c - '0',
        >= 'a' and <= 'f' => c - 'a' + 10,
        >= 'A' and <= 'F' => c - 'A' + 10,
        _ => -1,
    };

    private static string Describe(char c) => c < ' ' || c == '\u007F' ? $"control character U+{(int)c:X4}" : $"'{c}'";

    private JsonParseException Error(string reason)
    {
        (int line, int column) = Position(_s, Math.Min(_pos, _s.Length));
        return new JsonParseException(reason, line, column);
    }

    private static (int Line, int Column) Position(string text, int offset)
    {
        int line = 1, lineStart = 0;
        for (int i = 0; i < offset; i++)
        {
            if (text[i] == '\n')
            {
                line++;
                lineStart = i + 1;
            }
        }
        return (line, offset - lineStart + 1);
    }
}
