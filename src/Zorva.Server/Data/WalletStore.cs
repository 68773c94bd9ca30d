/*
 * Keeps a user's stones and tickets in one wallets row and records changes in the ledger table.
 * Stones split into free and purchased, tickets into a pool that refills over time and extras that
 * do not. TicketRules calculates the refill: ViewAsync only shows it, while SpendAsync and
 * SetBalanceAsync first write it down through RecoverTicketsAsync. The static methods run in the
 * caller's transaction, which must be rolled back if one throws, or wallet, grant and ledger rows
 * may disagree.
 */
using System.Data.Common;
using Dapper;

namespace Zorva.Server.Data;

/// <summary>
/// Balances and their ledger. Every change is one guarded statement plus a ledger row in the same transaction,
/// so that a balance never goes negative and always equals the sum of its ledger deltas.
/// </summary>
internal sealed class WalletStore(Database database)
{
    private const string Balances = "free_stones, purchase_stones, auto_tickets, free_tickets, ticket_anchor";

    public static async Task CreateAsync(DbConnection connection, DbTransaction transaction, string userId, int stones,
        int tickets, TicketRules rules, long now)
    {
        // Up to the cap goes into the refilling pool, the rest into extras: 8 tickets with a cap
        // of 5 give auto 5 and extra 3.
        int auto = Math.Min(tickets, rules.Cap);
        await connection.ExecuteAsync(
            "INSERT INTO wallets (user_id, free_stones, purchase_stones, auto_tickets, free_tickets, ticket_anchor) "
            + "VALUES (@userId, @stones, 0, @auto, @extra, @now)",
            new { userId, stones, auto, extra = tickets - auto, now }, transaction);
        await AppendLedgerAsync(connection, transaction, userId, now, "starting_balance", "", stones, tickets, stones, tickets);
    }

    public Task<WalletRow> ViewAsync(string userId, TicketRules rules, long now, CancellationToken cancellationToken) =>
        database.ReadAsync(async connection =>
        {
            // A user without a wallet gets an all-zero row rather than null, and it goes through
            // Recover like any other.
            var row = await connection.QuerySingleOrDefaultAsync<WalletRow>(
                $"SELECT {Balances} FROM wallets WHERE user_id = @userId", new { userId }) ?? new WalletRow();
            var (auto, anchor) = rules.Recover((int)row.Auto_Tickets, row.Ticket_Anchor, now);
            row.Auto_Tickets = auto;
            row.Ticket_Anchor = anchor;
            return row;
        }, cancellationToken);

