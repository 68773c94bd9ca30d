namespace Zorva.Engine.Json;

/// <summary>Raised when text is not JSON that the lenient reader accepts.</summary>
public sealed class JsonParseException : FormatException
{
    /// <summary>Creates the error for a fault found at a 1-based line and column.</summary>
    public JsonParseException(string reason, int line, int column)
        : base($"Invalid JSON: {reason} at line {line}, column {column}.")
    {
        Reason = reason;
        Line = line;
        Column = column;
    }

    /// <summary>What is wrong, without the position.</summary>
    public string Reason { get; }

    /// <summary>1-based line of the fault.</summary>
    public int Line { get; }

    /// <summary>1-based column (in UTF-16 characters) of the fault.</summary>
    public int Column { get; }
}
