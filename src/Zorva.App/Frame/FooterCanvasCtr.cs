/*
 * Drives the tab bar: a click handler first moves the selection through Change_Page, which also
 * asks the server for the user's status, and then has the main canvas open the page. The status
 * answer reaches CallBackUserStatus, which stores the counts in MenuCtr's static badge values and
 * sets the marks from them. AdsUpdate raises the same present count between answers. Awake has to
 * find the buttons and hook their clicks, and Start looks up the main canvas they act on.
 */
using System.Globalization;
using Zorva.App.Api;
using Zorva.App.Menu;
using Zorva.App.State;
using Zorva.Engine.Json;
using Zorva.Engine.Net;
using Zorva.Engine.Scene;
using Zorva.Engine.UI.Widgets;

namespace Zorva.App.Frame;

/// <summary>The footer bar: home, news and menu tabs, with new-marks from the user's status.</summary>
public sealed class FooterCanvasCtr : Component
{
    public enum NowPage
    {
        None = 0,
        Home = 1,
        Notification = 2,
        Menu = 3,
    }

    public MainCanvasCtr? ctrMainCanvas;
    public HeaderCanvasCtr? Ctr_Header;
    public Button? btnHome;
    public Button? btnNotification;
    public Button? btnMenu;
    public GameObject? objNotification_Menu;
    public GameObject? objNotification_Notification;

    public NowPage Current { get; private set; } = NowPage.None;

    public void Change_Page(NowPage page)
    {
        Get_MenuBadge();
        Current = page;
        // The words may have arrived since the bar was built.
        foreach (var label in GameObject.GetComponentsInChildren<MenuLabel>())
            label.Refresh();
        // The button of the current page is disabled, so its tab cannot be clicked again while it
        // is shown; None leaves all three enabled.
        SetInteractable(btnHome, page != NowPage.Home);
        SetInteractable(btnNotification, page != NowPage.Notification);
        SetInteractable(btnMenu, page != NowPage.Menu);
    }

    public void Active_Footer(bool flg)
    {
        // Switches the first child and leaves this object itself as it is; without children
        // nothing happens.
        if (GameObject.ChildCount > 0)
            GameObject.GetChild(0).SetActive(flg);
    }

    public void OnClick_HomeBtn()
    {
        Change_Page(NowPage.Home);
        ctrMainCanvas?.ActiveHome(true);
    }

    public void OnClick_NotificationBtn()
    {
        Change_Page(NowPage.Notification);
        ctrMainCanvas?.CallMainCanvasPrefab(MainCanvasCtr.MainPage.News, false, false, FadeCanvasCtr.Popup.None);
    }

    public void OnClick_MenuBtn()
    {
        Change_Page(NowPage.Menu);
        ctrMainCanvas?.CallMainCanvasPrefab(MainCanvasCtr.MainPage.Menu, false, false, FadeCanvasCtr.Popup.None);
    }

    public void Get_MenuBadge()
    {
        // The badges belong to a signed-in user; before that there is nobody to ask about.
        if (string.IsNullOrEmpty(GameData.Access_Token) || GameData.Host is null)
            return;
        var request = ServerRequestCtr.Create(Host, "User_Status_API");
        request.ApiCallback.Add(CallBackUserStatus);
        request.SetServerRequest(ServerRequestCtr.RequestType.Get, ServerRequestCtr.Api.users_self_status, new WebForm(),
            GameData.Access_Token, "", false, ServerRequestCtr.ConnectingType.Connect);
    }

    public void CallBackUserStatus(ServerRequestCtr.Api api, JsonNode? json)
    {
        // Without an answer the counts and marks keep their last state.
        if (json is null)
            return;
        var user = json["data"]["user"];
        bool menuDue = false;
        int presents = GameData.CountOf(user["presentCount"]);
        MenuCtr.Badge_Present = presents;
        menuDue |= presents != 0;
        int posts = GameData.CountOf(user["postCount"]);
        MenuCtr.Badge_News = posts;
        objNotification_Notification?.SetActive(posts != 0);
        // An available ad counts as one more present: with presentCount 0 the badge reads 1 and
        // the menu mark shows, with 2 it reads 3.
        if (GameData.statusAds == GameData.StatusAds.Possible)
        {
            MenuCtr.Badge_Present++;
            menuDue = true;
        }
        objNotification_Menu?.SetActive(menuDue);
        SetBadgeCount(objNotification_Menu, MenuCtr.Badge_Present);
        SetBadgeCount(objNotification_Notification, MenuCtr.Badge_News);
    }

    public void AdsUpdate()
    {
        if (GameData.statusAds != GameData.StatusAds.Possible)
            return;
        // Counts the ad without waiting for a new status. The next answer sets the count from
        // presentCount again before adding the ad, so this increment is not carried into it.
        MenuCtr.Badge_Present++;
        objNotification_Menu?.SetActive(true);
        SetBadgeCount(objNotification_Menu, MenuCtr.Badge_Present);
    }

    protected override void Awake()
    {
        btnHome ??= GameObject.Find("Bar/HomeBtn")?.GetComponent<Button>();
        btnNotification ??= GameObject.Find("Bar/NotificationBtn")?.GetComponent<Button>();
        btnMenu ??= GameObject.Find("Bar/MenuBtn")?.GetComponent<Button>();
        objNotification_Menu ??= GameObject.Find("Bar/MenuBtn/Badge");
        objNotification_Notification ??= GameObject.Find("Bar/NotificationBtn/Badge");
        // Both marks start hidden and stay so until a status answer or an available ad turns them
        // on.
        objNotification_Menu?.SetActive(false);
        objNotification_Notification?.SetActive(false);
        btnHome?.OnClick.AddListener(OnClick_HomeBtn);
        btnNotification?.OnClick.AddListener(OnClick_NotificationBtn);
        btnMenu?.OnClick.AddListener(OnClick_MenuBtn);
    }

    protected override void Start()
    {
        ctrMainCanvas ??= Host.Scenes.Find(ScenePaths.MainCanvas)?.GetComponent<MainCanvasCtr>();
        Ctr_Header ??= Host.Scenes.Find(ScenePaths.HeaderCanvas)?.GetComponent<HeaderCanvasCtr>();
    }

    private static void SetInteractable(Button? button, bool interactable)
    {
        if (button is not null)
            button.Interactable = interactable;
    }

    private static void SetBadgeCount(GameObject? badge, int count)
    {
        // Counts up to 99 are written as they are, 100 and above become "99+". A missing badge or
        // text is skipped.
        if (badge?.Find("Text")?.GetComponent<Zorva.Engine.UI.Text>() is { } text)
            text.Value = count > 99 ? "99+" : count.ToString(CultureInfo.InvariantCulture);
    }
}
