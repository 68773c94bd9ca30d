using Microsoft.AspNetCore.Http.HttpResults;
using Zorva.Server.Data;
using Zorva.Server.Security;

namespace Zorva.Server.Endpoints;

/// <summary>Sign-up, access tokens, login and the user's language and notification settings.</summary>
internal static class UserEndpoints
{
    public static IEndpointRouteBuilder MapUsers(this IEndpointRouteBuilder app)
    {
        var withAppToken = app.MapGroup("/v1.1").AddEndpointFilter<AppTokenFilter>().DisableAntiforgery().WithTags("Users");
        withAppToken.MapPost("/users", SignUpAsync);
        withAppToken.MapPost("/users/self/token", TokenAsync);

        var self = app.MapSignedIn("/v1.1/users/self", "Users");
        self.MapPost("/login", LoginAsync);
        self.MapPost("", UpdateAsync);
        return app;
    }

    private static async Task<Ok<DataEnvelope>> SignUpAsync(FormFields form, [AsParameters] RequestServices services)
    {
        var server = services.Server;
        string udid = form.Required("udid");
        if (udid.Length is 0 or > 256)
            throw ApiException.BadRequest("invalid udid");
        string locale = Locales.Optional(form.Text("locale")) ?? "en";
        string version = Limit(form.Text("version") ?? "", 32, "version");
        string id = Secrets.NewId();
        long now = services.Now;
        var rules = server.Pack.Rules;
        string token = await server.Database.WriteAsync(async (connection, transaction) =>
        {
            string stamp = Secrets.NewId();
            await UserStore.InsertAsync(connection, transaction, id, Secrets.Hash(udid), locale, version, stamp, now);
            await WalletStore.CreateAsync(connection, transaction, id, rules.StartingStones, rules.StartingTickets, server.Tickets, now);
            foreach (var present in server.Pack.Presents.Welcome)
            {
                await PresentStore.GiveAsync(connection, transaction, id, present.Name, present.Description, present.PresentType,
                    present.Count, now, now + present.ValidDays * 86_400L);
            }
            return await TokenIssuer.IssueAsync(connection, transaction, server, id, stamp);
        }, services.Aborted);
        return Api.Data(new { accessToken = token, id });
    }

    private static async Task<Ok<DataEnvelope>> TokenAsync(FormFields form, [AsParameters] RequestServices services)
    {
        string uid = form.Text("uid") ?? "";
        string udid = form.Text("udid") ?? "";
        var server = services.Server;
        server.Throttle.Require("token:" + uid);
        var user = Ids.IsValid(uid) ? await server.Users.FindAsync(uid, services.Aborted) : null;
        // Both halves must match: a stored user id alone does not open an account bound to another device.
        if (user is null || udid.Length == 0 || !Secrets.FixedTimeEquals(user.Device_Hash, Secrets.Hash(udid)))
            return Api.Data(new { accessToken = (string?)null, id = (string?)null, isTester = false });
        string token = await server.Database.WriteAsync(
            (connection, transaction) => TokenIssuer.IssueAsync(connection, transaction, server, user.Id, user.Security_Stamp),
            services.Aborted);
        return Api.Data(new { accessToken = token, id = user.Id, isTester = user.Is_Tester != 0 });
    }

    private static async Task<Ok<DataEnvelope>> LoginAsync(FormFields form, [AsParameters] RequestServices services)
    {
        var server = services.Server;
        string userId = services.User.Id;
        await server.Users.UpdateLoginAsync(userId, Locales.Optional(form.Text("locale")), Version(form), form.Bool("devise_push"),
            form.Bool("local_push"), services.Now, services.Aborted);
        var user = await server.Users.FindAsync(userId, services.Aborted) ?? throw ApiException.NotFound("unknown user");
        return Api.Data(new
        {
            user = UserView(user),
            app = new { forceUpdateVersion = server.Options.ForceUpdateVersion },
        });
    }

    private static async Task<Ok<DataEnvelope>> UpdateAsync(FormFields form, [AsParameters] RequestServices services)
    {
        var server = services.Server;
        await server.Users.UpdateLoginAsync(services.User.Id, Locales.Optional(form.Text("locale")), Version(form), null, null,
            services.Now, services.Aborted);
        var user = await server.Users.FindAsync(services.User.Id, services.Aborted) ?? throw ApiException.NotFound("unknown user");
        return Api.Data(new { user = UserView(user) });
    }

    private static object UserView(UserRow user) => new
    {
        isLinked = user.Email is not null,
        mailaddress = user.Email ?? "",
        id = user.Id,
        locale = user.Locale,
        local_push = user.Local_Push != 0,
    };

    private static string? Version(FormFields form) => form.Text("version") is { } v ? Limit(v, 32, "version") : null;

    private static string Limit(string text, int max, string what) =>
        text.Length <= max ? text : throw ApiException.BadRequest($"'{what}' is too long");
}
