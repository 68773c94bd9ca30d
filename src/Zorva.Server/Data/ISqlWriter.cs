using System.Data.Common;

namespace Zorva.Server.Data;

/// <summary>Runs a unit of work inside a write transaction; the work sees it committed or not at all.</summary>
internal interface ISqlWriter : IAsyncDisposable
{
    Task<T> WriteAsync<T>(Func<DbConnection, DbTransaction, Task<T>> work, CancellationToken cancellationToken);
}
