using System.Collections.Concurrent;
using System.Globalization;
using System.Net.Http.Headers;
using Zorva.Engine.Diagnostics;

namespace Zorva.Engine.Net;

/// <summary>Creates web requests and hands their results back to the frame loop.</summary>
/// <remarks>
/// All requests of all hosts share one <see cref="HttpClient"/>; certificates are always validated.
/// Results are applied in the completions phase of a frame, never on a background thread.
/// </remarks>
public sealed class WebRequests
{
    private readonly Func<double> _clock;
    private readonly EngineLog _log;
    private readonly ConcurrentQueue<(WebRequest Request, WebOutcome Outcome)> _arrived = new();
    private readonly List<WebRequest> _inFlight = [];
    private readonly List<WebRequest> _toNotify = [];

    internal WebRequests(Func<double> clock, EngineLog log, TimeSpan transportTimeout)
    {
        _clock = clock;
        _log = log;
        TransportTimeout = transportTimeout;
    }

    /// <summary>How long the transport waits for a whole response (real time) before reporting a connection error.</summary>
    public TimeSpan TransportTimeout { get; }

    /// <summary>The number of requests sent and not yet ended.</summary>
    public int InFlightCount => _inFlight.Count(r => !r.IsDone);

    internal double Now => _clock();

    // The sends still running; the engine lists them as background work.
    internal IEnumerable<Task> PendingTransports() => _inFlight.Where(r => !r.IsDone).Select(r => r.Transport);

    /// <summary>A GET of <paramref name="url"/>.</summary>
    public WebRequest Get(string url) => new(this, WebMethod.Get, url, null, null);

    /// <summary>A POST of <paramref name="form"/> as <c>application/x-www-form-urlencoded</c>.</summary>
    public WebRequest PostForm(string url, WebForm form)
    {
        ArgumentNullException.ThrowIfNull(form);
        return new(this, WebMethod.Post, url, form.EncodeBytes(), "application/x-www-form-urlencoded");
    }

    /// <summary>A PUT with <paramref name="body"/> as its content.</summary>
    public WebRequest Put(string url, byte[] body, string contentType = "application/octet-stream")
    {
        ArgumentNullException.ThrowIfNull(body);
        return new(this, WebMethod.Put, url, body, contentType);
    }

    /// <summary>Aborts every request still running, e.g. when the engine shuts down.</summary>
    public void AbortAll()
    {
        foreach (var request in _inFlight.ToArray())
            request.Abort();
    }

    // Run by the host once per frame, in the completions phase.
    internal void Tick()
    {
        while (_arrived.TryDequeue(out var item))
        {
            _inFlight.Remove(item.Request);
            Guarded(item.Request, r => r.Apply(item.Outcome));
        }
        double now = Now;
        foreach (var request in _inFlight)
        {
            if (!request.IsDone && request.TimeoutSeconds > 0 && now - request.SentAt >= request.TimeoutSeconds)
                request.Finish(WebResult.TimedOut, "Request timeout");
        }
        if (_toNotify.Count == 0)
            return;
        var due = _toNotify.ToArray();
        _toNotify.Clear();
        foreach (var request in due)
            Guarded(request, r => r.RaiseCompleted());
    }

    // One listener's fault must not hold back the other requests of the frame.
    private void Guarded(WebRequest request, Action<WebRequest> step)
    {
        try
        {
            step(request);
        }
        catch (Exception e)
        {
            _log.Exception(e, $"Completion of {request.Method.ToString().ToUpperInvariant()} {request.Address?.GetLeftPart(UriPartial.Path) ?? "(invalid address)"}");
        }
    }

    internal void NotifyLater(WebRequest request) => _toNotify.Add(request);

    internal void Start(WebRequest request, CancellationToken cancel)
    {
        if (request.Address is null)
        {
            request.Finish(WebResult.ConnectionError, $"Invalid URL: '{request.Url}' is not an absolute http or https address");
            return;
        }
        _inFlight.Add(request);
        request.Transport = Task.Run(() => SendAsync(request, cancel), CancellationToken.None);
    }

    private async Task SendAsync(WebRequest request, CancellationToken cancel)
    {
        // The outcome is queued only after every transport resource of this attempt is released.
        var outcome = await ReceiveAsync(request, cancel).ConfigureAwait(false);
        _arrived.Enqueue((request, outcome));
    }

