using Zorva.Server.Content;
using Zorva.Server.Data;
using Zorva.Server.Options;

namespace Zorva.Server.Endpoints;

/// <summary>What the activity group needs: the review schedule, ad tokens, tracking events and the pack's video reward.</summary>
internal readonly record struct ActivityServices(Database Database, ActivityStore Activity, ContentPack Pack, ServerOptions Options,
    ServerClock Clock, CancellationToken Aborted);
