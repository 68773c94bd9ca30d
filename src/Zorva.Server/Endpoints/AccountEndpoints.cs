using Microsoft.AspNetCore.Http.HttpResults;
using Zorva.Server.Data;
using Zorva.Server.Security;

namespace Zorva.Server.Endpoints;

/// <summary>Registering an address, moving the account to this device, and password change and reset.</summary>
internal static class AccountEndpoints
{
    private const string WrongPassKey = "The pass key is wrong or no longer valid.";
    private const string BadPassword = "The password must be 8 to 16 letters, digits or symbols.";
    private const string Mismatch = "The passwords do not match.";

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

    private static async Task<Ok<AccountEnvelope>> SignUpAsync(FormFields form, CurrentUser user, [AsParameters] AccountServices services)
    {
        string email = (form.Text("email") ?? "").Trim();
        string password = form.Text("password") ?? "";
        if (!AccountRules.IsAddress(email))
            return Fail("The mail address is not valid.");
        if (!AccountRules.IsPassword(password))
            return Fail(BadPassword);
        if (password != form.Text("confirm_password"))
            return Fail(Mismatch);
        string hash = services.Passwords.Hash(password);
        string userId = user.Id;
        long now = services.Clock.Now;
        bool registered = await services.Database.WriteAsync((connection, transaction) =>
            UserStore.TryRegisterAsync(connection, transaction, userId, email, AccountRules.Key(email), hash, now), services.Aborted);
        return registered
            ? Succeed(new AccountUser<RegisteredAccount>(new RegisteredAccount(userId, email)))
            : Fail("This mail address cannot be registered for this account.");
    }

    private static async Task<Results<Ok<AccountEnvelope>, StatusError>> CheckAsync(FormFields form, [AsParameters] AccountServices services)
    {
        var verified = await VerifyAsync(form, services);
        if (verified.Limited)
            return Api.TooManyRequests(SignInThrottle.Refusal);
        return verified.Account is not { } account
            ? Fail(verified.Failure!)
            : Succeed(new AccountUser<CheckedAccount>(new CheckedAccount(account.Id, account.Updated_At)));
    }

    private static async Task<Results<Ok<AccountEnvelope>, StatusError, NotFoundError>> LinkAsync(FormFields form, CurrentUser user,
        [AsParameters] AccountServices services)
    {
        var verified = await VerifyAsync(form, services);
        if (verified.Limited)
            return Api.TooManyRequests(SignInThrottle.Refusal);
        if (verified.Account is not { } account)
            return Fail(verified.Failure!);
        if (await services.Users.FindAsync(user.Id, services.Aborted) is not { } device)
            return Api.NotFound("unknown user");
        long now = services.Clock.Now;
        var issuer = services.Issuer;
        string token = await services.Database.WriteAsync(async (connection, transaction) =>
        {
            // The account now lives on this device; a new stamp ends the sessions of the device it came from.
            string stamp = Secrets.NewId();
            await UserStore.MoveToDeviceAsync(connection, transaction, account.Id, device.Device_Hash, stamp, now);
            return await issuer.IssueAsync(connection, transaction, account.Id, stamp);
        }, services.Aborted);
        return Succeed(new AccountUser<LinkedAccount>(new LinkedAccount(account.Id, token)));
    }

    private static async Task<Results<Ok<AccountEnvelope>, StatusError>> SendAsync(FormFields form, CurrentUser user,
        [AsParameters] AccountServices services)
    {
        string email = (form.Text("email") ?? "").Trim();
        // The answer is the same whether or not the address is known, so that it tells nobody which addresses exist.
        var answer = Succeed(new PassKeySent(email));
        if (!AccountRules.IsAddress(email))
            return answer;
        if (!services.Throttle.TryAcquire("send:" + AccountRules.Key(email)))
            return Api.TooManyRequests(SignInThrottle.Refusal);
        var account = await services.Users.FindByEmailAsync(AccountRules.Key(email), services.Aborted);
        if (account?.Email is null)
            return answer;
        string key = PassKeys.New();
        var options = services.Options;
        long expires = services.Clock.Now + options.PassKeyMinutes * 60L;
        await services.PassKeys.AddAsync(account.Id, user.Id, services.Passwords.Hash(key), expires, services.Aborted);
        await services.Mail.SendAsync(account.Email, "Your pass key",
            $"Your pass key is {key}\r\nIt can be used once within {options.PassKeyMinutes} minutes.\r\n", services.Aborted);
        return answer;
    }

