namespace Zorva.Engine.Sdk;

/// <summary>What a rewarded video shows while it plays.</summary>
internal interface IVideoScreen
{
    /// <summary>Raised when the viewer taps the close button.</summary>
    event Action? CloseTapped;

    void Open(string placement);

    void ShowRemaining(int seconds);

    void ShowFinished();

    void Close();
}
