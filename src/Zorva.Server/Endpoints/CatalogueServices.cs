using Microsoft.AspNetCore.Mvc;
using Zorva.Server.Content;
using Zorva.Server.Data;
using Zorva.Server.Media;

namespace Zorva.Server.Endpoints;

/// <summary>What the catalogue and album groups need: the pack, its media and the user's reading state.</summary>
internal readonly record struct CatalogueServices([property: FromServices] ContentPack Pack,
    [property: FromServices] MediaLibrary Media, [property: FromServices] ProgressStore Progress,
    [property: FromServices] ReaderCache Readers, CancellationToken Aborted);
