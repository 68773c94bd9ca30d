/*
 * Checks the ticket recovery arithmetic on plain numbers, without a server or a database. A
 * property test feeds random times through Recover and NextRecovery, and a table pins the exact
 * boundaries.
 */
using CsCheck;
using Zorva.Server.Data;

namespace Zorva.Server.Tests.Data;

public sealed class TicketRulesTests
{
    private static readonly TicketRules Rules = new(IntervalSeconds: 1800, Cap: 5);

    [Fact]
    public void RecoveringInStepsGivesWhatRecoveringOnceGives()
    {
        Gen.Select(Gen.Int[0, 5], Gen.Long[0, 40_000], Gen.Long[0, 40_000], Gen.Long[0, 1799]).Sample((tickets, first, second, offset) =>
        {
            // The anchor lies up to 1799 seconds back, so part of an interval has already run.
            // With offset 600 and a first step of 1200, one full interval has passed and one
            // ticket is due.
            long anchor = 1_000_000 - offset;
            long now = 1_000_000;
            var (stepTickets, stepAnchor) = Rules.Recover(tickets, anchor, now + first);
            var stepped = Rules.Recover(stepTickets, stepAnchor, now + first + second);
            var once = Rules.Recover(tickets, anchor, now + first + second);
            Assert.Equal(once.Tickets, stepped.Tickets);
            Assert.InRange(stepped.Tickets, tickets, Rules.Cap);
            // Below the cap the next ticket is always due within one interval, and never in the past.
            if (stepped.Tickets < Rules.Cap)
                Assert.InRange(Rules.NextRecovery(stepped.Tickets, stepped.Anchor)!.Value, now + first + second + 1, now + first + second + 1800);
            else
                Assert.Null(Rules.NextRecovery(stepped.Tickets, stepped.Anchor));
        });
    }

    /// <summary>
    /// 1799 seconds is one short of a ticket; 3 + 3600 / 1800 lands exactly on the cap; 360,000
    /// seconds is 200 intervals, cut to 5.
    /// </summary>
    [Theory]
    [InlineData(0, 1799, 0)]
    [InlineData(0, 1800, 1)]
    [InlineData(3, 3600, 5)]
    [InlineData(4, 360_000, 5)]
    [InlineData(5, 10, 5)]
    public void TicketsRecoverOnePerIntervalUpToTheCap(int tickets, long elapsed, int expected) =>
        Assert.Equal(expected, Rules.Recover(tickets, 0, elapsed).Tickets);
}
