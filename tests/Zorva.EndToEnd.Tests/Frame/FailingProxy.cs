using System.Net;
using System.Net.Sockets;

namespace Zorva.EndToEnd.Tests.Frame;

/// <summary>A plain HTTP proxy on 127.0.0.1 in front of a real backend that answers the first requests it is told to
/// fail with a server error of its own, and passes everything else through. Told to hold them, it answers them only
/// when it closes, as a server that never replies would.</summary>
public sealed class FailingProxy : IAsyncDisposable
{
    private readonly HttpListener _listener = new();
    private readonly HttpClient _client = new(new SocketsHttpHandler());
    private readonly string _target;
    private readonly Task _loop;
    private readonly Func<string, bool> _fails;
    private readonly TaskCompletionSource _closing = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly bool _hold;
    private int _failuresLeft;

    public FailingProxy(string targetRoot, int failures, Func<string, bool> fails, int status = 503, bool hold = false)
    {
        _hold = hold;
        _fails = fails;
        _target = targetRoot.TrimEnd('/');
        _failuresLeft = failures;
        Status = status;
        int port = FreePort();
        RootUrl = $"http://127.0.0.1:{port}";
        _listener.Prefixes.Add(RootUrl + "/");
        _listener.Start();
        _loop = Task.Run(ServeAsync);
    }

    public string RootUrl { get; }

    public int Status { get; }

    public int Failed { get; private set; }

    private static int FreePort()
    {
        using var socket = new TcpListener(IPAddress.Loopback, 0);
        socket.Start();
        return ((IPEndPoint)socket.LocalEndpoint).Port;
    }

    private async Task ServeAsync()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = await _listener.GetContextAsync();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException)
            {
                return;
            }
            _ = Task.Run(() => AnswerAsync(context));
        }
    }

    private async Task AnswerAsync(HttpListenerContext context)
    {
        var response = context.Response;
        try
        {
            if (_fails(context.Request.RawUrl ?? "") && Interlocked.Decrement(ref _failuresLeft) >= 0)
            {
                Failed++;
                if (_hold)
                    await _closing.Task;
                response.StatusCode = Status;
                response.Close();
                return;
            }
            var request = context.Request;
            using var forward = new HttpRequestMessage(new HttpMethod(request.HttpMethod), _target + request.RawUrl);
            if (request.HasEntityBody)
            {
                using var body = new MemoryStream();
                await request.InputStream.CopyToAsync(body);
                forward.Content = new ByteArrayContent(body.ToArray());
                if (request.ContentType is { } type)
                    forward.Content.Headers.TryAddWithoutValidation("Content-Type", type);
            }
            if (request.Headers["Authorization"] is { } auth)
                forward.Headers.TryAddWithoutValidation("Authorization", auth);
            using var answer = await _client.SendAsync(forward);
            response.StatusCode = (int)answer.StatusCode;
            if (answer.Content.Headers.ContentType is { } contentType)
                response.ContentType = contentType.ToString();
            byte[] bytes = await answer.Content.ReadAsByteArrayAsync();
            await response.OutputStream.WriteAsync(bytes);
            response.Close();
        }
        catch (Exception e) when (e is HttpRequestException or HttpListenerException or IOException or ObjectDisposedException)
        {
            response.Abort();
        }
    }

    public async ValueTask DisposeAsync()
    {
        _closing.TrySetResult();
        // Close alone: after Stop, Close looks the port up again and binds it anew, which fails once another listener
        // has taken the port in between.
        _listener.Close();
        await _loop;
        _client.Dispose();
    }
}
