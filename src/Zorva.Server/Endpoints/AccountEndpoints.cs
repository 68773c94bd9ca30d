using Microsoft.AspNetCore.Http.HttpResults;
using Zorva.Server.Data;
using Zorva.Server.Mail;
using Zorva.Server.Security;

namespace Zorva.Server.Endpoints;

/// <summary>
/// Registering an address, moving the account to this device, and password change and reset. Every answer about an
/// address is the same, and takes as long, whether or not the address has an account.
/// </summary>
internal static class AccountEndpoints
{
    private const string WrongPassKey = "The pass key is wrong or no longer valid.";
    private const string BadPassword = "The password must be 8 to 16 letters, digits or symbols.";
    private const string Mismatch = "The passwords do not match.";
    private const string WrongLogin = "The mail address or the password is wrong.";
    private const string Locked = "Too many failed attempts. Please try again later.";
    private const string NotRegistered = "This mail address cannot be registered.";
    private const string TooMany = "too many attempts, try again later";

    public static IEndpointRouteBuilder MapAccount(this IEndpointRouteBuilder app)
    {
        var group = app.MapSignedIn("/v1.1/users/self", "Account");
        group.MapPost("/signup", SignUpAsync).WithMetadata(RateLimits.SignIn);
        group.MapPost("/check", CheckAsync).WithMetadata(RateLimits.SignIn);
        group.MapPost("/link", LinkAsync).WithMetadata(RateLimits.SignIn);
        group.MapPost("/send", SendAsync).WithMetadata(RateLimits.SignIn);
        group.MapPost("/reset", ResetAsync).WithMetadata(RateLimits.SignIn);
        group.MapPost("/password", ChangePasswordAsync).WithMetadata(RateLimits.SignIn);
        return app;
    }

    /// <summary>
    /// A taken address gets the refusal any other unusable address gets, and its owner a notice by mail, so that the
    /// answer does not confirm that the address has an account.
    /// </summary>
    private static async Task<Ok<AccountEnvelope>> SignUpAsync(FormFields form, CurrentUser user, [AsParameters] AccountServices services)
    {
        if (AccountRules.Address(form.Text("email")) is not { } email)
            return Fail("The mail address is not valid.");
        string password = form.Text("password") ?? "";
        if (!AccountRules.IsPassword(password))
            return Fail(BadPassword);
        if (password != form.Text("confirm_password"))
            return Fail(Mismatch);
        string hash = services.Passwords.Hash(password);
        string userId = user.Id;
        string key = AccountRules.Key(email);
        long now = services.Clock.Now;
        bool registered;
        try
        {
            registered = await services.Database.WriteAsync((connection, transaction) =>
                UserStore.TryRegisterAsync(connection, transaction, userId, email, key, hash, now), services.Aborted);
        }
        catch (Exception error) when (DatabaseErrors.IsUniqueViolation(error))
        {
            // Two sign-ups with one address at the same moment: the other one has it.
            registered = false;
        }
        if (registered)
            return Succeed(new AccountUser<RegisteredAccount>(new RegisteredAccount(userId, email)));
        var users = services.Users;
        services.Mails.TryEnqueue(async cancellationToken =>
            await users.FindByEmailAsync(key, cancellationToken) is { Email: { } owner, Id: var ownerId } && ownerId != userId
                ? new OutgoingMail(owner, "Your mail address",
                    "Someone tried to register this mail address for another account. If it was you, sign in with it instead;\r\n"
                    + "if not, you need do nothing: your account is unchanged.\r\n")
                : null);
        return Fail(NotRegistered);
    }

    private static async Task<Results<Ok<AccountEnvelope>, StatusError>> CheckAsync(FormFields form, [AsParameters] AccountServices services)
    {
        var verified = await VerifyAsync(form, services);
        if (verified.Limited)
            return Api.TooManyRequests(TooMany);
        return verified.Account is not { } account
            ? Fail(verified.Failure!)
            : Succeed(new AccountUser<CheckedAccount>(new CheckedAccount(account.Id, account.Updated_At)));
    }

    private static async Task<Results<Ok<AccountEnvelope>, StatusError, NotFoundError>> LinkAsync(FormFields form, CurrentUser user,
        [AsParameters] AccountServices services)
    {
        var verified = await VerifyAsync(form, services);
        if (verified.Limited)
            return Api.TooManyRequests(TooMany);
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
        services.Users.StampsChanged();
        return Succeed(new AccountUser<LinkedAccount>(new LinkedAccount(account.Id, token)));
    }

