using Microsoft.AspNetCore.Mvc;
using Zorva.Server.Content;
using Zorva.Server.Data;

namespace Zorva.Server.Endpoints;

/// <summary>What the reading group needs: the pack, the progress store, the option prices and the writer for chapter ends.</summary>
internal readonly record struct ReadingServices([property: FromServices] Database Database,
    [property: FromServices] ProgressStore Progress, [property: FromServices] ContentPack Pack,
    [property: FromServices] ChoicePrices Prices, [property: FromServices] ServerClock Clock,
    [property: FromServices] ReaderCache Readers, CancellationToken Aborted);
