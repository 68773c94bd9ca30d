namespace Zorva.Engine.Drive;

/// <summary>A driver file that cannot be read; the message names the line.</summary>
public sealed class DriveScriptException(string message) : Exception(message);