    private async Task<WebOutcome> ReceiveAsync(WebRequest request, CancellationToken cancel)
    {
        WebOutcome outcome;
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        timeout.CancelAfter(TransportTimeout);
        try
        {
            using var message = BuildMessage(request);
            using var response = await SharedHttp.Client
                .SendAsync(message, HttpCompletionOption.ResponseHeadersRead, timeout.Token).ConfigureAwait(false);
            byte[]? bytes = await ReadCappedAsync(response, request.MaxBodyBytes, timeout.Token).ConfigureAwait(false);
            outcome = bytes is null
                ? new WebOutcome(WebResult.DataProcessingError, (long)response.StatusCode,
                    $"The response body is larger than the {request.MaxBodyBytes} bytes allowed for it.")
                { Headers = ReadHeaders(response) }
                : WebBodyDecoding.Complete(request, response, bytes, ReadHeaders(response));
        }
        catch (OperationCanceledException) when (cancel.IsCancellationRequested)
        {
            outcome = new WebOutcome(WebResult.Aborted, 0, "Request aborted");
        }
        catch (OperationCanceledException)
        {
            outcome = new WebOutcome(WebResult.ConnectionError, 0, "The transport timed out");
        }
        catch (HttpRequestException e)
        {
            outcome = new WebOutcome(WebResult.ConnectionError, 0, DescribeTransportError(e));
        }
        catch (Exception e)
        {
            // Whatever goes wrong, the loop must hear of it once, or the request would never end.
            outcome = new WebOutcome(WebResult.ConnectionError, 0, e.Message);
        }
        return outcome;
    }

    // The body, or null when it is longer than the cap; a stated length past the cap is refused before reading.
    private static async Task<byte[]?> ReadCappedAsync(HttpResponseMessage response, long cap, CancellationToken cancel)
    {
        if (cap <= 0)
            return await response.Content.ReadAsByteArrayAsync(cancel).ConfigureAwait(false);
        if (response.Content.Headers.ContentLength is long stated && stated > cap)
            return null;
        using var stream = await response.Content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        using var body = new MemoryStream((int)Math.Min(response.Content.Headers.ContentLength ?? 16 * 1024, cap));
        var buffer = new byte[81920];
        int read;
        while ((read = await stream.ReadAsync(buffer, cancel).ConfigureAwait(false)) > 0)
        {
            if (body.Length + read > cap)
                return null;
            body.Write(buffer, 0, read);
        }
        return body.ToArray();
    }

    private static HttpRequestMessage BuildMessage(WebRequest request)
    {
        var method = request.Method switch
        {
            WebMethod.Post => HttpMethod.Post,
            WebMethod.Put => HttpMethod.Put,
            _ => HttpMethod.Get,
        };
        var message = new HttpRequestMessage(method, request.Address);
        if (request.Body is not null)
        {
            message.Content = new ByteArrayContent(request.Body);
            if (request.ContentType is not null)
                message.Content.Headers.TryAddWithoutValidation("Content-Type", request.ContentType);
        }
        foreach (var (name, value) in request.RequestHeaders)
        {
            if (name.Equals("Content-Type", StringComparison.OrdinalIgnoreCase) && message.Content is not null)
            {
                message.Content.Headers.Remove("Content-Type");
                message.Content.Headers.TryAddWithoutValidation(name, value);
            }
            else if (!message.Headers.TryAddWithoutValidation(name, value))
            {
                message.Content?.Headers.TryAddWithoutValidation(name, value);
            }
        }
        return message;
    }

    private static Dictionary<string, string> ReadHeaders(HttpResponseMessage response)
    {
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        Add(response.Headers);
        Add(response.Content.Headers);
        return headers;

        void Add(HttpHeaders source)
        {
            foreach (var (name, values) in source.NonValidated)
            {
                string joined = string.Join(", ", values);
                headers[name] = headers.TryGetValue(name, out var earlier) ? earlier + ", " + joined : joined;
            }
        }
    }

    private static string DescribeTransportError(HttpRequestException e)
    {
        // The innermost message names the real cause ("Connection refused"), the outer one only the request.
        var inner = e.InnerException?.GetBaseException().Message;
        return string.IsNullOrEmpty(inner) || e.Message.Contains(inner, StringComparison.Ordinal)
            ? e.Message
            : $"{e.Message} {inner}";
    }

    internal static Uri? ParseUrl(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            ? uri
            : null;

    internal static string StatusLine(HttpResponseMessage response) =>
        string.Create(CultureInfo.InvariantCulture,
            $"HTTP/{response.Version.ToString(2)} {(int)response.StatusCode} {ReasonOf(response)}");

    private static string ReasonOf(HttpResponseMessage response) =>
        string.IsNullOrEmpty(response.ReasonPhrase) ? response.StatusCode.ToString() : response.ReasonPhrase;
}
