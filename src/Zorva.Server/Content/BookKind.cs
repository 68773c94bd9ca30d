/*
 * Tells a prologue book apart from a character's route book.
 */
namespace Zorva.Server.Content;

internal enum BookKind
{
    Prologue,
    Route,
}
