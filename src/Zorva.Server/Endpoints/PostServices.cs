using Zorva.Server.Data;
using Zorva.Server.Media;

namespace Zorva.Server.Endpoints;

/// <summary>What the news group needs: every post, the read marks and media URLs for banners.</summary>
internal readonly record struct PostServices(NewsBoard News, PostStore Posts, MediaLibrary Media, CancellationToken Aborted);
