using Raylib_cs;
using Zorva.Engine.Media;
using Zorva.Engine.Platform;
using RL = Raylib_cs.Raylib;

namespace Zorva.Engine.Raylib.Window;

/// <summary>The desktop window: borderless full screen, its size, the side picture and captures of the next frame.</summary>
public sealed class RaylibWindow : IAppWindow
{
    private readonly Queue<(string Path, Action<string?> Done)> _captures = new();

    /// <inheritdoc/>
    public bool FullScreen
    {
        get => RL.IsWindowState(ConfigFlags.BorderlessWindowMode);
        set
        {
            if (value != FullScreen)
                RL.ToggleBorderlessWindowed();
        }
    }

    /// <inheritdoc/>
    public (int Width, int Height) Size => (RL.GetScreenWidth(), RL.GetScreenHeight());

    /// <inheritdoc/>
    public Texture? SidePicture { get; set; }

    /// <inheritdoc/>
    public bool DrawBeyondDesign { get; set; }

    /// <summary>Whether a capture waits for the next frame.</summary>
    public bool CapturePending => _captures.Count > 0;

    /// <inheritdoc/>
    public void CaptureScreen(string path, Action<string?> done)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(done);
        _captures.Enqueue((path, done));
    }

    // Called with the frame drawn and not yet shown: every waiting capture gets this picture.
    internal void TakeCaptures()
    {
        if (_captures.Count == 0)
            return;
        Rlgl.DrawRenderBatchActive();
        var image = RL.LoadImageFromScreen();
        try
        {
            while (_captures.TryDequeue(out var capture))
            {
                string? problem = null;
                try
                {
                    Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(capture.Path))!);
                    if (!RL.ExportImage(image, capture.Path))
                        problem = $"cannot write {capture.Path}";
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
                {
                    problem = e.Message;
                }
                capture.Done(problem);
            }
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }
}
