/*
 * Checks the static helpers that turn raw values into what the app uses: escaped text, spaces,
 * Unix times, device languages and the login state. Most tests are tables of an input and its
 * expected output and need no host. The login test differs in that it writes static session state,
 * so it resets that state before it starts.
 */
using Zorva.App.State;

namespace Zorva.App.Tests.State;

public sealed class GameDataTests
{
    [Theory]
    [InlineData(null, "")]
    [InlineData("", "")]
    [InlineData("plain", "plain")]
    [InlineData(@"a\nb", "a\nb")]
    [InlineData(@"\r\t\f\v\a\b\e", "\r\t\f\v\a\b\u001B")]
    [InlineData(@"\x41\x4a", "AJ")]
    [InlineData(@"\u3042!", "あ!")]
    [InlineData(@"\101\60\0", "A0\0")]
    [InlineData(@"\1019", "A9")]
    [InlineData(@"\cA\cz", "\u0001\u001A")]
    [InlineData(@"\\ and \"" and \q", "\\ and \" and q")]
    [InlineData(@"\xZ1 \u12 \c1", "xZ1 u12 c1")]
    [InlineData(@"end\", "end\\")]
    public void UnEscapeReplacesEveryEscapeAndNeverThrows(string? text, string expected) =>
        Assert.Equal(expected, GameData.UnEscape(text));

    [Fact]
    public void SpaceReplaceLeavesNoOrdinarySpace()
    {
        // The double space must give two no-break spaces, so runs are not collapsed.
        string replaced = GameData.SpaceReplace("a b  c");

        Assert.Equal("a\u00A0b\u00A0\u00A0c", replaced);
        Assert.Equal("", GameData.SpaceReplace(null));
    }

    /// <summary>
    /// The fractions .25 and .5 are exact in binary, which lets the seven decimals be compared as
    /// text.
    /// </summary>
    [Theory]
    [InlineData(0, "1970-01-01T00:00:00.0000000Z")]
    [InlineData(1.25, "1970-01-01T00:00:01.2500000Z")]
    [InlineData(1767225600.5, "2026-01-01T00:00:00.5000000Z")]
    public void UnixTimeToDateTimeCountsFromTheEpochInUtcKeepingFractions(double seconds, string expected)
    {
        var time = GameData.UnixTimeToDateTime(seconds);

        Assert.Equal(expected, time.ToString("O", System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(DateTimeKind.Utc, time.Kind);
    }

    /// <summary>
    /// Plain Chinese, without a written form, falls back to en just like an unsupported or null
    /// language.
    /// </summary>
    [Theory]
    [InlineData("Arabic", "ar")]
    [InlineData("French", "fr")]
    [InlineData("German", "de")]
    [InlineData("Greek", "el")]
    [InlineData("Italian", "it")]
    [InlineData("Japanese", "ja")]
    [InlineData("Korean", "ko")]
    [InlineData("Portuguese", "pt")]
    [InlineData("Russian", "ru")]
    [InlineData("Spanish", "es")]
    [InlineData("Chinese Simplified", "zh-cn")]
    [InlineData("Chinese Traditional", "zh-tw")]
    [InlineData("Chinese", "en")]
    [InlineData("Hebrew", "en")]
    [InlineData("Unknown", "en")]
    [InlineData(null, "en")]
    public void DeviceLanguagesMapToUserLanguages(string? device, string expected) =>
        Assert.Equal(expected, GameData.UserLangFor(device));

    /// <summary>
    /// Either a region or a script tag decides: CN and Hans give Simplified, TW and HK give
    /// Traditional. A bare zh or null stays undecided.
    /// </summary>
    [Theory]
    [InlineData("zh_CN.UTF-8", "Chinese Simplified")]
    [InlineData("zh-Hans-SG", "Chinese Simplified")]
    [InlineData("zh_TW", "Chinese Traditional")]
    [InlineData("zh_HK.UTF-8", "Chinese Traditional")]
    [InlineData("zh", "Chinese")]
    [InlineData(null, "Chinese")]
    public void ChineseLocalesTellTheWrittenFormApart(string? locale, string expected) =>
        Assert.Equal(expected, DeviceLanguage.ChineseForm(locale));

    [Fact]
    public void IsLoginNeedsBothATokenAndTheUiWords()
    {
        SessionState.Reset();
        GameData.Access_Token = "token";
        Assert.False(GameData.IsLogin);

        GameData.Now_Label_json = Zorva.Engine.Json.JsonNode.NewObject();
        Assert.True(GameData.IsLogin);

        // An empty token counts as no token, even with the words still loaded.
        GameData.Access_Token = "";
        Assert.False(GameData.IsLogin);
    }
}
