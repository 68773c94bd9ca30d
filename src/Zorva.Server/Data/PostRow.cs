/*
 * Carries a post both ways: PostStore inserts from it, and Dapper fills it by column name.
 */
namespace Zorva.Server.Data;

internal sealed class PostRow
{
    public string Id { get; set; } = "";
    public string Name_Json { get; set; } = "";
    public string Available_On { get; set; } = "";
    public string Blocks_Json { get; set; } = "";
}
