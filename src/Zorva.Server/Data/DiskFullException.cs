namespace Zorva.Server.Data;

/// <summary>A write refused because the disk is (nearly) full; answered with 503 and Retry-After.</summary>
internal sealed class DiskFullException(string message) : Exception(message);
