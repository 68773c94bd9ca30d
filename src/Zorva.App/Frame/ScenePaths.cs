/*
 * Builds the scene paths from one root constant, so that lookups through Scenes.Find share a
 * single spelling. The parts must equal the node names given when the scene is built: a mismatch
 * still compiles and only shows at run time as an object that is not found.
 */
namespace Zorva.App.Frame;

/// <summary>Where the main view's canvases and the pages other parts look for sit in the scene graph.</summary>
public static class ScenePaths
{
    public const string Root = "Canvas";
    public const string MainCanvas = Root + "/MainCanvas";
    public const string SubCanvas = Root + "/SubCanvas";
    public const string HeaderCanvas = Root + "/HeaderCanvas";
    public const string FooterCanvas = Root + "/FooterCanvas";
    public const string MenubarCanvas = Root + "/MenubarCanvas";
    public const string MessageCanvas = Root + "/MessageCanvas";
    public const string CommonCanvas = Root + "/CommonCanvas";
    public const string ConnectingCanvas = Root + "/ConnectingCanvas";
    public const string FadeCanvas = Root + "/FadeCanvas";
    public const string RewardAdsMng = Root + "/RewardAdsMng";
    public const string PresentPage = MainCanvas + "/Present";

    public const string NovelPage = MainCanvas + "/NovelPage";
    public const string HomeScrollView = MainCanvas + "/Home/Scroll";
    public const string ItemPage = MainCanvas + "/Item";
    /// <summary>
    /// MessageCanvasCtr looks up the same Popup and Window/TitleText names below its own object, so
    /// a rename has to reach both places.
    /// </summary>
    public const string MessagePopup = MessageCanvas + "/Popup";
    public const string MessageTitle = MessagePopup + "/Window/TitleText";
}
