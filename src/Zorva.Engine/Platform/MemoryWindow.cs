using Zorva.Engine.Media;

namespace Zorva.Engine.Platform;

/// <summary>The window of a host without one: it keeps what it is told, and has no screen to capture.</summary>
public sealed class MemoryWindow : IAppWindow
{
    /// <summary>A window of <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    public MemoryWindow(int width = 750, int height = 1334) => Size = (width, height);

    /// <inheritdoc />
    public bool FullScreen { get; set; }

    /// <inheritdoc />
    public (int Width, int Height) Size { get; set; }

    /// <inheritdoc />
    public Texture? SidePicture { get; set; }

    /// <inheritdoc/>
    public bool DrawBeyondDesign { get; set; }

    /// <inheritdoc />
    public void CaptureScreen(string path, Action<string?> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        done("this host shows no window to capture");
    }
}
