/*
 * Runs the app's session start against a real test backend, covering the first sign-up, a server
 * error followed by a retry, a second run with the saved file, and a stored id the server does not
 * know. Backend and Data come from BackendRunStage. The tests judge the result from the scene, the
 * static GameData, the save file and the run's log of requested URLs, so a request that must not
 * happen is checked by its absence from that log.
 */
using Zorva.App.Frame;
using Zorva.App.State;
using Zorva.Engine.Json;
using Zorva.Engine.Testing.Input;

namespace Zorva.EndToEnd.Tests.Frame;

public sealed class SessionStartTests : BackendRunStage
{
    [Fact]
    public void FirstRunSignsUpSavesTheNewIdAndShowsTheHomePage()
    {
        using var run = AppRun.Start(Backend, Data.Path);
        run.RunUntilSettled();

        Assert.True(run.HomeShown);
        Assert.False(run.MessageShown);
        Assert.True(run.Host.IsActive("Canvas/MainCanvas/Home"));
        Assert.False(string.IsNullOrEmpty(GameData.User_ID));
        var saved = JsonNode.Parse(File.ReadAllText(run.SaveFile));
        Assert.Equal(GameData.User_ID, saved["dev_user_id"].AsString());
        // The new id is saved under dev_user_id alone; the other key is left out, not written
        // empty.
        Assert.False(saved.HasKey("rele_user_id"));
        Assert.Contains(run.Log, line => line.Contains("users/self/trackings/first_open", StringComparison.Ordinal));
        Assert.Contains("\"event\":\"first_open\"", File.ReadAllText(Path.Combine(run.DataFolder, "attribution.jsonl")), StringComparison.Ordinal);
        // Folder names are appended by plain concatenation, so the separator has to come from one
        // of the two strings.
        Assert.All(GameDataManager.ResourceFolders, folder => Assert.True(Directory.Exists(run.DataFolder + folder), folder));

        // The home page's balance refresh reaches the header: the test pack starts every user with 10 stones and 3 tickets.
        run.RunUntil(() => run.Text("Canvas/HeaderCanvas/Bar/Stone/Count") == "10", "the stone balance in the header");
        // Tickets are read without another wait, so they must be in place by the time the stone
        // count shows.
        Assert.Equal("3", run.Text("Canvas/HeaderCanvas/Bar/Ticket/Count"));
        run.RunUntil(() => run.Host.Engine.Scenes.GetScene(SplashCtr.SceneName) is null, "the splash to unload");
        // A reader the operator did not mark a tester gets no debug menu.
        Assert.Null(run.Host.Engine.Scenes.GetScene("Debug"));
    }

    [Fact]
    public async Task AServerErrorDuringTheSessionStartOffersToTryAgainAndTheRetryReachesHome()
    {
        // The proxy fails one request, the first whose URL ends in "/v1.1/users", which is the
        // sign-up. EndsWith keeps "users/self/..." calls out of it, and the retry goes through to
        // the backend.
        await using var proxy = new FailingProxy(Backend.Server.RootUrl, 1, url => url.EndsWith("/v1.1/users", StringComparison.Ordinal));
        using var run = AppRun.Start(proxy.RootUrl + "/v1.1/", Backend.Server.EnvKey, Backend.Server.AppToken, Data.Path);
        run.RunUntilSettled();

        Assert.True(run.MessageShown);
        Assert.Equal("ERROR CODE : 503", run.MessageTitle);
        Assert.Equal("Try again", run.Text("Canvas/MessageCanvas/Popup/Window/Btns/Btn/Text"));
        Assert.False(GameData.IsLogin);
        run.Host.Input.Tap("Canvas/MessageCanvas/Popup/Window/Btns/Btn");
        run.RunUntil(() => run.HomeShown, "the home page after trying again");

        Assert.True(GameData.IsLogin);
        Assert.False(run.MessageShown);
        // The one failure was used up, so the popup came from the sign-up and the second attempt
        // was passed on.
        Assert.Equal(1, proxy.Failed);
        Assert.False(string.IsNullOrEmpty(GameData.User_ID));
    }

    [Fact]
    public void ASecondRunWithTheSavedFileAsksForATokenAndLogsInAsTheSameUser()
    {
        string firstId;
        using (var first = AppRun.Start(Backend, Data.Path))
        {
            first.RunUntilSettled();
            // The id is copied out while the first run is alive, because GameData is static and
            // the second run fills it again. The first run is disposed before the second opens the
            // same folder.
            firstId = GameData.User_ID!;
        }

        using var second = AppRun.Start(Backend, Data.Path);
        second.RunUntilSettled();

        Assert.True(second.HomeShown);
        Assert.Equal(firstId, GameData.User_ID);
        Assert.Contains(second.Log, line => line.Contains("URL : " + Backend.Server.BaseUrl + "users/self/token", StringComparison.Ordinal));
        // A sign-up is logged as the bare "users" URL, either at the end of the entry or before a
        // line break. Looking for "users" alone would also hit the expected "users/self/token".
        Assert.DoesNotContain(second.Log, line => line.Contains("URL : " + Backend.Server.BaseUrl + "users\n", StringComparison.Ordinal)
            || line.EndsWith("URL : " + Backend.Server.BaseUrl + "users", StringComparison.Ordinal));
        Assert.DoesNotContain(second.Log, line => line.Contains("users/self/trackings/first_open", StringComparison.Ordinal));
        Assert.Equal(firstId, JsonNode.Parse(File.ReadAllText(second.SaveFile))["dev_user_id"].AsString());
    }

    [Fact]
    public void AStoredIdTheServerDoesNotOpenIsKeptAndTheReaderIsOfferedToTryAgainOrClose()
    {
        // A save file of an earlier run whose id the backend has never issued. Its user_lang of
        // "fr" is why the button below reads "Réessayer".
        const string contents = "{\"rele_user_id\":\"\",\"dev_user_id\":\"nobody-here-42\",\"test_user_id\":\"\",\"sound_mute\":true,\"vibration\":false," +
            "\"user_lang\":\"fr\",\"bookchoice_read_prologue\":false,\"first_time\":false,\"NewsPopup_Before\":\"0\"}";
        File.WriteAllText(Path.Combine(Data.Path, SaveDataManager.FileName), contents);

        using var run = AppRun.Start(Backend, Data.Path);
        run.RunUntil(() => run.CommonShown, "the offer to try again");

        Assert.False(run.HomeShown);
        Assert.Equal("nobody-here-42", GameData.User_ID);
        Assert.Equal("Réessayer", run.Text("Canvas/CommonCanvas/Popup/Button/Text"));
        // The app must not answer the refusal by signing up a new user, which would replace the
        // reader's id.
        Assert.DoesNotContain(run.Log, line => line.EndsWith("URL : " + Backend.Server.BaseUrl + "users?udid=****&locale=fr&version=1.0.0", StringComparison.Ordinal)
            || line.Contains("users?udid", StringComparison.Ordinal));
        // Saving now writes the state held in memory, so the check after it fails if the refusal
        // had cleared the id there.
        GameData.SavePrefs();
        Assert.Equal("nobody-here-42", JsonNode.Parse(File.ReadAllText(run.SaveFile))["dev_user_id"].AsString());
    }
}
