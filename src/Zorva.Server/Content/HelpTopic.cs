/*
 * Holds one help topic, whose name and description can be translated.
 */
namespace Zorva.Server.Content;

internal sealed record HelpTopic
{
    public required string Id { get; init; }
    public required LocalText Name { get; init; }
    public required LocalText Description { get; init; }
}
