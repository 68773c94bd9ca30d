namespace Zorva.Server.Endpoints;

/// <summary>
/// A body or field that is not of the form the endpoint takes (not a form, not a number, missing). Raised while
/// the form is read, before a handler decides anything; answered as {"error": {"message": …}} with its status.
/// Handlers answer their own outcomes with typed results instead.
/// </summary>
internal sealed class MalformedRequestException(int status, string message) : Exception(message)
{
    public int Status { get; } = status;

    public static MalformedRequestException BadRequest(string message) => new(StatusCodes.Status400BadRequest, message);
}
