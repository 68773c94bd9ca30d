using Zorva.Server.Content;
using Zorva.Server.Media;

namespace Zorva.Server.Endpoints;

/// <summary>What the info group needs: the pack's words, topics, features and tutorial, with media URLs.</summary>
internal readonly record struct InfoServices(ContentPack Pack, MediaLibrary Media, ServerClock Clock);
