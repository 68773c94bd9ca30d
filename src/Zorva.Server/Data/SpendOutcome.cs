namespace Zorva.Server.Data;

internal enum SpendOutcome
{
    Spent,

    /// <summary>The balance does not cover the count; nothing changed.</summary>
    NotEnough,

    /// <summary>Already paid for (owned, or the same spend moments ago); nothing charged again.</summary>
    AlreadyPaid,
}
