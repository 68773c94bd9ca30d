/*
 * Slides the menu sideways between a closed and an open position, one step per frame, using one
 * routine for each direction. MenuCtr toggles it, and Play holds the wanted state from the moment
 * a slide begins, not when it ends. Close is the common way out: the toggle, Escape and the
 * shortcuts all go through it. The shortcuts then hand over to the main or sub canvas, which Start
 * looks up.
 */
using System.Numerics;
using Zorva.App.State;
using Zorva.Engine.Routines;
using Zorva.Engine.Scene;
using Zorva.Engine.UI;

namespace Zorva.App.Frame;

/// <summary>The slide-in menu bar with shortcuts to the pages; a tap beside it closes it.</summary>
public sealed class MenubarCanvasCtr : Component
{
    // Below the header, so that the open menu leaves its own button in view (a tap on it, beside the menu, closes it).
    public static readonly Vector2 OpenPosition = new(392, -150);
    public static readonly Vector2 ClosedPosition = new(-10, -150);
    /// <summary>
    /// Must stay below OpenPosition.X, or a menu resting at its open position would still count as
    /// not fully open.
    /// </summary>
    public const float OpenWhileAtMost = 387.5f;

    /// <summary>How far the menu moves per frame, in design units.</summary>
    public float SlideStep = 24;

    public MainCanvasCtr? Main_Canvas_Ctr;
    public SubCanvasCtr? Sub_Canvas_Ctr;
    public GameObject? MenuBar;
    public Image? CloseTouchImg;
    public RectTransform? MenuRectTrans;
    public bool Play;
    public string? Lang;

    private Routine? _slideIn;
    private Routine? _slideOut;

    public void MenuCtr()
    {
        // Captions are refreshed here only when the language differs from the one seen at the last
        // toggle.
        if (Lang != GameData.User_Lang)
        {
            RefreshTexts();
            Lang = GameData.User_Lang;
        }
        if (Play)
        {
            Close();
            return;
        }
        Play = true;
        // A closing slide still under way would pull against the opening one, so it is stopped
        // first; the menu then opens from wherever it stands.
        StopRoutine(_slideOut);
        _slideOut = null;
        _slideIn = StartRoutine(SlideIn());
    }

    public void ClearMenuBar() => Close();

    // Escape closes the open menu, as a tap beside it does.
    protected override void Update()
    {
        if (Play && Host.Input.IsKeyPressed(Zorva.Engine.Input.Key.Escape))
            Close();
    }

    public void OnClickNewsBtn() => OpenPage(MainCanvasCtr.MainPage.News);

    public void OnClickPresentBtn() => OpenPage(MainCanvasCtr.MainPage.Present);

    public void OnClickSettingBtn() => OpenPage(MainCanvasCtr.MainPage.Setting);

    public void OnClickHelpBtn() => OpenPage(MainCanvasCtr.MainPage.Help_text);

    public void OnClickItemBtn() => OpenPage(MainCanvasCtr.MainPage.Item);

    public void OnClickAlbumBtn()
    {
        Close();
        Sub_Canvas_Ctr?.CallSubCanvasPrefab(SubCanvasCtr.SubPopup.CharaAlbum);
    }

    protected override void Awake()
    {
        MenuBar ??= GameObject.Find("MenuBar") ?? GameObject;
        MenuRectTrans ??= MenuBar.Find("MenuPop")?.Transform;
        CloseTouchImg ??= MenuBar.Find("CloseTouch")?.GetComponent<Image>();
        CloseTouchImg?.GameObject.SetActive(false);
        if (MenuRectTrans is not null)
            MenuRectTrans.AnchoredPosition = ClosedPosition;
    }

    protected override void Start()
    {
        Main_Canvas_Ctr ??= Host.Scenes.Find(ScenePaths.MainCanvas)?.GetComponent<MainCanvasCtr>();
        Sub_Canvas_Ctr ??= Host.Scenes.Find(ScenePaths.SubCanvas)?.GetComponent<SubCanvasCtr>();
        RefreshTexts();
    }

    private void Close()
    {
        Play = false;
        CloseTouchImg?.GameObject.SetActive(false);
        StopRoutine(_slideIn);
        _slideIn = null;
        _slideOut = StartRoutine(SlideOut());
    }

    /// <summary>
    /// Without a fade the main canvas creates the page within this call, while the menu is still
    /// sliding out over the following frames.
    /// </summary>
    private void OpenPage(MainCanvasCtr.MainPage page)
    {
        Close();
        Main_Canvas_Ctr?.CallMainCanvasPrefab(page, false, false, FadeCanvasCtr.Popup.None);
    }

    private IEnumerator<Wait> SlideIn()
    {
        // From -10 in steps of 24, the 17th step reaches 398 and ends the loop; the assignment
        // after it pulls the menu back to 392.
        while (MenuRectTrans is not null && MenuRectTrans.AnchoredPosition.X <= OpenWhileAtMost)
        {
            MenuRectTrans.AnchoredPosition += new Vector2(SlideStep, 0);
            yield return Wait.NextFrame;
        }
        if (MenuRectTrans is not null)
            MenuRectTrans.AnchoredPosition = OpenPosition;
        // The touch area beside the menu becomes active only once the slide is over; until then
        // Escape or the toggle can close it.
        CloseTouchImg?.GameObject.SetActive(true);
        _slideIn = null;
    }

    private IEnumerator<Wait> SlideOut()
    {
        // From 392, 17 steps lead to -16, which is then set to -10. A menu already closed skips
        // the loop.
        while (MenuRectTrans is not null && MenuRectTrans.AnchoredPosition.X > ClosedPosition.X)
        {
            MenuRectTrans.AnchoredPosition -= new Vector2(SlideStep, 0);
            yield return Wait.NextFrame;
        }
        if (MenuRectTrans is not null)
            MenuRectTrans.AnchoredPosition = ClosedPosition;
        _slideOut = null;
    }

    private void RefreshTexts()
    {
        if (MenuRectTrans?.GameObject.Find("BtnsPopup/Content") is not { } content)
            return;
        for (int i = 0; i < content.ChildCount; i++)
            content.GetChild(i).Find("Text")?.GetComponent<MenuLabel>()?.Refresh();
    }
}
