namespace Zorva.Server.Content;

/// <summary>Where a pack's media files come from.</summary>
internal enum MediaSource
{
    /// <summary>The pack's own "media" folder.</summary>
    Folder,

    /// <summary>The demo media generator's output folder, produced at start.</summary>
    Generated,
}
