using System.Diagnostics.CodeAnalysis;
using System.Globalization;

namespace Zorva.Engine.Json;

/// <summary>
/// A value of the lenient JSON tree: object, array, string, number, bool, null, or the shared missing node.
/// </summary>
/// <remarks>
/// Reading never throws: a key or index that is not there gives <see cref="Missing"/>, whose views give their
/// defaults, so chains like <c>node["user"]["ticket"]["total_count"].AsInt()</c> are safe on any input.
/// Only objects and arrays can be changed; the missing node and the other kinds are immutable.
/// </remarks>
public sealed partial class JsonNode
{
    // Objects with a few members are searched linearly; larger ones get an index on first lookup.
    private const int IndexThreshold = 8;

    private readonly string? _text;
    private readonly bool _bool;
    private readonly List<JsonNode>? _items;
    private readonly List<KeyValuePair<string, JsonNode>>? _members;
    private Dictionary<string, int>? _index;

    private JsonNode(JsonKind kind, string? text = null, bool value = false)
    {
        Kind = kind;
        _text = text;
        _bool = value;
        if (kind == JsonKind.Array)
            _items = [];
        else if (kind == JsonKind.Object)
            _members = [];
    }

    /// <summary>The shared node returned for keys and indexes that are not there.</summary>
    public static JsonNode Missing { get; } = new(JsonKind.Missing);

    /// <summary>The shared JSON null.</summary>
    public static JsonNode Null { get; } = new(JsonKind.Null);

    /// <summary>What this node holds.</summary>
    public JsonKind Kind { get; }

    /// <summary>True for the missing node.</summary>
    public bool IsMissing => Kind == JsonKind.Missing;

    /// <summary>True for the JSON literal null.</summary>
    public bool IsNull => Kind == JsonKind.Null;

    /// <summary>True for JSON null and for the missing node.</summary>
    public bool IsNullOrMissing => Kind is JsonKind.Null or JsonKind.Missing;

    /// <summary>True for an object.</summary>
    public bool IsObject => Kind == JsonKind.Object;

    /// <summary>True for an array.</summary>
    public bool IsArray => Kind == JsonKind.Array;

    /// <summary>True for a string.</summary>
    public bool IsString => Kind == JsonKind.String;

    /// <summary>True for a number.</summary>
    public bool IsNumber => Kind == JsonKind.Number;

    /// <summary>True for true or false.</summary>
    public bool IsBool => Kind == JsonKind.Bool;

    /// <summary>Items of an array or members of an object; 0 for every other kind.</summary>
    public int Count => _items?.Count ?? _members?.Count ?? 0;

    /// <summary>The value under <paramref name="key"/>, or <see cref="Missing"/>; setting adds or replaces a member.</summary>
    public JsonNode this[string key]
    {
        get => FindMember(key) is int i and >= 0 ? _members![i].Value : Missing;
        set => Set(key, value);
    }

    /// <summary>The item (or, for an object, the member value) at <paramref name="index"/>, or <see cref="Missing"/>.</summary>
    public JsonNode this[int index]
    {
        get
        {
            if (_items is not null)
                return (uint)index < (uint)_items.Count ? _items[index] : Missing;
            if (_members is not null)
                return (uint)index < (uint)_members.Count ? _members[index].Value : Missing;
            return Missing;
        }
    }

    /// <summary>The number's literal as it was read or written, or null for other kinds.</summary>
    public string? NumberLiteral => Kind == JsonKind.Number ? _text : null;

    /// <summary>Object keys in insertion order; empty for other kinds.</summary>
    public IEnumerable<string> Keys => _members?.Select(m => m.Key) ?? [];

    /// <summary>Object members in insertion order; empty for other kinds.</summary>
    public IEnumerable<KeyValuePair<string, JsonNode>> Members => _members ?? [];

    /// <summary>Array items, or object member values, in order; empty for other kinds.</summary>
    public IEnumerable<JsonNode> Items => _items ?? _members?.Select(m => m.Value) ?? [];

    /// <summary>True when this is an object that has <paramref name="key"/> (even with a null value).</summary>
    public bool HasKey(string key) => FindMember(key) >= 0;

    /// <summary>
    /// The text of a string; a number gives its literal and a bool "true" or "false"; other kinds give
    /// <paramref name="fallback"/>.
    /// </summary>
    public string AsString(string fallback = "") => Kind switch
    {
        JsonKind.String or JsonKind.Number => _text!,
        JsonKind.Bool => _bool ? "true" : "false",
        _ => fallback,
    };

