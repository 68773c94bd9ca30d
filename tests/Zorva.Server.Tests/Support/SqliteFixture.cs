/*
 * Starts the inherited server without a database string, which selects SQLite.
 */
namespace Zorva.Server.Tests.Support;

public sealed class SqliteFixture : ServerFixture
{
    protected override Task<string?> DatabaseAsync() => Task.FromResult<string?>(null);
}
