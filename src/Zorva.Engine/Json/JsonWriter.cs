/*
 * Turns a JsonNode tree into text without whitespace. The public Write creates one StringBuilder,
 * and the private overload appends each node according to its Kind, calling itself for array items
 * and member values. Keys and string values both go through WriteString, which does the escaping.
 * The depth travels as an argument, so nothing is kept between calls.
 */
using System.Text;

namespace Zorva.Engine.Json;

/// <summary>Writes the compact JSON text of a tree.</summary>
internal static class JsonWriter
{
    // Built trees have no parse limit; this also stops a tree that contains itself.
    private const int MaxDepth = 4 * JsonParser.MaxDepth;

    public static string Write(JsonNode node)
    {
        var sb = new StringBuilder();
        Write(sb, node, 0);
        return sb.ToString();
    }

    private static void Write(StringBuilder sb, JsonNode node, int depth)
    {
        // The root is depth 0, so 2048 is still written and 2049 throws. Without the limit a tree
        // containing itself would overflow the stack, which .NET code cannot catch.
        if (depth > MaxDepth)
            throw new InvalidOperationException($"The JSON tree is nested deeper than {MaxDepth} levels (or contains itself).");
        switch (node.Kind)
        {
            // A missing node still writes a value, because leaving it out after a comma or colon
            // would break the JSON.
            case JsonKind.Missing:
            case JsonKind.Null:
                sb.Append("null");
                break;
            case JsonKind.Bool:
                sb.Append(node.BoolValue ? "true" : "false");
                break;
            case JsonKind.Number:
                // Appended as it stands, with no number formatting here.
                sb.Append(node.NumberLiteral);
                break;
            case JsonKind.String:
                WriteString(sb, node.AsString());
                break;
            case JsonKind.Array:
                sb.Append('[');
                List<JsonNode> items = node.ItemList!;
                for (int i = 0; i < items.Count; i++)
                {
                    if (i > 0)
                        sb.Append(',');
                    Write(sb, items[i], depth + 1);
                }
                sb.Append(']');
                break;
            case JsonKind.Object:
                sb.Append('{');
                List<KeyValuePair<string, JsonNode>> members = node.MemberList!;
                for (int i = 0; i < members.Count; i++)
                {
                    if (i > 0)
                        sb.Append(',');
                    WriteString(sb, members[i].Key);
                    sb.Append(':');
                    Write(sb, members[i].Value, depth + 1);
                }
                sb.Append('}');
                break;
        }
    }

    /// <summary>
    /// Escapes quotes, backslashes, control characters below U+0020 and lone surrogates; '/' and
    /// other non-ASCII text pass through unchanged.
    /// </summary>
    private static void WriteString(StringBuilder sb, string text)
    {
        sb.Append('"');
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            switch (c)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case '\b': sb.Append("\\b"); break;
                case '\f': sb.Append("\\f"); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                default:
                    if (c < ' ' || IsLoneSurrogate(text, i))
                        sb.Append("\\u").Append(((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture));
                    else
                        sb.Append(c);
                    break;
            }
        }
        sb.Append('"');
    }

    // A lone surrogate cannot be encoded as UTF-8, so it is kept as an escape.
    private static bool IsLoneSurrogate(string text, int i)
    {
        char c = text[i];
        // A high surrogate needs a low one right after it, and a low one needs a high one right
        // before it. For D83D DE00 both halves pass as a pair; D83D before 'a' or at the end is
        // lone.
        if (char.IsHighSurrogate(c))
            return i + 1 >= text.Length || !char.IsLowSurrogate(text[i + 1]);
        if (char.IsLowSurrogate(c))
            return i == 0 || !char.IsHighSurrogate(text[i - 1]);
        return false;
    }
}
