namespace Zorva.App.Novel;

/// <summary>The app-wide fade canvas as the novel page uses it.</summary>
public interface INovelFadeCanvas
{
    /// <summary>Removes the cover at once: transparent and hidden.</summary>
    void ForceFadeIn();

    /// <summary>Fades the cover out, uncovering the page.</summary>
    void StartFadeIn();
}
