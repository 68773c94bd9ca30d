/*
 * Stores operators' posts in one table and read marks in another, linked by post id alone. Since
 * post_reads has no foreign key to posts, a mark can also name a post that has no row there.
 */
using Dapper;

namespace Zorva.Server.Data;

/// <summary>News posts added by operators (the pack's own posts come from the pack) and who has read which.</summary>
internal sealed class PostStore(Database database)
{
    /// <summary>
    /// An id that is already stored breaks the primary key and fails the insert; nothing is
    /// overwritten.
    /// </summary>
    public Task AddAsync(PostRow post, long now, CancellationToken cancellationToken) =>
        database.WriteAsync((connection, transaction) => connection.ExecuteAsync(
            "INSERT INTO posts (id, name_json, available_on, blocks_json, created_at) VALUES (@Id, @Name_Json, @Available_On, @Blocks_Json, @now)",
            new { post.Id, post.Name_Json, post.Available_On, post.Blocks_Json, now }, transaction), cancellationToken);

    /// <summary>
    /// Newest first, with the id settling equal times. Available_On is returned but not filtered
    /// on.
    /// </summary>
    public Task<IReadOnlyList<PostRow>> AllAsync(CancellationToken cancellationToken) =>
        database.ReadAsync<IReadOnlyList<PostRow>>(async connection =>
        {
            var rows = await connection.QueryAsync<PostRow>(
                "SELECT id, name_json, available_on, blocks_json FROM posts ORDER BY created_at DESC, id");
            return rows.AsList();
        }, cancellationToken);

    /// <summary>
    /// Gives an empty set, not null, for a user who has read nothing.
    /// </summary>
    public Task<HashSet<string>> ReadByAsync(string userId, CancellationToken cancellationToken) =>
        database.ReadAsync(async connection =>
        {
            var ids = await connection.QueryAsync<string>("SELECT post_id FROM post_reads WHERE user_id = @userId", new { userId });
            return ids.ToHashSet(StringComparer.Ordinal);
        }, cancellationToken);

    /// <summary>
    /// Marking the same post twice leaves one row and raises no error.
    /// </summary>
    public Task MarkReadAsync(string userId, string postId, CancellationToken cancellationToken) =>
        database.WriteAsync((connection, transaction) => connection.ExecuteAsync(
            "INSERT INTO post_reads (user_id, post_id) VALUES (@userId, @postId) ON CONFLICT (user_id, post_id) DO NOTHING",
            new { userId, postId }, transaction), cancellationToken);
}
