/*
 * Registers GET and POST routes under /v1.1 for a fixed list of paths, through the group that
 * MapSignedIn makes, and answers them from one shared handler with the no-data envelope.
 */
using Microsoft.AspNetCore.Http.HttpResults;

namespace Zorva.Server.Endpoints;

/// <summary>Paths the protocol lists but the app never calls: they answer with no data.</summary>
internal static class UnusedEndpoints
{
    private static readonly string[] Paths =
    [
        "users/self/posts", "users/self/books/status", "items", "home/images", "categories", "categories/my_history",
        "categories/weekly_new", "categories/recent", "categories/prologue", "routes", "categories/event_books",
    ];

    public static IEndpointRouteBuilder MapUnused(this IEndpointRouteBuilder app)
    {
        var group = app.MapSignedIn("/v1.1", "Unused");
        foreach (string path in Paths)
        {
            group.MapMethods("/" + path, [HttpMethods.Get, HttpMethods.Post], Nothing);
            // The catch-all takes deeper paths too, so /v1.1/items/5/x gets the same answer as
            // /v1.1/items.
            group.MapMethods("/" + path + "/{**rest}", [HttpMethods.Get, HttpMethods.Post], Nothing);
        }
        return app;
    }

    private static Ok<DataEnvelope<object?>> Nothing() => Api.NoData();
}
