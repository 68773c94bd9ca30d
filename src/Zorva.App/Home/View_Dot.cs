/*
 * Shows one of two objects, On or Off; SetDisp looks them up on first use, and until objView is
 * set IsLit is false.
 */
using Zorva.Engine.Scene;

namespace Zorva.App.Home;

/// <summary>One page dot: lit or not.</summary>
public sealed class View_Dot : Component
{
    public GameObject? objNoview;
    public GameObject? objView;

    public bool IsLit => objView?.ActiveSelf == true;

    public void SetDisp(bool isView)
    {
        objNoview ??= GameObject.Find("Off");
        objView ??= GameObject.Find("On");
        objView?.SetActive(isView);
        objNoview?.SetActive(!isView);
    }
}
