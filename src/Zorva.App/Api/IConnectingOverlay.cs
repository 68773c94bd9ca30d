namespace Zorva.App.Api;

/// <summary>The connecting overlay at "Canvas/ConnectingCanvas" with its three elements.</summary>
public interface IConnectingOverlay
{
    void ActiveConect(bool active);

    void ActiveCreateing(bool active);

    void ActiveConnecting(bool active);
}
