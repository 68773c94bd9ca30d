namespace Zorva.App.Home;

/// <summary>A page that pages with a <see cref="ContentScrollRectCtr"/> and hears where it came to rest.</summary>
public interface IContentPageOwner
{
    /// <summary>The view started moving to <paramref name="page"/> (0, −1, −2, …).</summary>
    void OnPageMoving(int page);

    /// <summary>The view came to rest on <paramref name="page"/>.</summary>
    void OnPageSettled(int page);
}
