/*
 * Holds one title setting's values; both names may be null.
 */
namespace Zorva.Server.Data;

internal sealed class TitleSettingRow
{
    public string? First_Name { get; set; }
    public string? Last_Name { get; set; }
    public long Quit_Prologue { get; set; }
}
