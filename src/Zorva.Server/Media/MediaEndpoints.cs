using Microsoft.AspNetCore.Http.HttpResults;

namespace Zorva.Server.Media;

/// <summary>Serves the pack's media files; only files the pack lists can be named, so no path leaves the media folder.</summary>
internal static class MediaEndpoints
{
    public static IEndpointRouteBuilder MapMedia(this IEndpointRouteBuilder app)
    {
        app.MapGet("/" + MediaLibrary.Path + "/{**file}", Get).WithMetadata(Security.RequiresAccess.Anyone).WithTags("Media");
        return app;
    }

    private static Results<PhysicalFileHttpResult, NotFound> Get(string file, MediaLibrary media)
    {
        var found = media.FindByUrlPath(string.Join('/', file.Split('/').Select(Uri.EscapeDataString)));
        if (found is null || !File.Exists(found.FullPath))
            return TypedResults.NotFound();
        return TypedResults.PhysicalFile(found.FullPath, found.Entry.ContentType, enableRangeProcessing: true);
    }
}
