/*
 * Holds a key as TakeAttemptAsync returns it, with Attempts already including the attempt being
 * made.
 */
namespace Zorva.Server.Data;

internal sealed class PassKeyRow
{
    public long Id { get; set; }
    public string Account_Id { get; set; } = "";
    public string Key_Hash { get; set; } = "";
    public long Expires_At { get; set; }
    public long Attempts { get; set; }
}
