/*
 * Carries a pending present out of PresentStore; Count is an amount of whatever Present_Type
 * names.
 */
namespace Zorva.Server.Data;

internal sealed class PresentRow
{
    public string Id { get; set; } = "";
    public string Name_Json { get; set; } = "";
    public string Description_Json { get; set; } = "";
    public string Present_Type { get; set; } = "";
    public long Count { get; set; }
    public long Available_Till { get; set; }
}
