/*
 * Checks how a caption and its language are chosen: the server's word comes first, then the app's
 * caption in the user's language, then the English one. The server's words are static state, so
 * each test starts from a reset session.
 */
using Zorva.App.Frame;
using Zorva.App.State;
using Zorva.Engine.Json;

namespace Zorva.App.Tests.Frame;

public sealed class MenuLabelTests
{
    public MenuLabelTests() => SessionState.Reset();

    [Theory]
    [InlineData("ja", "setting_page_title", "設定")]
    [InlineData("fr", "setting_page_title", "Réglages")]
    [InlineData("de", "setting_page_title", "Settings")]
    [InlineData(null, "menu_help_button", "Help")]
    [InlineData("en", "no_such_key", "")]
    public void WithoutTheServersWordsACaptionIsTheAppsOwnInTheUsersLanguage(string? lang, string key, string expected) =>
        Assert.Equal(expected, MenuLabel.Caption(key, lang));

    /// <summary>
    /// A language set by the user beats the device's; an unknown device language becomes English.
    /// </summary>
    [Theory]
    [InlineData(null, "Japanese", "ja")]
    [InlineData("", "French", "fr")]
    [InlineData("", "Klingon", "en")]
    [InlineData("fr", "Japanese", "fr")]
    public void BeforeTheSessionChoosesALanguageTheDevicesIsUsed(string? userLang, string device, string expected) =>
        Assert.Equal(expected, MenuLabel.Language(userLang, device));

    [Fact]
    public void TheServersWordWinsOverTheAppsCaption()
    {
        // After parsing, the value holds a backslash and an n, which the caption turns into a line
        // break.
        GameData.Now_Label_json = JsonNode.Parse("{\"setting_page_title\":\"Options\\\\nall\"}");
        Assert.Equal("Options\nall", MenuLabel.Caption("setting_page_title", "ja"));
        Assert.Equal("お知らせ", MenuLabel.Caption("menu_news_button", "ja"));
    }
}
