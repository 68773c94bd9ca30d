/*
 * Receives the columns selected by UserStore. Dapper matches them to properties by name, ignoring
 * case, so a renamed property would silently stay at its default. The flags are stored as 0 or 1.
 */
namespace Zorva.Server.Data;

/// <summary>One row of the users table.</summary>
internal sealed class UserRow
{
    public string Id { get; set; } = "";
    public string Device_Hash { get; set; } = "";
    public string Locale { get; set; } = "en";
    public string App_Version { get; set; } = "";
    public long Device_Push { get; set; }
    public long Local_Push { get; set; }
    public long Is_Tester { get; set; }
    public string? Email { get; set; }
    public string? Password_Hash { get; set; }
    public string Security_Stamp { get; set; } = "";
    public long Failed_Checks { get; set; }
    public long Locked_Until { get; set; }
    public long Updated_At { get; set; }
}
