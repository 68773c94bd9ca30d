namespace Zorva.Server.Tests.Support;

public sealed record Session(ApiClient Api, string Id, string Token, string Udid)
{
    public Task<Answer> GetAsync(string path) => Api.SendAsync(HttpMethod.Get, path, Token);

    public Task<Answer> PostAsync(string path, Dictionary<string, string>? form = null) =>
        Api.SendAsync(HttpMethod.Post, path, Token, form ?? new());

    public Session WithToken(string token) => this with { Token = token };

    /// <summary>A fresh access token, as the app gets one after the token signal.</summary>
    public async Task<Session> RefreshAsync() =>
        WithToken((await Api.TokenAsync(Id, Udid)).Ok().Data!["accessToken"]!.GetValue<string>());
}
