using Zorva.Server.Data;
using Zorva.Server.Options;

namespace Zorva.Server.Security;

/// <summary>
/// The counted limits of sign-up, sign-in and mail requests, each checked and counted in one database statement.
/// Keys are stored hashed: the table holds no address that was only ever guessed.
/// </summary>
internal sealed class AttemptLimits(CounterStore counters, ServerOptions options, ServerClock clock)
{
    private const long Minute = 60;
    private const long Hour = 3600;

    /// <summary>New users from one client address.</summary>
    public Task<bool> SignUpAsync(string client, CancellationToken cancellationToken) =>
        TakeAsync("signup:" + client, options.SignUpsPerAddressPerHour, Hour, cancellationToken);

    /// <summary>
    /// Token requests: a device that proves itself counts against its own allowance, a wrong device against the user
    /// id's, so that wrong guesses cannot use up the right device's requests; an unknown user id against the caller's
    /// address.
    /// </summary>
    public Task<bool> TokenRequestAsync(string? userId, string? deviceHash, string client, CancellationToken cancellationToken) =>
        TakeAsync(userId is null ? "token-from:" + client : deviceHash is null ? "token-miss:" + userId : $"token:{userId}:{deviceHash}",
            options.SignInPerMinute, Minute, cancellationToken);

    /// <summary>Sign-in style requests of one caller (its key and address), per minute.</summary>
    public Task<bool> CallerAsync(string caller, CancellationToken cancellationToken) =>
        TakeAsync("caller:" + caller, options.SignInPerMinute, Minute, cancellationToken);

    /// <summary>Password checks naming one address (known or not), per minute.</summary>
    public Task<bool> AddressCheckAsync(string addressKey, CancellationToken cancellationToken) =>
        TakeAsync("check:" + addressKey, options.SignInPerMinute, Minute, cancellationToken);

    /// <summary>
    /// One password attempt on an address or account, counted before the hash is checked; false while it is locked.
    /// A correct password gives the allowance back (<see cref="ClearPasswordAttemptsAsync"/>).
    /// </summary>
    public Task<bool> PasswordAttemptAsync(string key, CancellationToken cancellationToken) =>
        TakeAsync("lock:" + key, options.LockoutFailures, options.LockoutMinutes * Minute, cancellationToken);

    public Task ClearPasswordAttemptsAsync(string key, CancellationToken cancellationToken) =>
        counters.ClearAsync(Key("lock:" + key), cancellationToken);

    public Task<bool> MailToAddressAsync(string addressKey, CancellationToken cancellationToken) =>
        TakeAsync("mail:" + addressKey, options.PassKeyMailsPerAddressPerHour, Hour, cancellationToken);

    public Task<bool> MailFromSessionAsync(string userId, CancellationToken cancellationToken) =>
        TakeAsync("mail-session:" + userId, options.PassKeyMailsPerSessionPerHour, Hour, cancellationToken);

    public static string Key(string name) => Secrets.Hash(name);

    private Task<bool> TakeAsync(string name, long limit, long window, CancellationToken cancellationToken) =>
        counters.TryTakeAsync(Key(name), 1, limit, window, clock.Now, cancellationToken);
}
