using Microsoft.AspNetCore.Mvc;
using Zorva.Server.Content;
using Zorva.Server.Media;

namespace Zorva.Server.Endpoints;

/// <summary>What the info group needs: the pack's words, topics, features and tutorial, with media URLs.</summary>
internal readonly record struct InfoServices([property: FromServices] ContentPack Pack,
    [property: FromServices] MediaLibrary Media, [property: FromServices] ServerClock Clock);
