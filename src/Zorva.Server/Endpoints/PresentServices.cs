using Zorva.Server.Data;

namespace Zorva.Server.Endpoints;

/// <summary>What the present group needs: the present box, and the news with its read marks for the menu badges.</summary>
internal readonly record struct PresentServices(PresentStore Presents, NewsBoard News, PostStore Posts, ServerClock Clock,
    CancellationToken Aborted);
