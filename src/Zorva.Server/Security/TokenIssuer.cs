using System.Data.Common;
using Zorva.Server.Data;
using Zorva.Server.Options;

namespace Zorva.Server.Security;

/// <summary>Issues access tokens: 256-bit random, stored as a SHA-256 hash with an expiry and the user's stamp.</summary>
internal sealed class TokenIssuer(ServerOptions options, ServerClock clock)
{
    public async Task<string> IssueAsync(DbConnection connection, DbTransaction transaction, string userId, string stamp)
    {
        string token = Secrets.NewToken();
        long now = clock.Now;
        await TokenStore.PruneAsync(connection, transaction, userId, now);
        await TokenStore.InsertAsync(connection, transaction, Secrets.Hash(token), userId, stamp, now + options.AccessTokenMinutes * 60L);
        return token;
    }
}