    /// <summary>The value of a number, or of a string that holds one; otherwise <paramref name="fallback"/>.</summary>
    public double AsDouble(double fallback = 0) => TryGetDouble(out double value) ? value : fallback;

    /// <summary>As <see cref="AsDouble"/>, narrowed to single precision.</summary>
    public float AsFloat(float fallback = 0) => TryGetDouble(out double value) ? (float)value : fallback;

    /// <summary>
    /// The number (or numeric string) truncated toward zero, saturated at the range of long; otherwise
    /// <paramref name="fallback"/>.
    /// </summary>
    public long AsLong(long fallback = 0) => TryGetLong(out long value) ? value : fallback;

    /// <summary>As <see cref="AsLong"/>, saturated at the range of int.</summary>
    public int AsInt(int fallback = 0) =>
        TryGetLong(out long value) ? (int)Math.Clamp(value, int.MinValue, int.MaxValue) : fallback;

    /// <summary>The value of a bool, or of the string "true" / "false" (any case); otherwise <paramref name="fallback"/>.</summary>
    public bool AsBool(bool fallback = false)
    {
        if (Kind == JsonKind.Bool)
            return _bool;
        if (Kind == JsonKind.String)
        {
            if (string.Equals(_text, "true", StringComparison.OrdinalIgnoreCase))
                return true;
            if (string.Equals(_text, "false", StringComparison.OrdinalIgnoreCase))
                return false;
        }
        return fallback;
    }

    /// <summary>The value of a number or numeric string, when there is one.</summary>
    public bool TryGetDouble(out double value)
    {
        value = 0;
        if (Kind is not (JsonKind.Number or JsonKind.String))
            return false;
        return double.TryParse(_text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && !double.IsNaN(value);
    }

    /// <summary>The compact JSON text of this node (see <see cref="ToJson"/>).</summary>
    public override string ToString() => ToJson();

    /// <summary>Parses <paramref name="text"/> leniently; throws <see cref="JsonParseException"/> when it is not JSON.</summary>
    /// <remarks>Accepted beyond strict JSON: a leading byte-order mark, // and /* */ comments, and one trailing
    /// comma in an array or object. A key given twice keeps its first position and its last value.</remarks>
    public static JsonNode Parse(string text) => JsonParser.Parse(text);

    /// <summary>Parses UTF-8 bytes leniently (a leading byte-order mark is skipped); invalid UTF-8 is an error.</summary>
    public static JsonNode Parse(ReadOnlySpan<byte> utf8) => JsonParser.Parse(utf8);

    /// <summary>Parses <paramref name="text"/>, giving the error instead of throwing it.</summary>
    public static bool TryParse(string text, [NotNullWhen(true)] out JsonNode? node, [NotNullWhen(false)] out JsonParseException? error)
    {
        try
        {
            node = JsonParser.Parse(text);
            error = null;
            return true;
        }
        catch (JsonParseException e)
        {
            node = null;
            error = e;
            return false;
        }
    }

    private bool TryGetLong(out long value)
    {
        value = 0;
        if (Kind is not (JsonKind.Number or JsonKind.String))
            return false;
        // Integer literals are read exactly, beyond the 53 bits a double keeps.
        if (long.TryParse(_text, NumberStyles.AllowLeadingSign | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite,
                CultureInfo.InvariantCulture, out value))
            return true;
        if (!TryGetDouble(out double real))
            return false;
        value = real switch
        {
            >= 9.2233720368547758E18 => long.MaxValue,
            <= -9.2233720368547758E18 => long.MinValue,
            _ => (long)Math.Truncate(real),
        };
        return true;
    }

    private int FindMember(string key)
    {
        if (_members is null)
            return -1;
        if (_index is not null)
            return _index.TryGetValue(key, out int found) ? found : -1;
        if (_members.Count > IndexThreshold)
        {
            // Built aside and then published, so a reader on another thread never sees half an index.
            var index = new Dictionary<string, int>(_members.Count, StringComparer.Ordinal);
            for (int i = 0; i < _members.Count; i++)
                index[_members[i].Key] = i;
            _index = index;
            return index.TryGetValue(key, out int at) ? at : -1;
        }
        for (int i = 0; i < _members.Count; i++)
        {
            if (string.Equals(_members[i].Key, key, StringComparison.Ordinal))
                return i;
        }
        return -1;
    }
}
