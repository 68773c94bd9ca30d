/*
 * Creates users, hands out access tokens and stores login settings. Sign-up and token requests
 * come in with the app token, since the caller has no access token yet; login and updates run in
 * the signed-in group, where AccessGate has already set the CurrentUser. Sign-up writes the user
 * and all that belongs to it in one transaction, and a later token request must name that user id
 * together with the same device id. Login and update share one pattern: check the version, store,
 * read the row back and answer from it.
 */
using Microsoft.AspNetCore.Http.HttpResults;
using Zorva.Server.Data;
using Zorva.Server.Security;

namespace Zorva.Server.Endpoints;

/// <summary>Sign-up, access tokens, login and the user's language and notification settings.</summary>
internal static class UserEndpoints
{
    private const int MaxVersionLength = 32;
    private const string TooMany = "too many attempts, try again later";

    public static IEndpointRouteBuilder MapUsers(this IEndpointRouteBuilder app)
    {
        var withAppToken = app.MapWithAppToken("/v1.1", "Users");
        withAppToken.MapPost("/users", SignUpAsync);
        withAppToken.MapPost("/users/self/token", TokenAsync);

        var self = app.MapSignedIn("/v1.1/users/self", "Users");
        self.MapPost("/login", LoginAsync);
        self.MapPost("", UpdateAsync);
        return app;
    }

    private static async Task<Results<Ok<DataEnvelope<NewUserAnswer>>, BadRequestError, StatusError>> SignUpAsync(FormFields form,
        HttpContext http, [AsParameters] UserServices services)
    {
        string udid = form.Required("udid");
        // Lengths 1 to 256 pass; the limit is on the raw id, as only its hash is stored.
        if (udid.Length is 0 or > 256)
            return Api.BadRequest("invalid udid");
        string locale = Locales.Optional(form.Text("locale")) ?? "en";
        string version = form.Text("version") ?? "";
        if (version.Length > MaxVersionLength)
            return Api.BadRequest("'version' is too long");
        // Checked after the fields, so a request refused for its udid or version does not reach
        // this limit.
        if (!await services.Limits.SignUpAsync(ClientAddress.Of(http), services.Aborted))
            return Api.TooManyRequests("too many new users from this address, try again later");
        string id = Secrets.NewId();
        long now = services.Clock.Now;
        var pack = services.Pack;
        var rules = pack.Rules;
        var tickets = services.Tickets;
        var issuer = services.Issuer;
        // The user, wallet, welcome presents and token go through the same transaction, so that no
        // account is left with only some of them.
        string token = await services.Database.WriteAsync(async (connection, transaction) =>
        {
            // The same stamp goes to the user row and the token. AccessGate compares the two on
            // signed-in requests and answers a mismatch as an expired token.
            string stamp = Secrets.NewId();
            await UserStore.InsertAsync(connection, transaction, id, Secrets.Hash(udid), locale, version, stamp, now);
            await WalletStore.CreateAsync(connection, transaction, id, rules.StartingStones, rules.StartingTickets, tickets, now);
            foreach (var present in pack.Presents.Welcome)
            {
                // Expiry is counted in seconds from sign-up: a present valid for 7 days ends at
                // now + 604,800.
                await PresentStore.GiveAsync(connection, transaction, id, present.Name, present.Description, present.PresentType,
                    present.Count, now, now + present.ValidDays * 86_400L);
            }
            return await issuer.IssueAsync(connection, transaction, id, stamp);
        }, services.Aborted);
        return Api.Data(new NewUserAnswer(token, id));
    }

    private static async Task<Results<Ok<DataEnvelope<TokenAnswer>>, StatusError>> TokenAsync(FormFields form, HttpContext http,
        [AsParameters] UserServices services)
    {
        string uid = form.Text("uid") ?? "";
        string udid = form.Text("udid") ?? "";
        // A malformed uid skips the database and is then treated like an unknown user.
        var user = Ids.IsValid(uid) ? await services.Users.FindAsync(uid, services.Aborted) : null;
        // Both halves must match: a stored user id alone does not open an account bound to another device.
        string deviceHash = Secrets.Hash(udid);
        // The stored value is a hash, so the given udid is hashed before comparing. A missing or
        // empty udid proves nothing, whatever the row holds.
        bool proven = user is not null && udid.Length > 0 && Secrets.FixedTimeEquals(user.Device_Hash, deviceHash);
        // Runs before the outcome is answered, so wrong guesses are limited too. The user id is
        // passed even when the device is wrong, but the device hash only when it is proven, which
        // lets the limiter tell the two apart.
        if (!await services.Limits.TokenRequestAsync(user?.Id, proven ? deviceHash : null, ClientAddress.Of(http), services.Aborted))
            return Api.TooManyRequests(TooMany);
        // An unknown user and a wrong device get the same body, so it does not reveal which ids
        // exist.
        if (!proven)
            return Api.Data(new TokenAnswer(null, null, false));
        var issuer = services.Issuer;
        // Uses the stamp already on the user's row, where sign-up makes a new one; AccessGate
        // needs the token's stamp to equal the user's.
        string token = await services.Database.WriteAsync(
            (connection, transaction) => issuer.IssueAsync(connection, transaction, user!.Id, user.Security_Stamp), services.Aborted);
        return Api.Data(new TokenAnswer(token, user!.Id, user.Is_Tester != 0));
    }

    private static async Task<Results<Ok<DataEnvelope<LoginAnswer>>, BadRequestError, NotFoundError>> LoginAsync(FormFields form,
        CurrentUser user, [AsParameters] UserServices services)
    {
        if (!TryVersion(form, out string? version))
            return Api.BadRequest("'version' is too long");
        await services.Users.UpdateLoginAsync(user.Id, Locales.Optional(form.Text("locale")), version, form.Bool("devise_push"),
            form.Bool("local_push"), services.Clock.Now, services.Aborted);
        // Read back after the write, so the answer shows what is stored. The row can be gone even
        // though the access token passed, and that gives 404.
        if (await services.Users.FindAsync(user.Id, services.Aborted) is not { } row)
            return Api.NotFound("unknown user");
        return Api.Data(new LoginAnswer(View(row), new AppView(services.Options.ForceUpdateVersion)));
    }

    private static async Task<Results<Ok<DataEnvelope<UserAnswer>>, BadRequestError, NotFoundError>> UpdateAsync(FormFields form,
        CurrentUser user, [AsParameters] UserServices services)
    {
        if (!TryVersion(form, out string? version))
            return Api.BadRequest("'version' is too long");
        // Both push flags are passed as null: unlike login, this route does not read devise_push
        // or local_push from the form.
        await services.Users.UpdateLoginAsync(user.Id, Locales.Optional(form.Text("locale")), version, null, null, services.Clock.Now,
            services.Aborted);
        if (await services.Users.FindAsync(user.Id, services.Aborted) is not { } row)
            return Api.NotFound("unknown user");
        return Api.Data(new UserAnswer(View(row)));
    }

    /// <summary>
    /// An account counts as linked once its row has an email; the flags stored as numbers become
    /// booleans, with anything but 0 true.
    /// </summary>
    private static UserView View(UserRow user) =>
        new(user.Email is not null, user.Email ?? "", user.Id, user.Locale, user.Local_Push != 0);

    /// <summary>The version field when it is absent or short enough.</summary>
    private static bool TryVersion(FormFields form, out string? version)
    {
        version = form.Text("version");
        // 32 characters pass and 33 do not. An absent version stays null here, while sign-up
        // stores it as an empty string.
        return version is null || version.Length <= MaxVersionLength;
    }
}
