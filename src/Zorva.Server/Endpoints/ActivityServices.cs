using Microsoft.AspNetCore.Mvc;
using Zorva.Server.Content;
using Zorva.Server.Data;
using Zorva.Server.Options;

namespace Zorva.Server.Endpoints;

/// <summary>What the activity group needs: the review schedule, ad tokens, tracking events and the pack's video reward.</summary>
internal readonly record struct ActivityServices([property: FromServices] Database Database,
    [property: FromServices] ActivityStore Activity, [property: FromServices] ContentPack Pack,
    [property: FromServices] ServerOptions Options, [property: FromServices] ServerClock Clock, CancellationToken Aborted);