    private static async Task<Ok<AccountEnvelope>> ResetAsync(FormFields form, CurrentUser user, [AsParameters] AccountServices services)
    {
        string password = form.Text("password") ?? "";
        if (!AccountRules.IsPassword(password))
            return Fail(BadPassword);
        if (password != form.Text("confirm_password"))
            return Fail(Mismatch);
        long now = services.Clock.Now;
        var pending = await services.PassKeys.OpenForAsync(user.Id, now, services.Options.PassKeyAttempts, services.Aborted);
        string typed = PassKeys.Normalize(form.Text("pass_key") ?? "");
        if (pending is null || typed.Length != PassKeys.Length || !services.Passwords.Verify(pending.Key_Hash, typed, out _))
        {
            if (pending is not null)
                await services.PassKeys.CountFailureAsync(pending.Id, services.Aborted);
            return Fail(WrongPassKey);
        }
        string hash = services.Passwords.Hash(password);
        bool used = await services.Database.WriteAsync(async (connection, transaction) =>
        {
            if (!await PassKeyStore.UseAsync(connection, transaction, pending.Id, now))
                return false;
            await UserStore.SetPasswordAsync(connection, transaction, pending.Account_Id, hash, Secrets.NewId(), now);
            return true;
        }, services.Aborted);
        return used ? Succeed(new AccountUser<AccountId>(new AccountId(pending.Account_Id))) : Fail(WrongPassKey);
    }

    private static async Task<Results<Ok<AccountEnvelope>, NotFoundError>> ChangePasswordAsync(FormFields form, CurrentUser user,
        [AsParameters] AccountServices services)
    {
        string next = form.Text("new_password") ?? "";
        if (!AccountRules.IsPassword(next))
            return Fail(BadPassword);
        if (next != form.Text("confirm_new_password"))
            return Fail(Mismatch);
        if (await services.Users.FindAsync(user.Id, services.Aborted) is not { } row)
            return Api.NotFound("unknown user");
        if (row.Password_Hash is null)
            return Fail("No mail address is registered for this account.");
        if (row.Locked_Until > services.Clock.Now)
            return Fail("Too many failed attempts. Please try again later.");
        if (!services.Passwords.Verify(row.Password_Hash, form.Text("old_password") ?? "", out _))
        {
            await services.Users.RecordFailedCheckAsync(row.Id, services.Options.LockoutFailures, LockUntil(services), services.Aborted);
            return Fail("The current password is wrong.");
        }
        string hash = services.Passwords.Hash(next);
        long now = services.Clock.Now;
        await services.Database.WriteAsync(async (connection, transaction) =>
        {
            await UserStore.SetPasswordAsync(connection, transaction, row.Id, hash, Secrets.NewId(), now);
            return 0;
        }, services.Aborted);
        return Succeed(new AccountUser<AccountId>(new AccountId(row.Id)));
    }

    /// <summary>The account named by address and password; refused before hashing while the address is locked.</summary>
    private static async Task<Verification> VerifyAsync(FormFields form, AccountServices services)
    {
        string email = (form.Text("email") ?? "").Trim();
        string password = form.Text("password") ?? "";
        const string wrong = "The mail address or the password is wrong.";
        if (!AccountRules.IsAddress(email) || password.Length is 0 or > 64)
            return new Verification(null, wrong);
        if (!services.Throttle.TryAcquire("check:" + AccountRules.Key(email)))
            return new Verification(null, null, Limited: true);
        var account = await services.Users.FindByEmailAsync(AccountRules.Key(email), services.Aborted);
        if (account?.Password_Hash is null)
            return new Verification(null, wrong);
        if (account.Locked_Until > services.Clock.Now)
            return new Verification(null, "Too many failed attempts. Please try again later.");
        if (!services.Passwords.Verify(account.Password_Hash, password, out string? rehash))
        {
            await services.Users.RecordFailedCheckAsync(account.Id, services.Options.LockoutFailures, LockUntil(services), services.Aborted);
            return new Verification(null, wrong);
        }
        if (account.Failed_Checks > 0 || rehash is not null)
        {
            await services.Users.ClearFailedChecksAsync(account.Id, services.Aborted);
            if (rehash is not null)
            {
                long now = services.Clock.Now;
                await services.Database.WriteAsync(async (connection, transaction) =>
                {
                    await UserStore.SetPasswordAsync(connection, transaction, account.Id, rehash, account.Security_Stamp, now);
                    return 0;
                }, services.Aborted);
            }
        }
        return new Verification(account, null);
    }

    private static long LockUntil(AccountServices services) => services.Clock.Now + services.Options.LockoutMinutes * 60L;

    private static Ok<AccountEnvelope> Succeed<T>(T data) where T : notnull => Api.Account(AccountEnvelope.Success(data));

    private static Ok<AccountEnvelope> Fail(string message) => Api.Account(AccountEnvelope.Failure(message));

    private sealed record Verification(UserRow? Account, string? Failure, bool Limited = false);
}
