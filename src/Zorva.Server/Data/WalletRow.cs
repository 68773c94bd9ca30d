namespace Zorva.Server.Data;

/// <summary>Balances: stones (free, purchased) and tickets (recovering pool, granted extra).</summary>
internal sealed class WalletRow
{
    public long Free_Stones { get; set; }
    public long Purchase_Stones { get; set; }
    public long Auto_Tickets { get; set; }
    public long Free_Tickets { get; set; }
    public long Ticket_Anchor { get; set; }

    public long Stones => Free_Stones + Purchase_Stones;

    public long Tickets => Auto_Tickets + Free_Tickets;
}
