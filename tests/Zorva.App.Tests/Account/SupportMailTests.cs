/*
 * Checks the two mails a user can send, the support mail and the feedback mail, and the popup
 * buttons that open a page outside the app. Both Compose methods turn a MailOrigin and the
 * settings into address, subject and body, so they are tested without a stage. The button tests go
 * through a ViewStage instead: they open a popup, let host time pass, tap a button by its path and
 * read the URL that the engine recorded.
 */
using Zorva.App.Frame;
using Zorva.App.Menu;
using Zorva.App.State;
using Zorva.App.Tests.Frame;
using Zorva.Engine.Testing.Input;

namespace Zorva.App.Tests.Account;

public sealed class SupportMailTests
{
    /// <summary>
    /// Fixes the origin fields that the rows do not vary, so the expected bodies can repeat them
    /// literally. The device language stays Japanese even for the fr rows, which shows that the
    /// mail's language comes from lang alone.
    /// </summary>
    private static MailOrigin Origin(string? lang, OrvaneManager.eStore store) =>
        new(lang, store, "u-42", "1.2.3", "Debian 13", "Desk PC", "Japanese");

    /// <summary>
    /// A null or unlisted language falls back to the English texts and the general address. Store 9
    /// is not a named store, and here that empties the whole subject; the feedback mail keeps its
    /// title in the same case.
    /// </summary>
    [Theory]
    [InlineData("ja", OrvaneManager.eStore.GOOGLE_PLAY, "support-ja@zorva.app", "【Zorva -Google Play Store】お問い合わせ<u-42>", "----- 以下はそのまま -----")]
    [InlineData("fr", OrvaneManager.eStore.APP_STORE, "support-fr@zorva.app", "【Zorva -App Store】Enquête<u-42>", "----- Ci-dessous est le même -----")]
    [InlineData("en", OrvaneManager.eStore.AMAZON_APP_STORE, "support@zorva.app", "【Zorva -Amazon Store】Inquiry<u-42>", "----- Below is The Same -----")]
    [InlineData(null, OrvaneManager.eStore.XIAOMI_APP_STORE, "support@zorva.app", "【Zorva -Xiaomi App Store】Inquiry<u-42>", "----- Below is The Same -----")]
    [InlineData("de", (OrvaneManager.eStore)9, "support@zorva.app", "", "----- Below is The Same -----")]
    public void TheContactMailFollowsTheLanguageAndTheStore(string? lang, OrvaneManager.eStore store, string address, string subject, string caution)
    {
        var mail = MailCtr.Compose(Origin(lang, store), OrvaneManager.ReadSettings(null));

        Assert.Equal(address, mail.Address);
        Assert.Equal(subject, mail.Subject);
        // Two empty lines first, so that the user writes above the caution line.
        Assert.Equal("\n\n" + caution + "\nID : 【u-42】\nBundle : Zorva / 1.2.3\nOS : Debian 13\nDevice : Desk PC\nDevice Language : Japanese\n", mail.Body);
    }

    /// <summary>
    /// An unescaped &amp; or = in a text would end the subject or add a query field, so the
    /// expected URL has them as %26 and %3D, and the line break as %0A.
    /// </summary>
    [Fact]
    public void TheMailUrlKeepsSymbolsOfTheTextsAsText()
    {
        var mail = new SupportMail("help@zorva.example", "A & B?", "x=1&y=2\n");
        var uri = new Uri(mail.Url);
        Assert.Equal("mailto", uri.Scheme);
        Assert.Equal("mailto:help@zorva.example?subject=A%20%26%20B%3F&body=x%3D1%26y%3D2%0A", mail.Url);
    }

    [Fact]
    public void ALanguageWithoutItsOwnAddressUsesTheSupportAddress()
    {
        // Only ja has an entry, so fr must fall through to SupportMailAddress.
        var settings = new OrvaneSettings { SupportMailAddress = "all@zorva.example", SupportMailAddresses = new(StringComparer.Ordinal) { ["ja"] = "ja@zorva.example" } };
        Assert.Equal("ja@zorva.example", MailCtr.Compose(Origin("ja", OrvaneManager.eStore.GOOGLE_PLAY), settings).Address);
        Assert.Equal("all@zorva.example", MailCtr.Compose(Origin("fr", OrvaneManager.eStore.GOOGLE_PLAY), settings).Address);
    }
}

