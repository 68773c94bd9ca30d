/*
 * Guards the link between the endpoint enum and the path table, where the numeric value of a
 * member is the index of its path. Inserting or moving a member without its path would send
 * requests to the wrong address, so sample values are pinned and the whole enum is compared with
 * the table.
 */
using Zorva.App.Api;
using Zorva.App.State;
using RequestApi = Zorva.App.Api.ServerRequestCtr.Api;

namespace Zorva.App.Tests.Api;

public sealed class ApiPathTests
{
    [Theory]
    [InlineData(RequestApi.users, 0, "users")]
    [InlineData(RequestApi.users_self_login, 4, "users/self/login")]
    [InlineData(RequestApi.users_self_books_status, 11, "users/self/books/status")]
    [InlineData(RequestApi.users_self_token, 13, "users/self/token")]
    [InlineData(RequestApi.users_self_trackings, 20, "users/self/trackings")]
    [InlineData(RequestApi.ui_words, 28, "ui_words")]
    [InlineData(RequestApi.home_images, 31, "home/images")]
    [InlineData(RequestApi.categories_event_books, 38, "categories/event_books")]
    [InlineData(RequestApi.tutorial_recommend, 40, "tutorial/recommend")]
    public void EachEndpointKeepsItsPlaceAndPath(RequestApi api, int value, string path)
    {
        Assert.Equal(value, (int)api);
        Assert.Equal(path, ServerRequestCtr.API_PATHS[(int)api]);
    }

    [Fact]
    public void EveryEndpointHasAPathAndTheNamesMatchThem()
    {
        var members = Enum.GetValues<RequestApi>();

        Assert.Equal(members.Length, ServerRequestCtr.API_PATHS.Count);
        // Slashes become underscores before comparing, as in categories/event_books and
        // categories_event_books. The reverse would be ambiguous, since paths contain underscores
        // too.
        foreach (var api in members)
            Assert.Equal(api.ToString(), ServerRequestCtr.API_PATHS[(int)api].Replace('/', '_'));
    }

    /// <summary>
    /// The parts are joined without adding or removing slashes, so the base must end with one and a
    /// suffix must bring its own.
    /// </summary>
    [Fact]
    public void UrlsJoinBasePathAndSuffixAsTheyAre()
    {
        SessionState.Reset();
        var manager = new OrvaneManager();
        manager.UseEmbeddedServer("https://api.example/v1.1/", "k", "t");
        OrvaneManager.Use(manager);

        Assert.Equal("https://api.example/v1.1/users/self/chapters/ch-9", ServerRequestCtr.UrlOf(RequestApi.users_self_chapters, "/ch-9"));
        Assert.Equal("https://api.example/v1.1/home", ServerRequestCtr.UrlOf(RequestApi.home, ""));
    }
}
