using Microsoft.AspNetCore.Http.HttpResults;
using Microsoft.AspNetCore.Mvc;

namespace Zorva.Server.Media;

/// <summary>Serves the pack's media files; only files the pack lists can be named, so no path leaves the media folder.</summary>
internal static class MediaEndpoints
{
    public static IEndpointRouteBuilder MapMedia(this IEndpointRouteBuilder app)
    {
        app.MapGet("/" + MediaLibrary.Path + "/{**file}", Get).WithMetadata(Security.RequiresAccess.Anyone).WithTags("Media");
        return app;
    }

    private static async Task<Results<PhysicalFileHttpResult, NotFound>> Get(string file, [FromServices] MediaLibrary media, CancellationToken aborted)
    {
        string urlPath = string.Join('/', file.Split('/').Select(Uri.EscapeDataString));
        var found = media.FindByUrlPath(urlPath);
        if (found is not null && !File.Exists(found.FullPath) && !media.Pending.IsCompleted)
        {
            // Still being drawn on a first start: the reader's download waits for it rather than failing.
            await media.Pending.WaitAsync(aborted).ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing);
            found = media.FindByUrlPath(urlPath);
        }
        if (found is null || !File.Exists(found.FullPath))
            return TypedResults.NotFound();
        return TypedResults.PhysicalFile(found.FullPath, found.Entry.ContentType, enableRangeProcessing: true);
    }
}
