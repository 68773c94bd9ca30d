using Zorva.Engine.UI;

namespace Zorva.Gallery.Pages;

/// <summary>The places on the story media page that the loader fills.</summary>
internal sealed class StoryMediaSlots
{
    public List<RawImage> Banners { get; } = [];
    public List<RawImage> Stills { get; } = [];
    public List<Text> StillCaptions { get; } = [];
    public List<RawImage> Badges { get; } = [];
    public List<Text> BadgeCaptions { get; } = [];
    public Text? Status { get; set; }
}
