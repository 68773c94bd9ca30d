using Microsoft.AspNetCore.Http.HttpResults;
using Zorva.Server.Data;
using Zorva.Server.Security;

namespace Zorva.Server.Endpoints;

/// <summary>Registering an address, moving the account to this device, and password change and reset.</summary>
internal static class AccountEndpoints
{
    private const string Refused = "error";

    public static IEndpointRouteBuilder MapAccount(this IEndpointRouteBuilder app)
    {
        var group = app.MapSignedIn("/v1.1/users/self", "Account");
        group.MapPost("/signup", SignUpAsync);
        group.MapPost("/check", CheckAsync).RequireRateLimiting(RateLimits.SignIn);
        group.MapPost("/link", LinkAsync).RequireRateLimiting(RateLimits.SignIn);
        group.MapPost("/send", SendAsync).RequireRateLimiting(RateLimits.SignIn);
        group.MapPost("/reset", ResetAsync).RequireRateLimiting(RateLimits.SignIn);
        group.MapPost("/password", ChangePasswordAsync).RequireRateLimiting(RateLimits.SignIn);
        return app;
    }

    private static async Task<Ok<AccountEnvelope>> SignUpAsync(FormFields form, [AsParameters] RequestServices services)
    {
        string email = (form.Text("email") ?? "").Trim();
        string password = form.Text("password") ?? "";
        if (!AccountRules.IsAddress(email))
            return Fail("The mail address is not valid.");
        if (!AccountRules.IsPassword(password))
            return Fail("The password must be 8 to 16 letters, digits or symbols.");
        if (password != form.Text("confirm_password"))
            return Fail("The passwords do not match.");
        var server = services.Server;
        string hash = server.Passwords.Hash(password);
        string userId = services.User.Id;
        long now = services.Now;
        bool registered = await server.Database.WriteAsync((connection, transaction) =>
            UserStore.TryRegisterAsync(connection, transaction, userId, email, AccountRules.Key(email), hash, now), services.Aborted);
        return registered
            ? Api.Account(AccountEnvelope.Success(new { user = new { id = userId, mailaddress = email } }))
            : Fail("This mail address cannot be registered for this account.");
    }

    private static async Task<Ok<AccountEnvelope>> CheckAsync(FormFields form, [AsParameters] RequestServices services)
    {
        var (account, failure) = await VerifyAsync(form, services);
        return account is null
            ? Fail(failure!)
            : Api.Account(AccountEnvelope.Success(new { user = new { id = account.Id, update_time = account.Updated_At } }));
    }

    private static async Task<Ok<AccountEnvelope>> LinkAsync(FormFields form, [AsParameters] RequestServices services)
    {
        var (account, failure) = await VerifyAsync(form, services);
        if (account is null)
            return Fail(failure!);
        var server = services.Server;
        var device = await server.Users.FindAsync(services.User.Id, services.Aborted) ?? throw ApiException.NotFound("unknown user");
        long now = services.Now;
        string token = await server.Database.WriteAsync(async (connection, transaction) =>
        {
            // The account now lives on this device; a new stamp ends the sessions of the device it came from.
            string stamp = Secrets.NewId();
            await UserStore.MoveToDeviceAsync(connection, transaction, account.Id, device.Device_Hash, stamp, now);
            return await TokenIssuer.IssueAsync(connection, transaction, server, account.Id, stamp);
        }, services.Aborted);
        return Api.Account(AccountEnvelope.Success(new { user = new { id = account.Id, token } }));
    }

    private static async Task<Ok<AccountEnvelope>> SendAsync(FormFields form, [AsParameters] RequestServices services)
    {
        var server = services.Server;
        string email = (form.Text("email") ?? "").Trim();
        // The answer is the same whether or not the address is known, so that it tells nobody which addresses exist.
        var answer = AccountEnvelope.Success(new { email });
        if (!AccountRules.IsAddress(email))
            return Api.Account(answer);
        server.Throttle.Require("send:" + AccountRules.Key(email));
        var account = await server.Users.FindByEmailAsync(AccountRules.Key(email), services.Aborted);
        if (account?.Email is null)
            return Api.Account(answer);
        string key = PassKeys.New();
        long expires = services.Now + server.Options.PassKeyMinutes * 60L;
        await server.PassKeys.AddAsync(account.Id, services.User.Id, server.Passwords.Hash(key), expires, services.Aborted);
        await server.Mail.SendAsync(account.Email, "Your pass key",
            $"Your pass key is {key}\r\nIt can be used once within {server.Options.PassKeyMinutes} minutes.\r\n", services.Aborted);
        return Api.Account(answer);
    }

