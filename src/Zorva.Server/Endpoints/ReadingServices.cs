using Zorva.Server.Content;
using Zorva.Server.Data;

namespace Zorva.Server.Endpoints;

/// <summary>What the reading group needs: the pack, the progress store, the option prices and the writer for chapter ends.</summary>
internal readonly record struct ReadingServices(Database Database, ProgressStore Progress, ContentPack Pack, ChoicePrices Prices,
    ServerClock Clock, ReaderCache Readers, CancellationToken Aborted);
