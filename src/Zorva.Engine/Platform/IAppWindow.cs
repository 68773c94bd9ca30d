using Zorva.Engine.Media;

namespace Zorva.Engine.Platform;

/// <summary>The window the app is shown in: full screen or not, its shape, a capture of what it shows.</summary>
public interface IAppWindow
{
    /// <summary>Whether the window fills the screen; setting it switches at once.</summary>
    bool FullScreen { get; set; }

    /// <summary>The window's size in pixels.</summary>
    (int Width, int Height) Size { get; }

    /// <summary>
    /// A picture drawn, covering the window, where the window is wider or taller than the design (instead of plain bars),
    /// or null for plain bars. The host draws it as it is: blurring and dimming are the caller's.
    /// </summary>
    Texture? SidePicture { get; set; }

    /// <summary>
    /// Whether drawing may go past the design's edges into the rest of the window (a text window spread across a wide
    /// window); off, the design's area clips everything, as usual.
    /// </summary>
    bool DrawBeyondDesign { get; set; }

    /// <summary>Saves the next frame shown as a PNG at <paramref name="path"/>; <paramref name="done"/> hears null or why it failed.</summary>
    void CaptureScreen(string path, Action<string?> done);
}
