using Zorva.Server.Security;

namespace Zorva.Server.Endpoints;

/// <summary>The services a handler takes in one parameter.</summary>
internal readonly record struct RequestServices(HttpContext Http, ServerContext Server)
{
    public CurrentUser User => CurrentUser.Of(Http);

    public CancellationToken Aborted => Http.RequestAborted;

    public long Now => Server.Now;
}
