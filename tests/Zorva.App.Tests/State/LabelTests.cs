/*
 * Checks how the app finds its words: server labels held as JSON, local label tables loaded per
 * language, and a component that puts a label into a text. The constructor resets the static
 * session, installs a default manager and hands a headless host to GameData. The tests then set
 * the words or the language, switch debug mode where it matters, and compare the text that comes
 * back.
 */
using Zorva.App.Resources.Lang;
using Zorva.App.State;
using Zorva.Engine.Headless;
using Zorva.Engine.Json;
using Zorva.Engine.Scene;
using Zorva.Engine.UI;

namespace Zorva.App.Tests.State;

public sealed class LabelTests : IDisposable
{
    /// <summary>
    /// Keys that EveryTableHasEveryRequiredKey looks up in the table of each language code. A
    /// missing or blank text fails with the code and key in the message.
    /// </summary>
    private static readonly string[] RequiredKeys =
    [
        "connection_error", "connection_error_retry", "connection_time_out", "home_button_common",
        "common_yes_btn", "common_no_btn", "common_check_title", "app_quit",
    ];

    private readonly HeadlessHost _host = HeadlessHost.Start(60);

    /// <summary>
    /// xUnit builds a new instance for each case, but the state set here is static and would
    /// otherwise carry over from the case before.
    /// </summary>
    public LabelTests()
    {
        SessionState.Reset();
        OrvaneManager.Use(new OrvaneManager());
        GameData.Host = _host.Engine;
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Debug mode decides whether a gap is visible. With no words loaded the marker names the key;
    /// with words loaded but the key absent it is the fixed red marker. In the greeting case JSON
    /// parsing leaves a backslash and an n, which UI_Label then turns into a line break.
    /// </summary>
    [Theory]
    [InlineData(false, null, "greeting", "")]
    [InlineData(true, null, "greeting", "greeting missing!!")]
    [InlineData(false, """{"greeting":"Hello\\nthere"}""", "greeting", "Hello\nthere")]
    [InlineData(false, """{"greeting":"Hello"}""", "other", "")]
    [InlineData(true, """{"greeting":"Hello"}""", "other", "<color=#ff0000>missing!!</color>")]
    public void UiLabelFallsBackToEmptyOrAVisibleMarker(bool debug, string? words, string key, string expected)
    {
        OrvaneManager.CurrentDebugMode = debug;
        GameData.Now_Label_json = words is null ? null : JsonNode.Parse(words);

        Assert.Equal(expected, GameData.UI_Label(key));
    }

    [Theory]
    [InlineData(false, "twice", "first")]
    [InlineData(false, "Line", "a\nb")]
    [InlineData(false, "absent", "")]
    [InlineData(true, "absent", "UILocalLabel key [absent] is missing!!")]
    [InlineData(false, "TWICE", "")]
    public void LocalLabelsTakeTheFirstExactMatch(bool debug, string key, string expected)
    {
        OrvaneManager.CurrentDebugMode = debug;
        // Two rows share the key "twice" to show that the earlier one wins. Keys are compared with
        // case, so TWICE finds nothing.
        GameData.Now_LocalLabel = [new("twice", "first"), new("twice", "second"), new("Line", @"a\nb")];

        Assert.Equal(expected, GameData.UI_Local_Label(key));
    }

    [Fact]
    public void LocalLabelsAreEmptyBeforeATableIsLoaded() => Assert.Equal("", GameData.UI_Local_Label("common_yes_btn"));

    /// <summary>
    /// German and null have no table of their own here and get the English one.
    /// </summary>
    [Theory]
    [InlineData("ja", "はい")]
    [InlineData("fr", "Oui")]
    [InlineData("en", "Yes")]
    [InlineData("de", "Yes")]
    [InlineData(null, "Yes")]
    public void TheLanguageTableLoadsByItsResourcePath(string? language, string yes)
    {
        GameData.User_Lang = language;

        GameData.LoadLocalLang();

        Assert.Equal(yes, GameData.UI_Local_Label("common_yes_btn"));
        Assert.True(_host.Templates.Exists("Lang/" + (language is "ja" or "fr" ? language : "en")));
    }

    [Fact]
    public void EveryTableHasEveryRequiredKey()
    {
        foreach (string code in LocalLangTables.Codes)
        {
            var table = LocalUILabel.Load(_host.Engine, code)!;
            foreach (string key in RequiredKeys)
                Assert.False(string.IsNullOrWhiteSpace(table.Labels.FirstOrDefault(p => p.key == key)?.value), $"{code}: {key}");
        }
    }

    [Fact]
    public void ALabelledTextKeepsItsDesignTextUntilTheWordsHaveArrived()
    {
        var element = new GameObject("Title");
        var text = element.AddComponent(new Text { Value = "design" });
        element.AddComponent(new LabelLanguageCtr { Key = "title" });
        _host.CreateScene().Add(element);
        Assert.Equal("design", text.Value);

        GameData.Now_Label_json = JsonNode.Parse("""{"title":"Bonjour\\u0021"}""");
        Assert.Equal("design", text.Value);
        element.SetActive(false);
        element.SetActive(true);
        Assert.Equal("Bonjour!", text.Value);

        element.GetComponent<LabelLanguageCtr>()!.Key = "nothing";
        OrvaneManager.CurrentDebugMode = true;
        // SetText applies the changed key at once, without toggling the object.
        element.GetComponent<LabelLanguageCtr>()!.SetText();
        Assert.Equal(GameData.MissingMarker, text.Value);
    }
}
