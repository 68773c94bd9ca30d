using Zorva.Server.Content;

namespace Zorva.Server.Media;

/// <summary>A media file as resource lists describe it: where it lies, its size in kilobytes and its change time.</summary>
internal sealed record MediaFile(MediaEntry Entry, string FullPath, string UrlPath, double SizeKb, long UpdatedAt);
