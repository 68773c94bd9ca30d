/*
 * Exercises web requests against the loopback server: results, headers, bodies, abort, time-out,
 * logging, and how completion reaches listeners and routines. The transfer runs in the background,
 * but its outcome is handed over only when a frame runs, so tests await Transport first and then
 * call RunFrame, after which IsDone is true and Completion has finished. Abort is different and
 * ends the request at once. Time-outs count the frame time fed to the host, so twenty seconds pass
 * as quickly as the frames can be run. The server is shared between tests, while each test gets
 * its own stage.
 */
using System.Net.Sockets;
using System.Text;
using Zorva.Engine.Headless;
using Zorva.Engine.Net;
using Zorva.Engine.Routines;
using Zorva.Engine.Scene;
using Zorva.Engine.Testing;

namespace Zorva.Engine.Tests.Net;

public sealed class WebRequestsTests : IClassFixture<LoopbackServer>, IDisposable
{
    /// <summary>
    /// Real-time limit on waiting for a transfer, so that a hang fails the test. It has nothing to
    /// do with TimeoutSeconds, which counts frame time.
    /// </summary>
    private static readonly TimeSpan TransportBound = TimeSpan.FromSeconds(20);
    private readonly LoopbackServer _server;
    private readonly WebStage _stage = new();
    private readonly EngineHost _host;

    public WebRequestsTests(LoopbackServer server)
    {
        _server = server;
        _host = _stage.Host;
    }

    public void Dispose() => _stage.Dispose();

    [Theory]
    [InlineData(200, WebResult.Success, "")]
    [InlineData(204, WebResult.Success, "")]
    [InlineData(404, WebResult.ProtocolError, "HTTP/1.1 404 Not Found")]
    [InlineData(500, WebResult.ProtocolError, "HTTP/1.1 500 Internal Server Error")]
    public async Task StatusCodesEndWithTheirResultAndErrorText(int status, WebResult expected, string error)
    {
        var request = await _stage.CompleteAsync(_host.Web.Get(_server.Url($"/status/{status}")));

        Assert.Equal(expected, request.Result);
        Assert.Equal(status, request.ResponseCode);
        Assert.Equal(error, request.Error);
        // A 404 or 500 is an error but still delivers its body, here "status 404" or "status 500".
        Assert.Equal(status == 204 ? "" : $"status {status}", request.Text);
    }

    [Fact]
    public async Task RequestHeadersReachTheServerAndResponseHeadersAreRead()
    {
        var request = _host.Web.Get(_server.Url("/headers"))
            .SetRequestHeader("Authorization", "Bearer env-token user-token")
            .SetRequestHeader("X-Client", "zorva");

        await _stage.CompleteAsync(request);

        var echoed = LoopbackServer.Json(request.Text);
        Assert.Equal("Bearer env-token user-token", echoed.GetProperty("Authorization").GetString());
        Assert.Equal("zorva", echoed.GetProperty("X-Client").GetString());
        // The server sends X-Multi with two values; the lookup ignores case and joins them with a
        // comma and a space.
        Assert.Equal("one, two", request.GetResponseHeader("x-multi"));
        Assert.StartsWith("application/json", request.GetResponseHeader("Content-Type"));
    }

    /// <summary>
    /// A header name may not contain a space, and a line break in a value would end the header, so
    /// that "X-Evil: 1" would go out as a header of its own. The refusal comes from
    /// SetRequestHeader, before anything is sent.
    /// </summary>
    [Theory]
    [InlineData("Bad Name", "v")]
    [InlineData("X-Injected", "a\r\nX-Evil: 1")]
    [InlineData("X-Injected", "a\nb")]
    public void HeadersThatWouldBreakTheRequestAreRefused(string name, string value)
    {
        var request = _host.Web.Get(_server.Url("/headers"));

        Assert.Throws<ArgumentException>(() => request.SetRequestHeader(name, value));
    }

    [Fact]
    public async Task FormFieldsArriveInOrderWithRepeatedNames()
    {
        // Holds a repeated name, an empty value, a non-ASCII letter and the separators & and =,
        // which would split the pair if they were not escaped.
        var form = new WebForm().Add("a", "1").Add("note", "x y&z=ü").Add("a", "2").Add("empty", "");

        var request = await _stage.CompleteAsync(_host.Web.PostForm(_server.Url("/form"), form));

        var echoed = LoopbackServer.Json(request.Text);
        Assert.Equal("application/x-www-form-urlencoded", echoed.GetProperty("contentType").GetString());
        var pairs = echoed.GetProperty("pairs").EnumerateArray()
            .Select(p => (p[0].GetString(), p[1].GetString())).ToArray();
        Assert.Equal([("a", "1"), ("note", "x y&z=ü"), ("a", "2"), ("empty", "")], pairs);
    }

