/*
 * Checks how command-line words become launch options: which words the app consumes, which it
 * hands on to the host, what it refuses, and how a server URL becomes the API base.
 */
namespace Zorva.App.Tests;

public sealed class LaunchOptionsTests
{
    [Fact]
    public void AppOptionsAreTakenAndTheHostsOwnArePassedOn()
    {
        var options = LaunchOptions.FromArgs(["--server", "https://api.example/", "--env-key", "E", "--app-token", "T", "--data", "d",
            "--settings", "s.json", "--drive", "tour.drive", "--shots", "out", "--window", "400x700", "--no-audio"]);

        Assert.Equal(("https://api.example/", "E", "T", "d", "s.json"), (options.ServerUrl, options.EnvKey, options.AppToken, options.DataFolder, options.SettingsPath));
        Assert.Equal(("tour.drive", "out"), (options.DrivePath, options.ShotsFolder));
        // The drive and shots options are both read here and passed on, with their values and in
        // the given order; the server, key, token, data and settings pairs are removed.
        Assert.Equal(["--drive", "tour.drive", "--shots", "out", "--window", "400x700", "--no-audio"], options.HostArgs);
        Assert.False(options.Headless);
    }

    [Fact]
    public void ABookToOpenIsTheAppsOwnOption()
    {
        var options = LaunchOptions.FromArgs(["--book", "15", "--no-audio"]);

        Assert.Equal("15", options.BookId);
        Assert.Equal(["--no-audio"], options.HostArgs);
        // As the last word, the option has no value to take.
        Assert.Throws<ArgumentException>(() => LaunchOptions.FromArgs(["--book"]));
    }

    /// <summary>
    /// The second case shows that a following option is not swallowed as a value; the last has a
    /// host and port but no scheme.
    /// </summary>
    [Theory]
    [InlineData("--server")]
    [InlineData("--data", "--headless")]
    [InlineData("--env-key", "E")]
    [InlineData("--server", "ftp://files.example/")]
    [InlineData("--server", "127.0.0.1:5080")]
    public void AMissingValueAKeyWithoutAServerOrAUrlThatIsNotHttpIsRefused(params string[] args) =>
        Assert.Throws<ArgumentException>(() => LaunchOptions.FromArgs(args));

    /// <summary>
    /// The version is added only where it is missing, so a URL that already ends in it does not get
    /// it twice.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:5080", "http://127.0.0.1:5080/v1.1/")]
    [InlineData("http://127.0.0.1:5080/", "http://127.0.0.1:5080/v1.1/")]
    [InlineData("https://api.example/v1.1", "https://api.example/v1.1/")]
    [InlineData("https://api.example/v1.1/", "https://api.example/v1.1/")]
    public void AServerUrlIsUsedAsAnApiBaseEndingInTheVersion(string url, string expected) =>
        Assert.Equal(expected, LaunchOptions.ApiBase(url));
}
