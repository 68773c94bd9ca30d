/*
 * Starts the inherited server on a database requested from the PostgresCluster instance.
 */
namespace Zorva.Server.Tests.Support;

public sealed class PostgresFixture : ServerFixture
{
    protected override async Task<string?> DatabaseAsync() => await PostgresCluster.Instance.CreateDatabaseAsync();
}
