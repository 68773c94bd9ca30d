/*
 * Tells extra scenarios from epilogues; ScriptFiles marks epilogue offers by it.
 */
namespace Zorva.Server.Content;

internal enum ScenarioKind
{
    Extra,
    Epilogue,
}
