/*
 * Turns JSON text or UTF-8 bytes into a JsonNode tree in one forward pass. Both Parse overloads
 * create a new parser and run ParseDocument, which reads a single value and refuses anything but
 * whitespace and comments after it. ParseValue picks the reading method from the first character,
 * and ParseObject and ParseArray call back into it for their contents. The methods share the
 * cursor _pos, and a reader starts with it on the first character of its token and leaves it just
 * past the last. Faults go through Error, which derives line and column from _pos.
 */
using System.Text;

namespace Zorva.Engine.Json;

/// <summary>Recursive-descent reader for the lenient JSON dialect (see <see cref="JsonNode.Parse(string)"/>).</summary>
internal sealed partial class JsonParser
{
    /// <summary>Deeper input is refused so that hostile nesting cannot exhaust the stack.</summary>
    public const int MaxDepth = 512;

    /// <summary>
    /// Throws on malformed bytes, where Encoding.UTF8 would put in replacement characters; Parse
    /// relies on the exception to locate the fault.
    /// </summary>
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    // Keys and short values repeat across the rows of a script; each distinct one is allocated once per parse.
    private const int PooledLength = 32, PoolCapacity = 4096;

    private readonly string _s;
    private readonly Dictionary<string, string> _pool = new(StringComparer.Ordinal);
    /// <summary>
    /// A view of _pool that is searched by span, so a repeated string is found without allocating
    /// it first.
    /// </summary>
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
        // SkipSpace does not treat a byte order mark as whitespace, so without this step it would
        // be refused as an unexpected character.
        if (text.Length > 0 && text[0] == '\uFEFF')
            parser._pos = 1;
        return parser.ParseDocument();
    }

    public static JsonNode Parse(ReadOnlySpan<byte> utf8)
    {
        // The mark is cut off before decoding because GetString would keep it as U+FEFF, which
        // this overload does not skip later.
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
            // Decoding just the bytes before the bad one makes the column count UTF-16 characters,
            // as in the other errors, and not bytes.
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
        // Catches leftovers such as the 2 in "1 2".
        if (_pos < _s.Length)
            throw Error($"unexpected {Describe(_s[_pos])} after the value");
        return root;
    }

    /// <summary>
    /// Does not skip leading whitespace; callers run SkipSpace first.
    /// </summary>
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

    /// <summary>
    /// Expects _pos on the opening brace. Every successful return goes through Leave to balance
    /// Enter; a throw leaves _depth raised, which does no harm because the parser is dropped with
    /// the failed parse.
    /// </summary>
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
            // Reached after '{' or after a comma, where a key must follow. That is why "{,}" and a
            // doubled comma are refused although one trailing comma is not.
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
            // After "[" or a comma a value must follow, so "[,]" fails inside ParseValue while
            // "[1,]" returns at the check below the comma.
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

    /// <summary>
    /// Checks the grammar but does not convert: the node receives the literal's own text. For
    /// "-0.5e+3" it takes the sign, the single zero, the fraction, then the exponent with its sign.
    /// </summary>
    private JsonNode ParseNumber()
    {
        int start = _pos;
        TryConsume('-');
        if (TryConsume('0'))
        {
            // A zero may only stand alone before '.', an exponent or the end of the number: "0.5"
            // passes, "01" does not.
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
            // Takes at most one sign, so "1e+-2" fails at the digit check.
            if (!TryConsume('+'))
                TryConsume('-');
            if (!SkipDigits())
                throw Error("expected a digit in the exponent");
        }
        return JsonNode.NumberFromLiteral(Slice(start, _pos - start));
    }

    /// <summary>
    /// Returns false if there was no digit at all, which is how ParseNumber enforces at least one
    /// digit in each part.
    /// </summary>
    private bool SkipDigits()
    {
        int start = _pos;
        while (_pos < _s.Length && char.IsAsciiDigit(_s[_pos]))
            _pos++;
        return _pos > start;
    }

    private void SkipSpace()
    {
        // Loops because whitespace and comments may follow one another in any order.
        while (_pos < _s.Length)
        {
            char c = _s[_pos];
            if (c is ' ' or '\t' or '\n' or '\r')
            {
                _pos++;
            }
            else if (c == '/' && _pos + 1 < _s.Length && _s[_pos + 1] == '/')
            {
                // Stops on the line break, which the next round consumes as whitespace.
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
        // The comparison copes with input shorter than the word, so "tru" is reported as a fault
        // and does not read past the end. The caller has already matched the first letter, so
        // _s[_pos] exists for the message. Letters after the word, as in "truex", are left for the
        // caller to refuse.
        if (string.CompareOrdinal(_s, _pos, word, 0, word.Length) != 0)
            throw Error($"unexpected {Describe(_s[_pos])} where a value was expected");
        _pos += word.Length;
    }

    /// <summary>
    /// Returns false at the end of input, so callers need no bounds check of their own.
    /// </summary>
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
        // The outermost container is level 1, so level 512 is accepted and level 513 throws.
        if (++_depth > MaxDepth)
            throw Error($"values are nested deeper than {MaxDepth} levels");
    }

    private JsonNode Leave(JsonNode node)
    {
        _depth--;
        return node;
    }

    private static string Describe(char c) => c < ' ' || c == '\u007F' ? $"control character U+{(int)c:X4}" : $"'{c}'";

    /// <summary>
    /// Returns the exception for the caller to throw, so the compiler sees that the path ends
    /// there.
    /// </summary>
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
