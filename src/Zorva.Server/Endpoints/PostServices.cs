using Microsoft.AspNetCore.Mvc;
using Zorva.Server.Data;
using Zorva.Server.Media;

namespace Zorva.Server.Endpoints;

/// <summary>What the news group needs: every post, the read marks and media URLs for banners.</summary>
internal readonly record struct PostServices([property: FromServices] NewsBoard News, [property: FromServices] PostStore Posts,
    [property: FromServices] MediaLibrary Media, CancellationToken Aborted);
