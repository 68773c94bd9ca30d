using System.Globalization;
using Zorva.App.State;
using Zorva.Engine.Platform;
using Zorva.Engine.Scene;

namespace Zorva.App.Menu;

/// <summary>A support mail, composed in the device's mail program with what identifies the store, the user and the device.</summary>
public sealed record SupportMail(string Address, string Subject, string Body)
{
    /// <summary>The mailto address; subject and body are percent-encoded so that their "&amp;" or "?" stay text.</summary>
    public string Url => "mailto:" + Address + "?subject=" + Uri.EscapeDataString(Subject) + "&body=" + Uri.EscapeDataString(Body);
}

/// <summary>Where a mail comes from: what its texts say about the store, the user and the device.</summary>
public sealed record MailOrigin(string? Lang, OrvaneManager.eStore Store, string UserId, string Version, string Os, string Device, string DeviceLanguage)
{
    public static MailOrigin Of(Application application)
    {
        ArgumentNullException.ThrowIfNull(application);
        return new MailOrigin(GameData.User_Lang, OrvaneManager.CurrentStore, GameData.User_ID ?? "", application.Version,
            application.OperatingSystem, application.DeviceModel, State.DeviceLanguage.Name(application));
    }
}

/// <summary>The contact mail of error messages and of popups that offer a contact button.</summary>
public sealed class MailCtr : Component
{
    public const string ProductName = "Zorva";

    public string MAIL_ADRESS_JP = "";
    public string MAIL_ADRESS_EN = "";
    public string MAIL_ADRESS_FR = "";
    public OrvaneManager.eStore Store_Type;
    public string Mail_adress = "";
    public string Subject = "";
    public string Inquiry = "";
    public string Body = "";
    public string Caution_Statement = "";

    protected override void Start()
    {
        var mail = Compose(MailOrigin.Of(Host.Application), OrvaneManager.Instance.Settings);
        Store_Type = OrvaneManager.CurrentStore;
        (Mail_adress, Subject, Body) = (mail.Address, mail.Subject, mail.Body);
    }

    public void OnClickMailBtn() => Host.Application.OpenUrl(new SupportMail(Mail_adress, Subject, Body).Url);

    /// <summary>Opens the contact mail as it is composed now (for buttons that have no composer of their own).</summary>
    public static void Open(Application application) =>
        application.OpenUrl(Compose(MailOrigin.Of(application), OrvaneManager.Instance.Settings).Url);

    public static SupportMail Compose(MailOrigin origin, OrvaneSettings settings)
    {
        ArgumentNullException.ThrowIfNull(origin);
        ArgumentNullException.ThrowIfNull(settings);
        (string address, string inquiry, string caution) = origin.Lang switch
        {
            "ja" => (settings.SupportMail("ja"), "お問い合わせ", "----- 以下はそのまま -----"),
            "fr" => (settings.SupportMail("fr"), "Enquête", "----- Ci-dessous est le même -----"),
            _ => (settings.SupportMail("en"), "Inquiry", "----- Below is The Same -----"),
        };
        string format = origin.Store switch
        {
            OrvaneManager.eStore.GOOGLE_PLAY => "【{0} -Google Play Store】{1}<{2}>",
            OrvaneManager.eStore.APP_STORE => "【{0} -App Store】{1}<{2}>",
            OrvaneManager.eStore.AMAZON_APP_STORE => "【{0} -Amazon Store】{1}<{2}>",
            OrvaneManager.eStore.XIAOMI_APP_STORE => "【{0} -Xiaomi App Store】{1}<{2}>",
            _ => "",
        };
        string subject = string.Format(CultureInfo.InvariantCulture, format, ProductName, inquiry, origin.UserId);
        string body = string.Concat(
            Line("\n\n{0}\n", caution),
            Line("ID : 【{0}】\n", origin.UserId),
            string.Format(CultureInfo.InvariantCulture, "Bundle : {0} / {1}\n", ProductName, origin.Version),
            Line("OS : {0}\n", origin.Os),
            Line("Device : {0}\n", origin.Device),
            Line("Device Language : {0}\n", origin.DeviceLanguage));
        return new SupportMail(address, subject, body);
    }

    internal static string Line(string format, string value) => string.Format(CultureInfo.InvariantCulture, format, value);
}