    [Fact]
    public async Task PutSendsItsBodyAndContentType()
    {
        // These two quote characters are already JSON. Serialising them again would escape them,
        // so the exact comparison below shows that the body is sent as given.
        byte[] body = Encoding.UTF8.GetBytes("\"\"");

        var request = await _stage.CompleteAsync(_host.Web.Put(_server.Url("/put"), body, "application/json"));

        var echoed = LoopbackServer.Json(request.Text);
        Assert.Equal("PUT", echoed.GetProperty("method").GetString());
        Assert.Equal("application/json", echoed.GetProperty("contentType").GetString());
        Assert.Equal(body, Convert.FromBase64String(echoed.GetProperty("body").GetString()!));
    }

    [Fact]
    public async Task TextIsDecodedInTheCharsetTheServerNames()
    {
        var request = await _stage.CompleteAsync(_host.Web.Get(_server.Url("/text-latin1")));

        Assert.Equal("café", request.Text);
        // é is one byte in Latin-1 and two in UTF-8, so four bytes show that Bytes holds what the
        // server sent, not the text encoded again.
        Assert.Equal(4, request.Bytes.Length);
    }

    [Fact]
    public async Task CompletionIsSeenOnlyInTheCompletionsPhaseOfTheLoopThread()
    {
        var request = _host.Web.Get(_server.Url("/status/200"));
        var seen = new List<(int Thread, FramePhase? Phase)>();
        request.Completed += _ => seen.Add((Environment.CurrentManagedThreadId, _host.Phase));

        request.Send();
        await request.Transport.WaitAsync(TransportBound);

        // The transfer is over but no frame has run since, so the answer must not be visible yet.
        Assert.False(request.IsDone);
        Assert.False(request.Completion.IsCompleted);
        _host.RunFrame(1 / 60.0);
        Assert.True(request.IsDone);
        Assert.True(request.Completion.IsCompletedSuccessfully);
        // The await may have resumed on another thread. The thread compared is the one that called
        // RunFrame, as no await lies between that call and this line.
        Assert.Equal([(Environment.CurrentManagedThreadId, FramePhase.Completions)], seen);
    }

