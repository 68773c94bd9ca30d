/*
 * Shows a rating prompt, reports the choice, and opens a mail or store page once the window has
 * closed. Each button sets Type and posts its answer, then Close shrinks the window and Finish
 * acts on Type. ReviewMailCtr builds the mail text from the user's language, store and device
 * details. The prompt may sit in a HomeOnlyPopupCtr, which then does the closing; otherwise the
 * object destroys itself.
 */
using System.Numerics;
using Zorva.App.Api;
using Zorva.App.Frame;
using Zorva.App.State;
using Zorva.Engine.Net;
using Zorva.Engine.Scene;
using Zorva.Engine.Tweens;
using Zorva.Engine.UI;
using Zorva.Engine.UI.Widgets;

namespace Zorva.App.Menu;

/// <summary>
/// The review prompt over the home page: a full rating leads to the store page, a lower one to a feedback mail; the
/// answer goes to the server, which decides when to ask again.
/// </summary>
public sealed class ReviewCtr : Component
{
    public const string TemplatePath = "Prefab/Canvas/HomeOnly/Review";

    /// <summary>What follows the closing: 0 close only, 1 feedback mail, 2 store page.</summary>
    public int Type;
    public Text? Title;
    public Text? Descri;
    public GameObject? Button0;
    public GameObject? Button1;
    public GameObject? Button2;
    public GameObject? Obj_Popup;
    /// <summary>
    /// Set once by Close and not reset: the prompt takes a single answer.
    /// </summary>
    private bool _closing;

    protected override void Awake()
    {
        Obj_Popup = GameObject.Find("Window");
        Title = GameObject.Find("Window/TitleText")?.GetComponent<Text>();
        Descri = GameObject.Find("Window/DescriText")?.GetComponent<Text>();
        Button0 = GameObject.Find("Window/Button0");
        Button1 = GameObject.Find("Window/Button1");
        Button2 = GameObject.Find("Window/Button2");
        Button0?.GetComponent<Button>()?.OnClick.AddListener(() => OnClick_Button(0));
        Button1?.GetComponent<Button>()?.OnClick.AddListener(() => OnClick_Button(1));
        Button2?.GetComponent<Button>()?.OnClick.AddListener(() => OnClick_Button(2));
        GameObject.Find("Window/CloseBtn")?.GetComponent<Button>()?.OnClick.AddListener(OnClick_CloseBtn);
    }

    protected override void Start()
    {
        // The window grows from nothing to full size; Close plays the reverse.
        if (Obj_Popup is not null)
            Host.Tweens.Scale(Obj_Popup.Transform, Vector2.Zero, Vector2.One, 0.5f).WithEase(Ease.OutBack);
    }

    public void OnClick_Button(int number)
    {
        // Taps during the closing animation are dropped; otherwise they would post a second answer
        // and change Type before Finish reads it.
        if (_closing)
            return;
        switch (number)
        {
            // Button 0 is the full rating and button 1 the lower one; both count as reviewed. Any
            // other number declines, posts "false" and leads nowhere.
            case 0:
                Type = 2;
                Post_Trackings("review_all_star");
                Post_Review("true");
                break;
            case 1:
                Type = 1;
                Post_Trackings("review_not_enough_star");
                Post_Review("true");
                break;
            default:
                Type = 0;
                Post_Review("false");
                break;
        }
        Close();
    }

    public void OnClick_CloseBtn()
    {
        if (_closing)
            return;
        // Closing with the cross has the same effect as the declining button, so the server gets
        // an answer either way.
        Post_Review("false");
        Type = 0;
        Close();
    }

    public void Post_Trackings_ReviewAllStar() => Post_Trackings("review_all_star");

    public void Post_Trackings_ReviewNotEnoughStar() => Post_Trackings("review_not_enough_star");

    private void Post_Trackings(string name)
    {
        // The event goes out twice, to the attribution service and through TrackingEvents, under
        // the same name.
        Host.Attribution.TrackEvent(name, new Dictionary<string, string>());
        TrackingEvents.Post(Host, name, name);
    }

    /// <summary>
    /// The flag is sent as the text "true" or "false". No callback is added, so closing does not
    /// wait for the reply and a failure goes unnoticed by the user. Without an access token nothing
    /// is sent.
    /// </summary>
    public void Post_Review(string flg)
    {
        if (string.IsNullOrEmpty(GameData.Access_Token))
            return;
        var request = ServerRequestCtr.Create(Host, "Review_API");
        request.SetServerRequest(ServerRequestCtr.RequestType.Post, ServerRequestCtr.Api.users_self_review, new WebForm().Add("is_reviewed", flg),
            GameData.Access_Token, "", false, ServerRequestCtr.ConnectingType.Connect);
    }

