namespace Zorva.Engine.Json;

/// <summary>What a <see cref="JsonNode"/> holds.</summary>
public enum JsonKind
{
    /// <summary>No value: the answer to a key or index that is not there.</summary>
    Missing,

    /// <summary>The JSON literal null.</summary>
    Null,

    /// <summary>true or false.</summary>
    Bool,

    /// <summary>A number, kept as its literal text.</summary>
    Number,

    /// <summary>A string.</summary>
    String,

    /// <summary>An ordered list of values.</summary>
    Array,

    /// <summary>Named values, in insertion order.</summary>
    Object,
}
