namespace Zorva.Engine.UI.Typography;

/// <summary>What happens to text that does not fit its box.</summary>
public enum TextOverflow
{
    /// <summary>Everything is laid out, even outside the box.</summary>
    Overflow,
    /// <summary>Lines below the box are dropped (the first line always stays).</summary>
    Truncate,
    /// <summary>Like truncate, and the last kept line (or a too-wide line) ends with "...".</summary>
    Ellipsis,
}