/// <summary>
/// Runs on a ViewStage that is started for each test, because xUnit builds a new instance per test,
/// and is disposed after it.
/// </summary>
public sealed class FrameButtonsTests : IDisposable
{
    private const string Window = "Canvas/MessageCanvas/Popup/Window";
    private readonly ViewStage _stage = ViewStage.Start();

    public void Dispose() => _stage.Dispose();

    [Fact]
    public void TheErrorPopupsContactButtonOpensTheFullMail()
    {
        // The id and language are set before the popup opens. They reach the mail through
        // GameData: u-7 appears in the subject and body, and fr selects both the address and the
        // word Enquête.
        GameData.User_ID = "u-7";
        GameData.User_Lang = "fr";
        _stage.Message.ActivePopup(MessageCanvasCtr.MessageType.Error, "Error", "Oops", "Quit", "Mail");
        _stage.Host.Advance(TimeSpan.FromSeconds(0.6));
        _stage.Host.Input.Tap(Window + "/Btns/Btn2");

        var url = Assert.Single(_stage.Host.Engine.Application.OpenedUrls).OriginalString;
        Assert.StartsWith("mailto:support-fr@zorva.app?subject=", url, StringComparison.Ordinal);
        // Cutting at the first & is sound because an & inside the subject would be escaped as %26.
        // Unescaping must come after the split for the same reason.
        string subject = Uri.UnescapeDataString(url.Split("subject=")[1].Split('&')[0]);
        Assert.Equal("【Zorva -Google Play Store】Enquête<u-7>", subject);
        Assert.Contains("ID : 【u-7】", Uri.UnescapeDataString(url), StringComparison.Ordinal);
    }

    [Fact]
    public void TheForceUpdateButtonOfADefaultBuildOpensTheConfiguredStorePage()
    {
        _stage.Message.ActivePopup(MessageCanvasCtr.MessageType.ForceUpdate, "Update", "Please", "Store");
        _stage.Host.Advance(TimeSpan.FromSeconds(0.6));
        _stage.Host.Input.Tap(Window + "/Btns/Btn");
        Assert.Equal("https://zorva.app/download", Assert.Single(_stage.Host.Engine.Application.OpenedUrls).OriginalString);
    }
}

/// <summary>
/// The feedback mail has its own layout: four line breaks before the caution line, the id without
/// brackets, and a bundle line with the version alone.
/// </summary>
public sealed class FeedbackMailTests
{
    [Theory]
    [InlineData("ja", "Zorvaについて【Google Play Store】<u-1>", "support-ja@zorva.app")]
    [InlineData("fr", "À propos de Zorva【Google Play Store】<u-1>", "support-fr@zorva.app")]
    [InlineData(null, "About Zorva【Google Play Store】<u-1>", "support@zorva.app")]
    public void TheFeedbackMailFollowsTheLanguage(string? lang, string subject, string address)
    {
        var mail = ReviewMailCtr.Compose(new MailOrigin(lang, OrvaneManager.eStore.GOOGLE_PLAY, "u-1", "1.0.0", "OS", "PC", "French"), OrvaneManager.ReadSettings(null));
        Assert.Equal(subject, mail.Subject);
        Assert.Equal(address, mail.Address);
        Assert.EndsWith("\n\n\n\n" + (lang switch { "ja" => "----- 以下はそのまま -----", "fr" => "----- Ci-dessous est le même -----", _ => "----- Below is The Same -----" })
            + "\nID : u-1\nBundle : 1.0.0\nOS : OS\nDevice : PC\nDevice Language : French\n", mail.Body, StringComparison.Ordinal);
    }

    /// <summary>
    /// Store 7 has no name to show, so both the store part and the user id are left out and the
    /// bare title remains.
    /// </summary>
    [Fact]
    public void AStoreOutsideTheFourAddsNothingToTheSubject() =>
        Assert.Equal("About Zorva", ReviewMailCtr.Compose(new MailOrigin("en", (OrvaneManager.eStore)7, "u", "1", "o", "d", "l"), new OrvaneSettings()).Subject);
}
