/*
 * Runs the launcher inside the test process through AppLauncher.Run, headless and with string
 * writers in place of the console. Each run is judged by its exit code, the text it wrote, the
 * files left in the data folder and the static OrvaneManager state, which stays readable after Run
 * returns. xUnit builds a new instance for each case, so no case sees another's data folder, and
 * Dispose releases it afterwards.
 */
using Zorva.App;
using Zorva.App.State;

namespace Zorva.EndToEnd.Tests.Frame;

public sealed class LauncherTests : IDisposable
{
    private readonly TempFolder _data = new();

    public void Dispose() => _data.Dispose();

    [Fact]
    public void WithoutAServerTheLauncherStartsTheEmbeddedOneInTheDataFolderAndReachesHome()
    {
        string pack = Path.Combine(BackendServer.RepositoryRoot(), "content", "test-pack");
        var (output, error) = (new StringWriter(), new StringWriter());

        int code = AppLauncher.Run(["--headless", "--data", _data.Path, "--content", pack], output, error);

        Assert.True(code == 0, output + "\n" + error);
        Assert.Contains("home page shown", output.ToString(), StringComparison.Ordinal);
        Assert.True(File.Exists(Path.Combine(_data.Path, AppLauncher.EmbeddedServerFolder, "keys.json")));
        Assert.Equal(OrvaneManager.eServer.DEV_SERVER, OrvaneManager.CurrentServer);
        Assert.StartsWith("http://127.0.0.1:", OrvaneManager.CurrentSercerUrl, StringComparison.Ordinal);
        // The embedded server has stopped by the time the launcher returns.
        var url = new Uri(OrvaneManager.CurrentSercerUrl);
        using var probe = new System.Net.Sockets.TcpClient();
        // Run has returned but the static URL still holds the port it used. A server still
        // listening there would accept the connection, and the missing exception would fail the
        // test.
        Assert.ThrowsAny<System.Net.Sockets.SocketException>(() => probe.Connect(url.Host, url.Port));
    }

    [Theory]
    [InlineData("b_prologue", "c9", "has no chapter c9")]
    [InlineData("b_amy", "a2", "is coming soon")]
    public void ReadingAChapterThatCannotBeOpenedSaysWhy(string book, string chapter, string reason)
    {
        string pack = Path.Combine(BackendServer.RepositoryRoot(), "content", "test-pack");
        var (output, error) = (new StringWriter(), new StringWriter());
        var drive = Path.Combine(_data.Path, "wait.drive");
        // The script quits only after the popup window has been waited for, so the run lasts long
        // enough for the refusal to be shown.
        File.WriteAllText(drive, "wait Canvas/MessageCanvas/Popup/Window 60\nquit\n");

        int code = AppLauncher.Run(["--headless", "--data", _data.Path, "--content", pack, "--read", book, chapter, "--drive", drive], output, error);

        // A refused chapter is no launcher failure: the code stays 0 and the reason goes to the
        // error writer.
        Assert.True(code == 0, output + "\n" + error);
        Assert.Contains(reason, error.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public async Task AnotherServerIsUsedWithTheKeysGivenOnTheCommandLine()
    {
        await using var backend = await BackendServer.StartAsync();
        var (output, error) = (new StringWriter(), new StringWriter());

        int code = AppLauncher.Run(["--headless", "--data", _data.Path, "--server", backend.Server.RootUrl,
            "--env-key", backend.Server.EnvKey, "--app-token", backend.Server.AppToken], output, error);

        Assert.True(code == 0, output + "\n" + error);
        // The option was given RootUrl, but the address in use must come out as BaseUrl.
        Assert.Equal(backend.Server.BaseUrl, OrvaneManager.CurrentSercerUrl);
        // No embedded server folder means that the launcher started no server of its own.
        Assert.False(Directory.Exists(Path.Combine(_data.Path, AppLauncher.EmbeddedServerFolder)));
        Assert.Contains("\"dev_user_id\":\"", File.ReadAllText(Path.Combine(_data.Path, SaveDataManager.FileName)), StringComparison.Ordinal);
    }

    /// <summary>
    /// Each row is appended to otherwise valid options, so "--env-key K" fails for coming without a
    /// server.
    /// </summary>
    [Theory]
    [InlineData("--settings", "missing.json")]
    [InlineData("--env-key", "K")]
    [InlineData("--bogus")]
    public void BadOptionsEndWithUsageAndExitCodeTwo(params string[] args)
    {
        var (output, error) = (new StringWriter(), new StringWriter());
        Assert.Equal(2, AppLauncher.Run(["--headless", "--data", _data.Path, .. args], output, error));
        Assert.NotEqual("", error.ToString());
    }
}