    private void Close()
    {
        _closing = true;
        // Without a window there is nothing to animate, and Finish must still run or the prompt
        // would stay open.
        if (Obj_Popup is null)
        {
            Finish();
            return;
        }
        // Finish waits for the 0.4 second shrink, so the mail or store page opens only after the
        // window is gone.
        Host.Tweens.Scale(Obj_Popup.Transform, Vector2.Zero, 0.4f).WithEase(Ease.InBack).OnComplete(Finish);
    }

    private void Finish()
    {
        // Type 1 opens the mail. Type 2 opens the store only if a store address is configured;
        // with an empty one the prompt just closes.
        if (Type == 1)
            Host.Application.OpenUrl(ReviewMailCtr.Compose(MailOrigin.Of(Host.Application), OrvaneManager.Instance.Settings).Url);
        else if (Type == 2 && OrvaneManager.Instance.Settings.ReviewStoreUrl.Length > 0)
            Host.Application.OpenUrl(OrvaneManager.Instance.Settings.ReviewStoreUrl);
        // Inside a HomeOnlyPopupCtr the closing is left to that parent, so that it learns the
        // prompt is done; destroying the object here would bypass it.
        if (GameObject.GetComponentInParent<HomeOnlyPopupCtr>() is { } queue)
            queue.OnClick_CloseBtn();
        else
            GameObject.Destroy();
    }
}

/// <summary>The feedback mail of a rating below full.</summary>
public static class ReviewMailCtr
{
    /// <summary>
    /// Builds the mail from its arguments alone and opens nothing. Address, subject, text and
    /// separator are chosen together by language, and any language other than "ja" or "fr" gets the
    /// English set.
    /// </summary>
    public static SupportMail Compose(MailOrigin origin, OrvaneSettings settings)
    {
        ArgumentNullException.ThrowIfNull(origin);
        ArgumentNullException.ThrowIfNull(settings);
        (string address, string subject, string body, string caution) = origin.Lang switch
        {
            "ja" => (settings.SupportMail("ja"), "Zorvaについて",
                "現在、アプリの改善に努めております。不具合などございましたら、ぜひ詳細をお知らせください。\n★５に至らないと感じた理由は：", "----- 以下はそのまま -----"),
            "fr" => (settings.SupportMail("fr"), "À propos de Zorva",
                "Avec votre aide, nous faisons de notre mieux pour améliorer l'application. \nSi vous rencontrez le moindre problème, n'hésitez pas à nous en faire part.\n\nZorva ne mérite pas 5 étoiles car :",
                "----- Ci-dessous est le même -----"),
            _ => (settings.SupportMail("en"), "About Zorva",
                "With your help, we are doing our best to improve the application.\nIf you encounter any problems, please don't hesitate to let us know.\n\nZorva does not deserve 5 stars because:",
                "----- Below is The Same -----"),
        };
        // A known store adds its name and the user id to the subject; any other store adds
        // nothing, and the id then appears only in the body.
        string store = origin.Store switch
        {
            OrvaneManager.eStore.GOOGLE_PLAY => "【Google Play Store】<{0}>",
            OrvaneManager.eStore.APP_STORE => "【App Store】<{0}>",
            OrvaneManager.eStore.AMAZON_APP_STORE => "【Amazon Store】<{0}>",
            OrvaneManager.eStore.XIAOMI_APP_STORE => "【Xiaomi App Store】<{0}>",
            _ => "",
        };
        subject += store.Length > 0 ? MailCtr.Line(store, origin.UserId) : "";
        // Blank lines and the separator come first, so the user's own words go above the technical
        // details. The details follow one per line.
        body += string.Concat(
            MailCtr.Line("\n\n\n\n{0}\n", caution),
            MailCtr.Line("ID : {0}\n", origin.UserId),
            MailCtr.Line("Bundle : {0}\n", origin.Version),
            MailCtr.Line("OS : {0}\n", origin.Os),
            MailCtr.Line("Device : {0}\n", origin.Device),
            MailCtr.Line("Device Language : {0}\n", origin.DeviceLanguage));
        return new SupportMail(address, subject, body);
    }
}
