using Microsoft.AspNetCore.Identity;
using Microsoft.Extensions.Options;
using Zorva.Server.Options;

namespace Zorva.Server.Security;

/// <summary>Salted PBKDF2 hashes (Identity's format) for passwords and pass keys.</summary>
internal sealed class PasswordService
{
    private static readonly object Owner = new();
    private readonly PasswordHasher<object> _hasher;

    public PasswordService(IOptions<ServerOptions> options) =>
        _hasher = new PasswordHasher<object>(Microsoft.Extensions.Options.Options.Create(new PasswordHasherOptions
        {
            IterationCount = options.Value.PasswordIterations,
            CompatibilityMode = PasswordHasherCompatibilityMode.IdentityV3,
        }));

    private long _operations;

    /// <summary>Slow hashes computed so far (hashing and checking alike): what an answer costs, counted rather than timed.</summary>
    public long Operations => Interlocked.Read(ref _operations);

    public string Hash(string secret)
    {
        Interlocked.Increment(ref _operations);
        return _hasher.HashPassword(Owner, secret);
    }

    /// <summary>Checks <paramref name="secret"/>; <paramref name="rehash"/> is set when the stored hash uses older parameters.</summary>
    public bool Verify(string hash, string secret, out string? rehash)
    {
        rehash = null;
        Interlocked.Increment(ref _operations);
        var result = _hasher.VerifyHashedPassword(Owner, hash, secret);
        if (result == PasswordVerificationResult.SuccessRehashNeeded)
            rehash = _hasher.HashPassword(Owner, secret);
        return result != PasswordVerificationResult.Failed;
    }
}