    [Fact]
    public async Task AbortEndsAnUnansweredRequestAtOnceAndReleasesTheTransport()
    {
        var request = _host.Web.Get(_server.Url("/never")).Send();
        int completions = 0;
        request.Completed += _ => completions++;
        _host.RunFrame(1 / 60.0);

        // Takes effect inside the call: the checks that follow run no frame first.
        request.Abort();

        Assert.True(request.IsDone);
        Assert.Equal(WebResult.Aborted, request.Result);
        Assert.Equal(0, request.ResponseCode);
        await request.Transport.WaitAsync(TransportBound);
        // Further frames must not deliver the ended transport as a second completion or replace
        // the Aborted result.
        _host.RunFrame(1 / 60.0);
        _host.RunFrame(1 / 60.0);
        Assert.Equal(1, completions);
        Assert.Equal(WebResult.Aborted, request.Result);
        Assert.Equal(0, _host.Web.InFlightCount);
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    public async Task AnUnansweredRequestTimesOutOnTheHostClock(int framesPerSecond)
    {
        var request = _host.Web.Get(_server.Url("/never"));
        request.TimeoutSeconds = 20;
        request.Send();

        // 19 seconds of frame time stay below the limit of 20, and the 2 seconds after them pass
        // it. ElapsedSeconds may overshoot by at most 0.1, which is three frames at 30 per second
        // and six at 60.
        for (int frame = 0; frame < 19 * framesPerSecond; frame++)
            _host.RunFrame(1.0 / framesPerSecond);
        Assert.False(request.IsDone);
        for (int frame = 0; frame < 2 * framesPerSecond; frame++)
            _host.RunFrame(1.0 / framesPerSecond);

        Assert.Equal(WebResult.TimedOut, request.Result);
        Assert.InRange(request.ElapsedSeconds, 20, 20.1);
        await request.Transport.WaitAsync(TransportBound);
    }

    [Fact]
    public void OnTheHeadlessHostAnAnswerArrivesWithinOneFrameAndASilentServerIsWaitedForOnce()
    {
        using var host = HeadlessHost.Start(60);
        // Lockstep makes a step wait for background work, up to this long, which is why the single
        // Step below is enough to receive the answer.
        host.UseTempDataFolder(lockstep: TimeSpan.FromSeconds(20));
        var answered = host.Engine.Web.Get(_server.Url("/status/200")).Send();

        host.Step();

        Assert.Equal(WebResult.Success, answered.Result);
        // Lowered before the silent request is sent, as no answer will come however long the host
        // waits. The request's own 2 seconds are 120 steps at 60 per second.
        host.BackgroundGrace = TimeSpan.FromMilliseconds(50);
        var silent = host.Engine.Web.Get(_server.Url("/never"));
        silent.TimeoutSeconds = 2;
        silent.Send();
        host.RunUntil(() => silent.IsDone, TimeSpan.FromSeconds(2.5), "the silent request to time out");
        Assert.Equal(WebResult.TimedOut, silent.Result);
    }

    [Fact]
    public void TheEngineAloneNeverBlocksAFrameForARunningRequest()
    {
        var silent = _host.Web.Get(_server.Url("/never")).Send();

        _host.RunFrame(1 / 60.0);

        Assert.False(silent.IsDone);
        // The frame returned with the request still running, and the host lists it as its one
        // pending background task.
        Assert.Single(_host.PendingBackgroundTasks());
    }

    [Fact]
    public async Task UnreachableAndInvalidAddressesAreConnectionErrorsWithCodeZero()
    {
        var refused = await _stage.CompleteAsync(_host.Web.Get($"http://127.0.0.1:{ClosedPort()}/"));
        // This address has a scheme that web requests do not take; one frame is enough to deliver
        // the error, without awaiting Transport.
        var invalid = _host.Web.Get("file:///etc/passwd").Send();
        _host.RunFrame(1 / 60.0);

        Assert.Equal(WebResult.ConnectionError, refused.Result);
        Assert.Equal(0, refused.ResponseCode);
        Assert.False(string.IsNullOrWhiteSpace(refused.Error));
        Assert.Equal(WebResult.ConnectionError, invalid.Result);
        Assert.Contains("Invalid URL", invalid.Error);
    }

    [Fact]
    public async Task AFailingListenerIsLoggedAndOtherRequestsStillComplete()
    {
        var logged = new List<string>();
        _host.Log.AddListener(e => logged.Add(e.Message));
        // The query carries a marker word, so that the log line about the failure can be checked
        // for leaving the address's query out.
        var failing = _host.Web.Get(_server.Url("/status/200?token=secret"));
        var other = _host.Web.Get(_server.Url("/status/201"));
        failing.Completed += _ => throw new InvalidOperationException("listener broke");

        failing.Send();
        other.Send();
        // Both transfers must be over before the frame, so that one frame delivers both and the
        // first listener's exception has a chance to disturb the second request.
        await Task.WhenAll(failing.Transport, other.Transport).WaitAsync(TransportBound);
        _host.RunFrame(1 / 60.0);

        Assert.True(other.IsDone);
        Assert.True(failing.Completion.IsCompletedSuccessfully);
        var line = Assert.Single(logged, l => l.Contains("listener broke", StringComparison.Ordinal));
        Assert.DoesNotContain("secret", line, StringComparison.Ordinal);
    }

    [Fact]
    public async Task ARoutineWaitingOnARequestResumesInTheFrameItCompletes()
    {
        var waiter = _host.Scenes.CreateScene("Requests").Add(new GameObject("Waiter")).AddComponent<RequestWaiter>();
        _host.RunFrame(1 / 60.0);
        var request = _host.Web.Get(_server.Url("/status/200"));

        waiter.StartRoutine(waiter.Fetch(request));
        await request.Transport.WaitAsync(TransportBound);
        Assert.Null(waiter.Seen);
        // One frame has to deliver the result and resume the routine; were the routine resumed a
        // frame later, Seen would still be null below.
        _host.RunFrame(1 / 60.0);

        Assert.Equal((WebResult.Success, "status 200"), waiter.Seen);
    }

    private sealed class RequestWaiter : Component
    {
        public (WebResult, string)? Seen { get; private set; }

        public IEnumerator<Wait> Fetch(WebRequest request)
        {
            // The test awaits Transport right after StartRoutine with no frame between, so it
            // relies on the routine running as far as this yield at once.
            yield return Wait.For(request.Send().Completion);
            Seen = (request.Result, request.Text);
        }
    }

    /// <summary>
    /// Lets the system pick a free port, reads its number while the listener is open and closes the
    /// listener on return, so that nothing is listening there when the test connects.
    /// </summary>
    private static int ClosedPort()
    {
        using var listener = new TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        return ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
    }
}
