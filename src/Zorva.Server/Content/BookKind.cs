namespace Zorva.Server.Content;

public enum BookKind
{
    Prologue,
    Route,
}
