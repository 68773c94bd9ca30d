using System.Text;
using Zorva.Engine.Audio;
using Zorva.Engine.Media;

namespace Zorva.Engine.Net;

/// <summary>One HTTP request: configure it, <see cref="Send"/> it, and read the response once it is done.</summary>
/// <remarks>
/// Everything here is read and written on the frame loop. The transport and any body decoding run on
/// background threads; their result becomes visible, and <see cref="Completed"/> is raised, in the
/// completions phase of a frame.
/// </remarks>
public sealed class WebRequest : IDisposable
{
    private static readonly IReadOnlyDictionary<string, string> NoHeaders =
        new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);

    private readonly WebRequests _owner;
    private readonly List<KeyValuePair<string, string>> _headers = [];
    private readonly TaskCompletionSource<WebRequest> _completion = new();
    private CancellationTokenSource? _cancel;
    private bool _sent;
    private WebBodyHandler _bodyHandler = WebBodyHandler.Buffer;
    private AudioFormat _audioFormat = AudioFormat.Unknown;

    internal WebRequest(WebRequests owner, WebMethod method, string url, byte[]? body, string? contentType)
    {
        _owner = owner;
        Method = method;
        Url = url ?? string.Empty;
        Address = WebRequests.ParseUrl(url);
        Body = body;
        ContentType = contentType;
    }

    /// <summary>The HTTP method.</summary>
    public WebMethod Method { get; }

    /// <summary>The address as given; one that is not an absolute http or https address fails as a connection error when sent.</summary>
    public string Url { get; }

    /// <summary>The body sent with a POST or PUT, or null.</summary>
    public byte[]? Body { get; }

    /// <summary>The content type of <see cref="Body"/>, or null.</summary>
    public string? ContentType { get; }

    /// <summary>What to make of the response body; set before <see cref="Send"/>.</summary>
    public WebBodyHandler BodyHandler
    {
        get => _bodyHandler;
        set
        {
            ThrowIfSent();
            _bodyHandler = value;
        }
    }

    /// <summary>The encoding of an audio body when <see cref="BodyHandler"/> asks for a clip; <see cref="AudioFormat.Unknown"/> tells it from the bytes.</summary>
    public AudioFormat AudioFormat
    {
        get => _audioFormat;
        set
        {
            ThrowIfSent();
            _audioFormat = value;
        }
    }

    /// <summary>The default of <see cref="MaxBodyBytes"/>: more than any picture, sound or answer the app fetches.</summary>
    public const long DefaultMaxBodyBytes = 16L * 1024 * 1024;

    /// <summary>The largest response body accepted; a longer one ends the request as <see cref="WebResult.DataProcessingError"/>
    /// before more than this is held in memory.</summary>
    public long MaxBodyBytes { get; set; } = DefaultMaxBodyBytes;

    /// <summary>Seconds of host time after which an unanswered request ends as <see cref="WebResult.TimedOut"/>; 0 waits for the transport.</summary>
    public double TimeoutSeconds { get; set; }

    /// <summary>The extra request headers in the order they were set.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> RequestHeaders => _headers;

    /// <summary>Whether the request has ended, whatever the outcome.</summary>
    public bool IsDone => Result != WebResult.InProgress;

    /// <summary>The outcome; <see cref="WebResult.InProgress"/> until done.</summary>
    public WebResult Result { get; private set; } = WebResult.InProgress;

    /// <summary>The HTTP status code, or 0 when no response arrived.</summary>
    public long ResponseCode { get; private set; }

    /// <summary>The transport's or decoder's error text; empty on success.</summary>
    public string Error { get; private set; } = string.Empty;

    /// <summary>Response headers by case-insensitive name; repeated headers are joined with ", ".</summary>
    public IReadOnlyDictionary<string, string> ResponseHeaders { get; private set; } = NoHeaders;

    private string? _text = string.Empty;
    private string? _charset;

    /// <summary>The raw response body; empty when none arrived.</summary>
    public byte[] Bytes { get; private set; } = [];

    /// <summary>The response body as text, in the charset the server named (UTF-8 otherwise).</summary>
    /// <remarks>Decoded on first use: a picture's or a sound's body is never turned into text on the frame loop.</remarks>
    public string Text => _text ??= Bytes.Length == 0 ? string.Empty : DecodeText(Bytes, _charset);

    /// <summary>The decoded texture when <see cref="BodyHandler"/> asked for one and decoding succeeded.</summary>
    public Texture? Texture { get; private set; }

    /// <summary>The decoded clip when <see cref="BodyHandler"/> asked for one and decoding succeeded.</summary>
    public AudioClip? AudioClip { get; private set; }

    /// <summary>Seconds of host time between sending and the end of the request.</summary>
    public double ElapsedSeconds { get; private set; }

    /// <summary>Completes on the frame loop when the request has ended; a routine can wait on it.</summary>
    public Task<WebRequest> Completion => _completion.Task;

    /// <summary>Raised once on the frame loop when the request has ended (also after an abort or a time-out).</summary>
    public event Action<WebRequest>? Completed;

    internal double SentAt { get; private set; }

    internal Uri? Address { get; }

    // The background send; it ends once its outcome is queued for the loop (tests wait on it).
    internal Task Transport { get; set; } = Task.CompletedTask;

    /// <summary>Adds a request header (Authorization included); Content-Type replaces the body's type.</summary>
    /// <exception cref="ArgumentException">The name is not a header token, or the value holds a line break.</exception>
    public WebRequest SetRequestHeader(string name, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (string.IsNullOrEmpty(name) || !name.All(IsTokenChar))
            throw new ArgumentException($"'{name}' is not a valid header name.", nameof(name));
        // A line break would let a value smuggle further headers into the request.
        if (value.AsSpan().IndexOfAny('\r', '\n', '\0') >= 0)
            throw new ArgumentException($"The value of header '{name}' holds a line break.", nameof(value));
        ThrowIfSent();
        _headers.Add(new(name, value));
        return this;
    }

    /// <summary>Starts the request; returns the request so that a routine can wait on it.</summary>
    public WebRequest Send()
    {
        ThrowIfSent();
        if (IsDone)
            throw new InvalidOperationException("The request was aborted before it was sent.");
        _sent = true;
        _cancel = new CancellationTokenSource();
        SentAt = _owner.Now;
        _owner.Start(this, _cancel.Token);
        return this;
    }

    /// <summary>The value of a response header, or null.</summary>
    public string? GetResponseHeader(string name) => ResponseHeaders.GetValueOrDefault(name);

    /// <summary>Stops the request at once; it ends as <see cref="WebResult.Aborted"/> and a late response is dropped.</summary>
    public void Abort() => Finish(WebResult.Aborted, "Request aborted");

    /// <summary>Aborts the request if it is still running and drops the response body.</summary>
    public void Dispose()
    {
        Abort();
        Bytes = [];
        _text = string.Empty;
    }

    internal void Finish(WebResult result, string error)
    {
        if (IsDone)
            return;
        _cancel?.Cancel();
        Result = result;
        Error = error;
        ElapsedSeconds = _sent ? _owner.Now - SentAt : 0;
        _owner.NotifyLater(this);
    }

    internal void Apply(WebOutcome outcome)
    {
        ReleaseTransport();
        if (IsDone)
            return;
        ResponseCode = outcome.ResponseCode;
        ResponseHeaders = outcome.Headers ?? NoHeaders;
        Bytes = outcome.Bytes;
        (_text, _charset) = (null, outcome.Charset);
        Texture = outcome.Texture;
        AudioClip = outcome.AudioClip;
        Error = outcome.Error;
        ElapsedSeconds = _owner.Now - SentAt;
        Result = outcome.Result;
        RaiseCompleted();
    }

    internal void ReleaseTransport()
    {
        _cancel?.Dispose();
        _cancel = null;
    }

    internal void RaiseCompleted()
    {
        if (_completion.Task.IsCompleted)
            return;
        try
        {
            Completed?.Invoke(this);
        }
        finally
        {
            _completion.TrySetResult(this);
        }
    }

    private static string DecodeText(byte[] bytes, string? charset)
    {
        var encoding = Encoding.UTF8;
        if (!string.IsNullOrWhiteSpace(charset))
        {
            try
            {
                encoding = Encoding.GetEncoding(charset.Trim('"', ' '));
            }
            catch (ArgumentException)
            {
                // An unknown charset falls back to UTF-8 rather than losing the body.
            }
        }
        var preamble = encoding.Preamble;
        var span = bytes.AsSpan();
        if (preamble.Length > 0 && span.StartsWith(preamble))
            span = span[preamble.Length..];
        return encoding.GetString(span);
    }

    private static bool IsTokenChar(char c) =>
        char.IsAsciiLetterOrDigit(c) || "!#$%&'*+-.^_`|~".Contains(c);

    private void ThrowIfSent()
    {
        if (_sent)
            throw new InvalidOperationException("The request has already been sent.");
    }
}
