namespace Zorva.Server.Endpoints;

/// <summary>A {"data": …} answer around JSON that was serialised ahead of time (scripts are built once at load).</summary>
internal sealed class RawJsonResult(ReadOnlyMemory<byte> data) : IResult
{
    private static readonly byte[] Head = "{\"data\":"u8.ToArray();
    private static readonly byte[] Tail = "}"u8.ToArray();

    public async Task ExecuteAsync(HttpContext httpContext)
    {
        var response = httpContext.Response;
        response.StatusCode = StatusCodes.Status200OK;
        response.ContentType = "application/json; charset=utf-8";
        response.ContentLength = Head.Length + data.Length + Tail.Length;
        await response.Body.WriteAsync(Head, httpContext.RequestAborted);
        await response.Body.WriteAsync(data, httpContext.RequestAborted);
        await response.Body.WriteAsync(Tail, httpContext.RequestAborted);
    }
}
