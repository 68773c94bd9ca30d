/*
 * Wraps the rest of the request pipeline and turns exceptions and bare error statuses into JSON
 * error answers. InvokeAsync runs the next step, and its catch clauses go from the specific to the
 * general, so their order decides the status a failure gets. A full disk and a busy database
 * become 503 with a retry hint, and anything unrecognised becomes 500. Two separate log budgets
 * limit how many refusals and failures are logged, but each such request is still answered.
 */
using Zorva.Server.Data;
using Zorva.Server.Options;

namespace Zorva.Server.Endpoints;

/// <summary>Turns every failure into an error body with its status; nothing but the message reaches the client.</summary>
internal sealed partial class ErrorHandlingMiddleware(RequestDelegate next, ILogger<ErrorHandlingMiddleware> logger, JsonAnswer answer,
    LogBudget budget, DiskGuard disk, ServerOptions options, ServerClock clock)
{
    // Refusals of an outage come by the thousand a second: logged at the same bounded rate as failures, apart from them.
    private readonly LogBudget _refusals = new(options, clock);

    public async Task InvokeAsync(HttpContext context)
    {
        try
        {
            await next(context);
            // Gives a body to statuses set without one, such as a 404 for an unmatched route. A
            // started response can no longer be changed, and a content length or type shows that a
            // handler has prepared its own answer, which must not be replaced.
            if (context.Response.StatusCode >= 400 && !context.Response.HasStarted && context.Response.ContentLength is null
                && context.Response.ContentType is null)
                await WriteAsync(context, context.Response.StatusCode, StatusText(context.Response.StatusCode));
        }
        catch (MalformedRequestException error)
        {
            await WriteAsync(context, error.Status, error.Message);
        }
        catch (BadHttpRequestException error)
        {
            // The framework's own message is not passed on: 413 gets its own text and other
            // statuses share one.
            await WriteAsync(context, error.StatusCode, error.StatusCode == 413 ? "the request is too large" : "bad request");
        }
        catch (Exception error) when (DatabaseErrors.IsDiskFull(error))
        {
            // Tells the disk guard before answering. This clause stands ahead of the busy one, so
            // an error that fits both is treated as a full disk.
            disk.ReportFull();
            await WriteAsync(context, StatusCodes.Status503ServiceUnavailable, "the server cannot store anything now, try again later",
                retryAfter: DiskGuard.RetryAfterSeconds);
        }
        catch (Exception error) when (IsBusy(error))
        {
            // The budget governs only the log; the 503 below goes out either way. When entries
            // were held back earlier, their number is logged first, and a count of 0 adds no line.
            if (_refusals.TryTake(out int heldBack))
            {
                if (heldBack > 0)
                    LogRefusalsHeldBack(logger, heldBack);
                LogRefusal(logger, context.Request.Method, Cut(context.Request.Path.Value), Reason(error));
            }
            await WriteAsync(context, StatusCodes.Status503ServiceUnavailable, "busy, try again", retryAfter: "1");
        }
        catch (OperationCanceledException) when (context.RequestAborted.IsCancellationRequested)
        {
            // The client went away; there is nobody to answer.
        }
        catch (Exception error)
        {
            // Uses the injected budget, not _refusals, so a flood of busy answers does not use up
            // the room for real failures. The exception goes to the log in full, while the client
            // gets only a fixed text.
            if (budget.TryTake(out int heldBack))
            {
                if (heldBack > 0)
                    LogHeldBack(logger, heldBack);
                LogFailure(logger, error, context.Request.Method, Cut(context.Request.Path.Value));
            }
            await WriteAsync(context, StatusCodes.Status500InternalServerError, "internal error");
        }
    }

    /// <summary>A full write queue, a SQLite file locked past the busy time-out, a lost PostgreSQL connection.</summary>
    private static bool IsBusy(Exception error) => error switch
    {
        DatabaseBusyException => true,
        Microsoft.Data.Sqlite.SqliteException sqlite => sqlite.SqliteErrorCode is 5 or 6,
        Npgsql.NpgsqlException npgsql => npgsql.IsTransient,
        _ => false,
    };

    /// <summary>
    /// Bounds the length of a log line: a path of 250 characters is logged as its first 200, and
    /// null as "".
    /// </summary>
    private static string Cut(string? path) => path is null ? "" : path.Length > 200 ? path[..200] : path;

    /// <summary>What made the database refuse, without the driver's text (which may name hosts or statements).</summary>
    private static string Reason(Exception error) => error switch
    {
        DatabaseBusyException => "too many writes waiting",
        Npgsql.PostgresException postgres => "PostgreSQL " + postgres.SqlState,
        Npgsql.NpgsqlException => "PostgreSQL unreachable",
        Microsoft.Data.Sqlite.SqliteException => "SQLite file locked",
        _ => error.GetType().Name,
    };

    private Task WriteAsync(HttpContext context, int status, string message, string? retryAfter = null) =>
        answer.ErrorAsync(context, status, message, retryAfter);

    /// <summary>
    /// Used only for answers without a body. A status not listed, such as 403, reads "request
    /// refused".
    /// </summary>
    private static string StatusText(int status) => status switch
    {
        404 => "not found",
        405 => "method not allowed",
        413 => "the request is too large",
        415 => "unsupported content type",
        429 => "too many requests",
        _ => "request refused",
    };

    [LoggerMessage(Level = LogLevel.Error, Message = "{Count} more failed requests in the last minute were not logged")]
    private static partial void LogHeldBack(ILogger logger, int count);

    [LoggerMessage(Level = LogLevel.Warning, Message = "request {Method} {Path} refused with 503: {Reason}")]
    private static partial void LogRefusal(ILogger logger, string method, string path, string reason);

    [LoggerMessage(Level = LogLevel.Warning, Message = "{Count} more requests refused with 503 in the last minute were not logged")]
    private static partial void LogRefusalsHeldBack(ILogger logger, int count);

    /// <summary>
    /// The exception is not named in the template; the logging generator passes it on as the
    /// entry's exception, so its stack trace is kept.
    /// </summary>
    [LoggerMessage(Level = LogLevel.Error, Message = "request {Method} {Path} failed")]
    private static partial void LogFailure(ILogger logger, Exception error, string method, string? path);
}