    /// <summary>
    /// Mails a pass key to a known address. Known and unknown addresses get the same answer after the same work (one
    /// slow hash); the key is stored and mailed after the answer. Mails are limited per address and per session.
    /// </summary>
    private static async Task<Results<Ok<AccountEnvelope>, StatusError>> SendAsync(FormFields form, CurrentUser user,
        [AsParameters] AccountServices services)
    {
        string typed = (form.Text("email") ?? "").Trim();
        var answer = Succeed(new PassKeySent(typed));
        if (AccountRules.Address(typed) is not { } email)
            return answer;
        string addressKey = AccountRules.Key(email);
        if (!await services.Limits.MailFromSessionAsync(user.Id, services.Aborted)
            || !await services.Limits.MailToAddressAsync(addressKey, services.Aborted))
            return Api.TooManyRequests(TooMany);
        var account = await services.Users.FindByEmailAsync(addressKey, services.Aborted);
        string passKey = PassKeys.New();
        string keyHash = services.Passwords.Hash(passKey);
        if (account?.Email is not { } to)
            return answer;
        var options = services.Options;
        long expires = services.Clock.Now + options.PassKeyMinutes * 60L;
        var passKeys = services.PassKeys;
        string accountId = account.Id;
        string requester = user.Id;
        services.Mails.TryEnqueue(async cancellationToken =>
        {
            await passKeys.AddAsync(accountId, requester, keyHash, expires, cancellationToken);
            return new OutgoingMail(to, "Your pass key",
                $"Your pass key is {passKey}\r\nIt can be used once within {options.PassKeyMinutes} minutes.\r\n");
        });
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
        string typed = PassKeys.Normalize(form.Text("pass_key") ?? "");
        if (typed.Length != PassKeys.Length)
            return Fail(WrongPassKey);
        // The attempt is counted before the key is checked, in the statement that finds the key.
        var pending = await services.PassKeys.TakeAttemptAsync(user.Id, now, services.Options.PassKeyAttempts, services.Aborted);
        if (pending is null || !services.Passwords.Verify(pending.Key_Hash, typed, out _))
            return Fail(WrongPassKey);
        string hash = services.Passwords.Hash(password);
        bool used = await services.Database.WriteAsync(async (connection, transaction) =>
        {
            if (!await PassKeyStore.UseAsync(connection, transaction, pending.Id, now))
                return false;
            await UserStore.SetPasswordAsync(connection, transaction, pending.Account_Id, hash, Secrets.NewId(), now);
            return true;
        }, services.Aborted);
        if (!used)
            return Fail(WrongPassKey);
        services.Users.StampsChanged();
        // The new password is the owner's: the locks earlier guesses left on the account and its address go.
        await services.Limits.ClearPasswordAttemptsAsync("user:" + pending.Account_Id, services.Aborted);
        if (await services.Users.FindAsync(pending.Account_Id, services.Aborted) is { Email: { } address })
            await services.Limits.ClearPasswordAttemptsAsync(AccountRules.Key(address), services.Aborted);
        return Succeed(new AccountUser<AccountId>(new AccountId(pending.Account_Id)));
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
        string attempts = "user:" + row.Id;
        if (!await services.Limits.PasswordAttemptAsync(attempts, services.Aborted))
            return Fail(Locked);
        if (!services.Passwords.Verify(row.Password_Hash, form.Text("old_password") ?? "", out _))
            return Fail("The current password is wrong.");
        await services.Limits.ClearPasswordAttemptsAsync(attempts, services.Aborted);
        string hash = services.Passwords.Hash(next);
        long now = services.Clock.Now;
        await services.Database.WriteAsync(async (connection, transaction) =>
        {
            await UserStore.SetPasswordAsync(connection, transaction, row.Id, hash, Secrets.NewId(), now);
            return 0;
        }, services.Aborted);
        services.Users.StampsChanged();
        return Succeed(new AccountUser<AccountId>(new AccountId(row.Id)));
    }

    /// <summary>
    /// The account named by address and password. The attempt is counted before the password is hashed, for known and
    /// unknown addresses alike, so that parallel guesses get no more checks than the lockout allows and a locked
    /// address looks the same whether or not it has an account; an unknown address is checked against a dummy hash.
    /// </summary>
    private static async Task<Verification> VerifyAsync(FormFields form, AccountServices services)
    {
        string password = form.Text("password") ?? "";
        if (AccountRules.Address(form.Text("email")) is not { } email || password.Length is 0 or > 64)
            return new Verification(null, WrongLogin);
        string key = AccountRules.Key(email);
        if (!await services.Limits.AddressCheckAsync(key, services.Aborted))
            return new Verification(null, null, Limited: true);
        if (!await services.Limits.PasswordAttemptAsync(key, services.Aborted))
            return new Verification(null, Locked);
        var account = await services.Users.FindByEmailAsync(key, services.Aborted);
        bool right = services.Passwords.Verify(account?.Password_Hash ?? services.Dummy.Value, password, out string? rehash);
        if (account?.Password_Hash is null || !right)
            return new Verification(null, WrongLogin);
        await services.Limits.ClearPasswordAttemptsAsync(key, services.Aborted);
        if (rehash is not null)
        {
            long now = services.Clock.Now;
            await services.Database.WriteAsync(async (connection, transaction) =>
            {
                await UserStore.SetPasswordAsync(connection, transaction, account.Id, rehash, account.Security_Stamp, now);
                return 0;
            }, services.Aborted);
        }
        return new Verification(account, null);
    }

    private static Ok<AccountEnvelope> Succeed<T>(T data) where T : notnull => Api.Account(AccountEnvelope.Success(data));

    private static Ok<AccountEnvelope> Fail(string message) => Api.Account(AccountEnvelope.Failure(message));

    private sealed record Verification(UserRow? Account, string? Failure, bool Limited = false);
}
