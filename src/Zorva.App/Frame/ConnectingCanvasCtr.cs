/*
 * Switches the three parts of the connecting overlay on and off independently of each other, and
 * hides them all on Awake so that nothing shows until a caller activates it.
 */
using Zorva.App.Api;
using Zorva.Engine.Scene;

namespace Zorva.App.Frame;

/// <summary>The connecting overlay: a veil over the screen ("Content") with a "creating" and a "connecting" card.</summary>
public sealed class ConnectingCanvasCtr : Component, IConnectingOverlay
{
    public GameObject? Content;
    public GameObject? Createing;
    public GameObject? Connecting;

    public void ActiveConect(bool active) => Content?.SetActive(active);

    public void ActiveCreateing(bool active) => Createing?.SetActive(active);

    public void ActiveConnecting(bool active) => Connecting?.SetActive(active);

    protected override void Awake()
    {
        // References set beforehand win; where the lookup finds nothing the field stays null and
        // its switch does nothing.
        Content ??= GameObject.Find("Content");
        Createing ??= GameObject.Find("Createing");
        Connecting ??= GameObject.Find("Connecting");
        ActiveConect(false);
        ActiveCreateing(false);
        ActiveConnecting(false);
    }
}
