namespace Zorva.Server.Data;

/// <summary>The database cannot take more work right now; answered with 503 and Retry-After.</summary>
internal sealed class DatabaseBusyException(string message) : Exception(message);
