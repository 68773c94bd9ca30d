/*
 * Carries one progress row into ReadingState, where Scenario_Id becomes its dictionary key.
 */
namespace Zorva.Server.Data;

internal sealed class ProgressRow
{
    public string Scenario_Id { get; set; } = "";
    public long Line_Number { get; set; }
    public long Finished_Once { get; set; }
}
