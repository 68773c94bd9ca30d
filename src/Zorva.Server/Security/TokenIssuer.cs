using System.Data.Common;
using Zorva.Server.Data;

namespace Zorva.Server.Security;

/// <summary>Issues access tokens: 256-bit random, stored as a SHA-256 hash with an expiry and the user's stamp.</summary>
internal static class TokenIssuer
{
    public static async Task<string> IssueAsync(DbConnection connection, DbTransaction transaction, ServerContext server,
        string userId, string stamp)
    {
        string token = Secrets.NewToken();
        long now = server.Now;
        await TokenStore.PruneAsync(connection, transaction, userId, now);
        await TokenStore.InsertAsync(connection, transaction, Secrets.Hash(token), userId, stamp,
            now + server.Options.AccessTokenMinutes * 60L);
        return token;
    }
}
