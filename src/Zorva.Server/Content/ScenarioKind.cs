namespace Zorva.Server.Content;

public enum ScenarioKind
{
    Extra,
    Epilogue,
}