    /// <summary>
    /// Spends <paramref name="count"/> unless it is already paid: <paramref name="ownershipKey"/> names a thing bought
    /// once for good, <paramref name="fingerprint"/> a request that a lost reply may make the app send again.
    /// </summary>
    public static async Task<SpendOutcome> SpendAsync(DbConnection connection, DbTransaction transaction, string userId,
        Currency currency, int count, string reason, string reference, string? ownershipKey, string? fingerprint,
        int dedupeSeconds, TicketRules rules, long now)
    {
        // Comes first so that tickets regained since the last write can be spent, and because on
        // PostgreSQL the row lock makes parallel spends of one wallet queue here, before the paid
        // checks below read anything.
        await RecoverTicketsAsync(connection, transaction, userId, rules, now, lockRow: true);
        if (ownershipKey is not null && await GrantStore.HasAsync(connection, transaction, userId, ownershipKey))
            return SpendOutcome.AlreadyPaid;
        // A window of 0 turns the dedupe off: a spend that waited for the row lock behind one stamped a second later
        // must not read as its repeat.
        if (fingerprint is not null && dedupeSeconds > 0)
        {
            long? last = await connection.ExecuteScalarAsync<long?>(
                "SELECT at FROM recent_spends WHERE user_id = @userId AND fingerprint = @fingerprint",
                new { userId, fingerprint }, transaction);
            // With a window of 10 and now at 1000, a spend at 991 counts as a repeat and one at
            // 990 does not.
            if (last is not null && last.Value > now - dedupeSeconds)
                return SpendOutcome.AlreadyPaid;
        }
        // Free stones go first: 30 free and 50 purchased minus 40 leaves 0 and 40. Tickets work
        // alike, pool before extras. The right-hand sides see the old values, so the order of
        // assignments does not matter. Spending from a full pool starts its refill clock at now;
        // otherwise the anchor stays, keeping progress toward the next ticket.
        string sql = currency == Currency.Stone
            ? "UPDATE wallets SET free_stones = CASE WHEN free_stones >= @count THEN free_stones - @count ELSE 0 END, "
              + "purchase_stones = CASE WHEN free_stones >= @count THEN purchase_stones ELSE purchase_stones - (@count - free_stones) END "
              + "WHERE user_id = @userId AND free_stones + purchase_stones >= @count "
              + "RETURNING free_stones + purchase_stones AS Stones, auto_tickets + free_tickets AS Tickets"
            : "UPDATE wallets SET auto_tickets = CASE WHEN auto_tickets >= @count THEN auto_tickets - @count ELSE 0 END, "
              + "free_tickets = CASE WHEN auto_tickets >= @count THEN free_tickets ELSE free_tickets - (@count - auto_tickets) END, "
              + "ticket_anchor = CASE WHEN auto_tickets >= @cap THEN @now ELSE ticket_anchor END "
              + "WHERE user_id = @userId AND auto_tickets + free_tickets >= @count "
              + "RETURNING free_stones + purchase_stones AS Stones, auto_tickets + free_tickets AS Tickets";
        // The WHERE clause tests the balance in the same statement that lowers it; no returned row
        // means too little, or no wallet at all, and nothing was charged.
        var after = await connection.QuerySingleOrDefaultAsync<BalancesAfter>(sql, new { userId, count, cap = rules.Cap, now }, transaction);
        if (after is null)
            return SpendOutcome.NotEnough;
        await AppendLedgerAsync(connection, transaction, userId, now, reason, reference,
            currency == Currency.Stone ? -count : 0, currency == Currency.Ticket ? -count : 0, after.Stones, after.Tickets);
        // Recorded only after payment, so a refused spend leaves no ownership behind.
        if (ownershipKey is not null)
            await GrantStore.TryAddAsync(connection, transaction, userId, ownershipKey, now);
        if (fingerprint is not null)
        {
            await connection.ExecuteAsync(
                "INSERT INTO recent_spends (user_id, fingerprint, at) VALUES (@userId, @fingerprint, @now) "
                + "ON CONFLICT (user_id, fingerprint) DO UPDATE SET at = excluded.at",
                new { userId, fingerprint, now }, transaction);
        }
        return SpendOutcome.Spent;
    }

    /// <summary>Credits stones and tickets once per <paramref name="grantKey"/> (always when it is null); true if credited.</summary>
    public static async Task<bool> GrantAsync(DbConnection connection, DbTransaction transaction, string userId,
        string? grantKey, int stones, int tickets, string reason, string reference, long now)
    {
        // The key is claimed before the credit: when TryAddAsync returns false, the method stops
        // and nothing is paid twice.
        if (grantKey is not null && !await GrantStore.TryAddAsync(connection, transaction, userId, grantKey, now))
            return false;
        // A grant without stones or tickets still claims its key, but writes no ledger row.
        if (stones == 0 && tickets == 0)
            return true;
        // Tickets go to the extras, so the cap does not limit them and the pool's anchor stays
        // valid. QuerySingleAsync throws if the user has no wallet.
        var after = await connection.QuerySingleAsync<BalancesAfter>(
            "UPDATE wallets SET free_stones = free_stones + @stones, free_tickets = free_tickets + @tickets WHERE user_id = @userId "
            + "RETURNING free_stones + purchase_stones AS Stones, auto_tickets + free_tickets AS Tickets",
            new { userId, stones, tickets }, transaction);
        await AppendLedgerAsync(connection, transaction, userId, now, reason, reference, stones, tickets, after.Stones, after.Tickets);
        return true;
    }

