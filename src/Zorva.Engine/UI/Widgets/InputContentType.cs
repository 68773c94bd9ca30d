namespace Zorva.Engine.UI.Widgets;

/// <summary>What an input field accepts and how it shows it.</summary>
public enum InputContentType
{
    /// <summary>Any text, shown as typed.</summary>
    Standard,
    /// <summary>Any text, shown as one mask character per character.</summary>
    Password,
    /// <summary>Digits only (and a leading minus sign).</summary>
    IntegerNumber,
    /// <summary>Text without spaces, shown as typed.</summary>
    EmailAddress,
}
