namespace Zorva.Engine.Platform;

/// <summary>A clipboard that lives in memory: the default until a desktop host supplies the system's.</summary>
public sealed class MemoryClipboard : IClipboard
{
    private string _text = string.Empty;

    /// <inheritdoc />
    public string GetText() => _text;

    /// <inheritdoc />
    public void SetText(string text) => _text = text ?? string.Empty;
}
