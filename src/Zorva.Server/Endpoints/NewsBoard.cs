/*
 * Merges stored posts with the pack's into one list; both methods ask the store on each call and
 * join in the same order, so ids line up with posts.
 */
using System.Text.Json;
using Zorva.Server.Content;
using Zorva.Server.Data;

namespace Zorva.Server.Endpoints;

/// <summary>Every news post: those operators added (newest first), then the pack's own.</summary>
internal sealed class NewsBoard(PostStore posts, ContentPack pack)
{
    public async Task<IReadOnlyList<NewsPost>> AllAsync(CancellationToken cancellationToken)
    {
        var added = await posts.AllAsync(cancellationToken);
        return [.. added.Select(FromRow), .. pack.Posts];
    }

    public async Task<IReadOnlyList<string>> IdsAsync(CancellationToken cancellationToken)
    {
        var added = await posts.AllAsync(cancellationToken);
        return [.. added.Select(p => p.Id), .. pack.Posts.Select(p => p.Id)];
    }

    /// <summary>
    /// A stored JSON null becomes an empty name or no blocks, but malformed JSON throws and fails
    /// the whole AllAsync call.
    /// </summary>
    private static NewsPost FromRow(PostRow row) => new()
    {
        Id = row.Id,
        Name = JsonSerializer.Deserialize<LocalText>(row.Name_Json) ?? LocalText.Empty,
        AvailableOn = row.Available_On,
        Blocks = JsonSerializer.Deserialize<List<NewsBlock>>(row.Blocks_Json) ?? [],
    };
}
