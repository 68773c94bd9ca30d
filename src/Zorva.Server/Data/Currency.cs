namespace Zorva.Server.Data;

public enum Currency
{
    Stone,
    Ticket,
}
