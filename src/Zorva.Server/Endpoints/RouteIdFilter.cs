namespace Zorva.Server.Endpoints;

/// <summary>Refuses a malformed "{id}" in the path before the handler looks anything up with it.</summary>
internal sealed class RouteIdFilter : IEndpointFilter
{
    public ValueTask<object?> InvokeAsync(EndpointFilterInvocationContext context, EndpointFilterDelegate next)
    {
        if (context.HttpContext.Request.RouteValues.TryGetValue("id", out object? id) && !Ids.IsValid(id as string))
            return ValueTask.FromResult<object?>(Api.BadRequest("invalid id"));
        return next(context);
    }
}
