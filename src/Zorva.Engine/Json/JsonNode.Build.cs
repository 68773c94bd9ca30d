using System.Globalization;

namespace Zorva.Engine.Json;

public sealed partial class JsonNode
{
    /// <summary>The shared true node.</summary>
    public static JsonNode True { get; } = new(JsonKind.Bool, value: true);

    /// <summary>The shared false node.</summary>
    public static JsonNode False { get; } = new(JsonKind.Bool, value: false);

    /// <summary>A new, empty object.</summary>
    public static JsonNode NewObject() => new(JsonKind.Object);

    /// <summary>A new, empty array.</summary>
    public static JsonNode NewArray() => new(JsonKind.Array);

    /// <summary>A string node; null gives <see cref="Null"/>.</summary>
    public static JsonNode From(string? text) => text is null ? Null : new(JsonKind.String, text);

    /// <summary>A bool node.</summary>
    public static JsonNode From(bool value) => value ? True : False;

    /// <summary>A number node for an integer.</summary>
    public static JsonNode From(long value) => new(JsonKind.Number, value.ToString(CultureInfo.InvariantCulture));

    /// <summary>A number node for a finite real (written in its shortest round-trip form).</summary>
    public static JsonNode From(double value)
    {
        if (!double.IsFinite(value))
            throw new ArgumentOutOfRangeException(nameof(value), value, "JSON has no literal for NaN or infinity.");
        return new(JsonKind.Number, value.ToString("R", CultureInfo.InvariantCulture));
    }

    /// <summary>Wraps a string.</summary>
    public static implicit operator JsonNode(string? text) => From(text);

    /// <summary>Wraps a bool.</summary>
    public static implicit operator JsonNode(bool value) => From(value);

    /// <summary>Wraps an int.</summary>
    public static implicit operator JsonNode(int value) => From((long)value);

    /// <summary>Wraps a long.</summary>
    public static implicit operator JsonNode(long value) => From(value);

    /// <summary>Wraps a double.</summary>
    public static implicit operator JsonNode(double value) => From(value);

    /// <summary>Adds <paramref name="key"/> at the end, or replaces its value in place; returns this object.</summary>
    public JsonNode Set(string key, JsonNode? value)
    {
        ArgumentNullException.ThrowIfNull(key);
        List<KeyValuePair<string, JsonNode>> members = _members ?? throw NotA("an object", "set a member");
        JsonNode stored = value is null || value.IsMissing ? Null : value;
        int at = FindMember(key);
        if (at >= 0)
        {
            members[at] = new(key, stored);
        }
        else
        {
            members.Add(new(key, stored));
            _index?.Add(key, members.Count - 1);
        }
        return this;
    }

    /// <summary>Removes <paramref name="key"/> from this object; true when it was there.</summary>
    public bool Remove(string key)
    {
        int at = FindMember(key);
        if (at < 0)
            return false;
        _members!.RemoveAt(at);
        _index = null;
        return true;
    }

    /// <summary>Appends an item to this array; returns this array.</summary>
    public JsonNode Add(JsonNode? value)
    {
        List<JsonNode> items = _items ?? throw NotA("an array", "add an item");
        items.Add(value is null || value.IsMissing ? Null : value);
        return this;
    }

    /// <summary>Removes the item at <paramref name="index"/> from this array; true when there was one.</summary>
    public bool RemoveAt(int index)
    {
        if (_items is null || (uint)index >= (uint)_items.Count)
            return false;
        _items.RemoveAt(index);
        return true;
    }

    /// <summary>The compact JSON text: no spaces or line breaks, object keys in insertion order.</summary>
    public string ToJson() => JsonWriter.Write(this);

    internal static JsonNode NumberFromLiteral(string literal) => new(JsonKind.Number, literal);

    internal void AddParsedItem(JsonNode value) => _items!.Add(value);

    internal void SetParsedMember(string key, JsonNode value) => Set(key, value);

    internal bool BoolValue => _bool;

    internal List<JsonNode>? ItemList => _items;

    internal List<KeyValuePair<string, JsonNode>>? MemberList => _members;

    private InvalidOperationException NotA(string what, string action) =>
        new($"Cannot {action}: this JSON node is {(IsMissing ? "the missing node" : Kind.ToString().ToLowerInvariant())}, not {what}.");
}
