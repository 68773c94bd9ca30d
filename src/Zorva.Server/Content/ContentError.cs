namespace Zorva.Server.Content;

/// <summary>A problem found while loading a pack.</summary>
/// <param name="File">The file, relative to the pack folder.</param>
/// <param name="Row">Script row index (the served line number), when the problem is in a script row.</param>
/// <param name="Line">1-based line of the source file, when known.</param>
/// <param name="Message">What is wrong.</param>
internal sealed record ContentError(string File, int? Row, int? Line, string Message)
{
    public override string ToString()
    {
        string where = (Row, Line) switch
        {
            (int row, int line) => $" row {row} (line {line})",
            (int row, null) => $" row {row}",
            (null, int line) => $" line {line}",
            _ => "",
        };
        return $"{File}{where}: {Message}";
    }
}
