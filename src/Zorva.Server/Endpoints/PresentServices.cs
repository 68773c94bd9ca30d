using Microsoft.AspNetCore.Mvc;
using Zorva.Server.Data;

namespace Zorva.Server.Endpoints;

/// <summary>What the present group needs: the present box, and the news with its read marks for the menu badges.</summary>
internal readonly record struct PresentServices([property: FromServices] PresentStore Presents,
    [property: FromServices] NewsBoard News, [property: FromServices] PostStore Posts, [property: FromServices] ServerClock Clock,
    CancellationToken Aborted);
