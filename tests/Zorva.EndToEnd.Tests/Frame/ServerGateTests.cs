/*
 * Starts the app against a backend that demands a newer version, is under maintenance or no longer
 * answers, and checks that the home page stays away and the right popup is shown. The tests run
 * the app through AppRun, let it settle or wait for a popup, then read texts and click buttons by
 * their scene paths. The clicks show where a popup leads: the store button changes nothing, while
 * the maintenance button and a confirmed "No" quit the app.
 */
using Zorva.App.State;

namespace Zorva.EndToEnd.Tests.Frame;

public sealed class ServerGateTests : IDisposable
{
    /// <summary>
    /// Handed to the backend as extra words; the assertions on the popup's title, text and button
    /// compare against these same strings.
    /// </summary>
    private static readonly Dictionary<string, string> UpdateWords = new()
    {
        ["force_update_title"] = "A new version is here",
        ["force_update_description"] = "Please update the app to keep reading.",
        ["common_appstore_button"] = "To the store",
    };

    /// <summary>
    /// xUnit makes a new instance of the class for every test case, so each row starts from an
    /// empty data folder.
    /// </summary>
    private readonly TempFolder _data = new();

    public void Dispose() => _data.Dispose();

    [Theory]
    [InlineData("1.1.9", true)]
    [InlineData("1.2.0", false)]
    [InlineData("1.2", false)]
    [InlineData("2.0.0", false)]
    public async Task AnAppOlderThanTheServersMinimumGetsTheForceUpdatePopupAndNoHomePage(string appVersion, bool blocked)
    {
        // The minimum is 1.2.0: 1.1.9 is blocked, 1.2.0 itself is let in, and 1.2 counts as not
        // older although its third part is missing.
        await using var backend = await BackendServer.StartAsync(forceUpdateVersion: "1.2.0", extraWords: UpdateWords);
        using var run = AppRun.Start(backend, _data.Path, appVersion: appVersion);
        run.RunUntilSettled();

        Assert.Equal(!blocked, run.HomeShown);
        Assert.Equal(blocked, run.MessageShown);
        Assert.Equal(!blocked, run.Host.IsActive("Canvas/MainCanvas/Home"));
        if (!blocked)
            return;
        Assert.Equal("A new version is here", run.MessageTitle);
        Assert.Equal("Please update the app to keep reading.", run.MessageText);
        Assert.Equal("To the store", run.Text("Canvas/MessageCanvas/Popup/Window/Btns/Btn/Text"));
        // The popup offers the store and no second button to dismiss it.
        Assert.Null(run.Host.Find("Canvas/MessageCanvas/Popup/Window/Btns/Btn2"));

        // The store button leaves the popup where it is: there is no way back into the app.
        run.Host.Engine.Scenes.Find("Canvas/MessageCanvas/Popup/Window/Btns/Btn")!.GetComponent<Zorva.Engine.UI.Widgets.Button>()!.Click();
        run.Host.Step(30);
        Assert.True(run.MessageShown);
        Assert.False(run.HomeShown);
        Assert.False(run.Host.Engine.Application.IsQuitRequested);
    }

    [Theory]
    [InlineData("ja_JP.UTF-8", "サーバーメンテナンス中です", "メンテンス終了まで")]
    [InlineData("fr_FR.UTF-8", "Maintenance en cours", "fin de la maintenance")]
    [InlineData("de_DE.UTF-8", "Ongoing maintenance", "maintenance is over")]
    public async Task MaintenanceStopsTheSessionStartWithItsPopupInTheDevicesLanguage(string locale, string title, string textPart)
    {
        await using var backend = await BackendServer.StartAsync(maintenance: true);
        using var run = AppRun.Start(backend, _data.Path, locale: locale);
        run.RunUntilSettled();

        Assert.False(run.HomeShown);
        Assert.Equal(title, run.MessageTitle);
        Assert.Contains(textPart, run.MessageText, StringComparison.Ordinal);
        // The start stops before login: there is no access token, and the save file exists but
        // holds an empty user id.
        Assert.Null(GameData.Access_Token);
        Assert.Equal("", Zorva.Engine.Json.JsonNode.Parse(File.ReadAllText(run.SaveFile))["dev_user_id"].AsString());

        // Its one button ends the app.
        run.Host.Engine.Scenes.Find("Canvas/MessageCanvas/Popup/Window/Btns/Btn")!.GetComponent<Zorva.Engine.UI.Widgets.Button>()!.Click();
        Assert.True(run.Host.Engine.Application.IsQuitRequested);
    }

    [Fact]
    public async Task AServerThatCannotBeReachedBeforeLoginIsOfferedAgainAndNoEndsTheApp()
    {
        // The backend is started only to get a real address and keys, then disposed before the app
        // runs, so that nothing answers at that address.
        var backend = await BackendServer.StartAsync();
        var (url, envKey, appToken) = (backend.Server.BaseUrl, backend.Server.EnvKey, backend.Server.AppToken);
        await backend.DisposeAsync();

        using var run = AppRun.Start(url, envKey, appToken, _data.Path);
        run.RunUntil(() => run.CommonShown, "the retry question");
        run.Host.Advance(TimeSpan.FromSeconds(0.6));

        Assert.Equal("Connection error", run.Text("Canvas/CommonCanvas/Popup/Title"));
        Assert.Equal(["Yes", "No"], [run.Text("Canvas/CommonCanvas/Popup/Button/Text"), run.Text("Canvas/CommonCanvas/Popup/Button1/Text")]);
        Assert.False(run.HomeShown);
        Assert.False(run.MessageShown);

        // Button1 is "No". It does not quit at once but opens a second question in the same popup
        // path, and only "Yes" there, which is Button, requests the quit.
        run.Host.Engine.Scenes.Find("Canvas/CommonCanvas/Popup/Button1")!.GetComponent<Zorva.Engine.UI.Widgets.Button>()!.Click();
        run.Host.Advance(TimeSpan.FromSeconds(0.6));
        Assert.Equal("Just checking", run.Text("Canvas/CommonCanvas/Popup/Title"));
        Assert.Equal(["Yes", "No"], [run.Text("Canvas/CommonCanvas/Popup/Button/Text"), run.Text("Canvas/CommonCanvas/Popup/Button1/Text")]);
        run.Host.Engine.Scenes.Find("Canvas/CommonCanvas/Popup/Button")!.GetComponent<Zorva.Engine.UI.Widgets.Button>()!.Click();
        Assert.True(run.Host.Engine.Application.IsQuitRequested);
    }
}
