namespace Zorva.Server.Content.Scripts;

/// <summary>Rows read from one script file, with the 1-based source line of each row when the file has lines.</summary>
internal sealed record CompiledScript(IReadOnlyList<ScriptRow> Rows, IReadOnlyList<int?> SourceLines);
