using Zorva.Engine.Platform;
using RL = Raylib_cs.Raylib;

namespace Zorva.Engine.Raylib.Window;

/// <summary>The desktop's clipboard through the window system; the window must be open.</summary>
public sealed class RaylibClipboard : IClipboard
{
    /// <inheritdoc/>
    public string GetText() => RL.GetClipboardText_() ?? string.Empty;

    /// <inheritdoc/>
    public void SetText(string text) => RL.SetClipboardText(text ?? string.Empty);
}