    private static async Task<Ok<AccountEnvelope>> ResetAsync(FormFields form, [AsParameters] RequestServices services)
    {
        var server = services.Server;
        string password = form.Text("password") ?? "";
        if (!AccountRules.IsPassword(password))
            return Fail("The password must be 8 to 16 letters, digits or symbols.");
        if (password != form.Text("confirm_password"))
            return Fail("The passwords do not match.");
        long now = services.Now;
        var pending = await server.PassKeys.OpenForAsync(services.User.Id, now, server.Options.PassKeyAttempts, services.Aborted);
        string typed = PassKeys.Normalize(form.Text("pass_key") ?? "");
        if (pending is null || typed.Length != PassKeys.Length || !server.Passwords.Verify(pending.Key_Hash, typed, out _))
        {
            if (pending is not null)
                await server.PassKeys.CountFailureAsync(pending.Id, services.Aborted);
            return Fail("The pass key is wrong or no longer valid.");
        }
        string hash = server.Passwords.Hash(password);
        bool used = await server.Database.WriteAsync(async (connection, transaction) =>
        {
            if (!await PassKeyStore.UseAsync(connection, transaction, pending.Id, now))
                return false;
            await UserStore.SetPasswordAsync(connection, transaction, pending.Account_Id, hash, Secrets.NewId(), now);
            return true;
        }, services.Aborted);
        return used
            ? Api.Account(AccountEnvelope.Success(new { user = new { id = pending.Account_Id } }))
            : Fail("The pass key is wrong or no longer valid.");
    }

    private static async Task<Ok<AccountEnvelope>> ChangePasswordAsync(FormFields form, [AsParameters] RequestServices services)
    {
        var server = services.Server;
        string next = form.Text("new_password") ?? "";
        if (!AccountRules.IsPassword(next))
            return Fail("The password must be 8 to 16 letters, digits or symbols.");
        if (next != form.Text("confirm_new_password"))
            return Fail("The passwords do not match.");
        var user = await server.Users.FindAsync(services.User.Id, services.Aborted) ?? throw ApiException.NotFound("unknown user");
        if (user.Password_Hash is null)
            return Fail("No mail address is registered for this account.");
        if (user.Locked_Until > services.Now)
            return Fail("Too many failed attempts. Please try again later.");
        if (!server.Passwords.Verify(user.Password_Hash, form.Text("old_password") ?? "", out _))
        {
            await server.Users.RecordFailedCheckAsync(user.Id, server.Options.LockoutFailures, LockUntil(services), services.Aborted);
            return Fail("The current password is wrong.");
        }
        string hash = server.Passwords.Hash(next);
        long now = services.Now;
        await server.Database.WriteAsync(async (connection, transaction) =>
        {
            await UserStore.SetPasswordAsync(connection, transaction, user.Id, hash, Secrets.NewId(), now);
            return 0;
        }, services.Aborted);
        return Api.Account(AccountEnvelope.Success(new { user = new { id = user.Id } }));
    }

    /// <summary>The account named by address and password; refused before hashing while the address is locked.</summary>
    private static async Task<(UserRow? Account, string? Failure)> VerifyAsync(FormFields form, RequestServices services)
    {
        var server = services.Server;
        string email = (form.Text("email") ?? "").Trim();
        string password = form.Text("password") ?? "";
        const string wrong = "The mail address or the password is wrong.";
        if (!AccountRules.IsAddress(email) || password.Length is 0 or > 64)
            return (null, wrong);
        server.Throttle.Require("check:" + AccountRules.Key(email));
        var account = await server.Users.FindByEmailAsync(AccountRules.Key(email), services.Aborted);
        if (account?.Password_Hash is null)
            return (null, wrong);
        if (account.Locked_Until > services.Now)
            return (null, "Too many failed attempts. Please try again later.");
        if (!server.Passwords.Verify(account.Password_Hash, password, out string? rehash))
        {
            await server.Users.RecordFailedCheckAsync(account.Id, server.Options.LockoutFailures, LockUntil(services), services.Aborted);
            return (null, wrong);
        }
        if (account.Failed_Checks > 0 || rehash is not null)
        {
            await server.Users.ClearFailedChecksAsync(account.Id, services.Aborted);
            if (rehash is not null)
            {
                await server.Database.WriteAsync(async (connection, transaction) =>
                {
                    await UserStore.SetPasswordAsync(connection, transaction, account.Id, rehash, account.Security_Stamp, services.Now);
                    return 0;
                }, services.Aborted);
            }
        }
        return (account, null);
    }

    private static long LockUntil(RequestServices services) => services.Now + services.Server.Options.LockoutMinutes * 60L;

    private static Ok<AccountEnvelope> Fail(string message) => Api.Account(AccountEnvelope.Failure(Refused, message));
}
