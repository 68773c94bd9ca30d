using Zorva.Server.Content;
using Zorva.Server.Data;
using Zorva.Server.Media;

namespace Zorva.Server.Endpoints;

/// <summary>What the catalogue and album groups need: the pack, its media and the user's reading state.</summary>
internal readonly record struct CatalogueServices(ContentPack Pack, MediaLibrary Media, ProgressStore Progress, ReaderCache Readers,
    CancellationToken Aborted);