    /// <summary>Sets both balances (operator tool); the difference is written to the ledger like any other change.</summary>
    public Task<bool> SetBalanceAsync(string userId, int stones, int tickets, TicketRules rules, long now,
        CancellationToken cancellationToken) =>
        database.WriteAsync(async (connection, transaction) =>
        {
            // Recovery is booked first, so the operator's delta covers only the rest: 3 stored and
            // 1 regained, set to 10, gives ledger rows of +1 and +6.
            var before = await RecoverTicketsAsync(connection, transaction, userId, rules, now, lockRow: true);
            if (before is null)
                return false;
            int auto = Math.Min(tickets, rules.Cap);
            await connection.ExecuteAsync(
                "UPDATE wallets SET free_stones = @stones, purchase_stones = 0, auto_tickets = @auto, free_tickets = @extra, "
                + "ticket_anchor = @now WHERE user_id = @userId",
                new { userId, stones, auto, extra = tickets - auto, now }, transaction);
            await AppendLedgerAsync(connection, transaction, userId, now, "operator_set", "",
                (int)(stones - before.Stones), (int)(tickets - before.Tickets), stones, tickets);
            return true;
        }, cancellationToken);

    /// <summary>
    /// Recovery that ViewAsync shows but nobody has written yet is missing from these sums, so the
    /// ticket total may be lower than the one viewed.
    /// </summary>
    public Task<(long Stones, long Tickets)> LedgerSumsAsync(string userId, CancellationToken cancellationToken) =>
        database.ReadAsync(async connection =>
        {
            var sums = await connection.QuerySingleAsync<(long, long)>(
                "SELECT COALESCE(SUM(stone_delta), 0), COALESCE(SUM(ticket_delta), 0) FROM ledger WHERE user_id = @userId",
                new { userId });
            return sums;
        }, cancellationToken);

    /// <summary>Writes recovered tickets into the row (with their ledger row) before anything else changes it.</summary>
    private static async Task<WalletRow?> RecoverTicketsAsync(DbConnection connection, DbTransaction transaction,
        string userId, TicketRules rules, long now, bool lockRow)
    {
        // SQLite has no FOR UPDATE clause; SqliteBatchWriter already runs its work one item at a
        // time.
        string forUpdate = lockRow && connection is Npgsql.NpgsqlConnection ? SqlDialect.Postgres.ForUpdate : "";
        var row = await connection.QuerySingleOrDefaultAsync<WalletRow>(
            $"SELECT {Balances} FROM wallets WHERE user_id = @userId{forUpdate}", new { userId }, transaction);
        if (row is null)
            return null;
        // With 300 seconds per ticket, a cap of 5, 2 tickets and anchor 1000, now at 1700 gives 4
        // tickets and anchor 1600; the last 100 seconds still count.
        var (auto, anchor) = rules.Recover((int)row.Auto_Tickets, row.Ticket_Anchor, now);
        if (auto == row.Auto_Tickets && anchor == row.Ticket_Anchor)
            return row;
        await connection.ExecuteAsync(
            "UPDATE wallets SET auto_tickets = @auto, ticket_anchor = @anchor WHERE user_id = @userId",
            new { userId, auto, anchor }, transaction);
        // Taken before the row is overwritten. It is 0 when only the anchor moved, as for a full
        // pool, and then no ledger row is due.
        int gained = auto - (int)row.Auto_Tickets;
        row.Auto_Tickets = auto;
        row.Ticket_Anchor = anchor;
        if (gained > 0)
            await AppendLedgerAsync(connection, transaction, userId, now, "ticket_recovery", "", 0, gained, row.Stones, row.Tickets);
        return row;
    }

    private static Task<int> AppendLedgerAsync(DbConnection connection, DbTransaction transaction, string userId, long now,
        string reason, string reference, long stoneDelta, long ticketDelta, long stonesAfter, long ticketsAfter) =>
        connection.ExecuteAsync(
            "INSERT INTO ledger (user_id, at, reason, ref, stone_delta, ticket_delta, stones_after, tickets_after) "
            + "VALUES (@userId, @now, @reason, @reference, @stoneDelta, @ticketDelta, @stonesAfter, @ticketsAfter)",
            new
            {
                userId,
                now,
                reason,
                reference,
                stoneDelta = (int)stoneDelta,
                ticketDelta = (int)ticketDelta,
                stonesAfter = (int)stonesAfter,
                ticketsAfter = (int)ticketsAfter
            }, transaction);

    /// <summary>
    /// Filled from the RETURNING aliases Stones and Tickets. Being a class, it comes back as null
    /// when no row was updated, which SpendAsync relies on.
    /// </summary>
    private sealed class BalancesAfter
    {
        public long Stones { get; set; }
        public long Tickets { get; set; }
    }
}
