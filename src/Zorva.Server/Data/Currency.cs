/*
 * Tells stones from tickets; an unset value reads as Stone.
 */
namespace Zorva.Server.Data;

internal enum Currency
{
    Stone,
    Ticket,
}
