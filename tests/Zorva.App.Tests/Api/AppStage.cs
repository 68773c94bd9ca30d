/*
 * Builds the session that the API tests run in and drives it frame by frame. Start prepares the
 * global state, the data folder and the host, then the constructor adds recording canvases where
 * the app looks for them. A test calls Send, pumps frames until the answer or popup it expects has
 * arrived, and reads Answers or the recorders. SessionState, OrvaneManager and GameData are
 * reached statically, so a stage must be started before app code uses them.
 */
using Zorva.App.Api;
using Zorva.App.State;
using Zorva.Engine.Headless;
using Zorva.Engine.Json;
using Zorva.Engine.Scene;
using Zorva.Engine.Testing.Platform;

namespace Zorva.App.Tests.Api;

/// <summary>
/// A fresh session on the headless host: a temp data folder, the configuration pointed at one backend, and the
/// message, common and connecting canvases at their paths.
/// </summary>
public sealed class AppStage : IDisposable
{
    /// <summary>
    /// Limits real time, not game time, because the pumped frames have zero length.
    /// </summary>
    private static readonly TimeSpan NetworkBound = TimeSpan.FromSeconds(60);

    private AppStage(HeadlessHost host, TempDataFolder data)
    {
        Host = host;
        Data = data;
        var scene = host.CreateScene("ViewScene");
        var canvas = scene.Add(new GameObject("Canvas"));
        Message = Add(canvas, "MessageCanvas");
        Common = Add(canvas, "CommonCanvas");
        Connecting = Add(canvas, "ConnectingCanvas");
    }

    public HeadlessHost Host { get; }
    public TempDataFolder Data { get; }
    public RecordingCanvases Message { get; }
    public RecordingCanvases Common { get; }
    public RecordingCanvases Connecting { get; }
    public List<(ServerRequestCtr.Api Api, JsonNode? Json)> Answers { get; } = [];

    /// <summary>
    /// The order matters: the session is reset first so that the manager and host set afterwards
    /// are not mixed with earlier state, and the platform is configured before the scene is
    /// created.
    /// </summary>
    public static AppStage Start(string baseUrl, string envKey = "env-key", string appToken = "app-token",
        string locale = "en_US.UTF-8", bool debug = false, int framesPerSecond = 60)
    {
        SessionState.Reset();
        var manager = new OrvaneManager(new OrvaneSettings { Debug_Mode = debug });
        manager.UseEmbeddedServer(baseUrl, envKey, appToken);
        OrvaneManager.Use(manager);
        var data = new TempDataFolder();
        var host = HeadlessHost.Start(framesPerSecond);
        host.Engine.ConfigurePlatform(data.Options(o => o with { Locale = locale }));
        GameData.Host = host.Engine;
        return new AppStage(host, data);
    }

    /// <summary>Starts a request whose answers are recorded in <see cref="Answers"/>.</summary>
    public ServerRequestCtr Send(ServerRequestCtr.RequestType type, ServerRequestCtr.Api api, Zorva.Engine.Net.WebForm? form = null,
        string? token = null, string addUrl = "", bool connecting = true, string name = "Test_API")
    {
        var request = ServerRequestCtr.Create(Host.Engine, name);
        // The callback is attached before the request is set up, so no answer can be missed.
        request.ApiCallback.Add((a, json) => Answers.Add((a, json)));
        // Without an explicit token the session's access token is sent, or an empty string when
        // there is none.
        request.SetServerRequest(type, api, form ?? new Zorva.Engine.Net.WebForm(), token ?? GameData.Access_Token ?? "",
            addUrl, connecting, ServerRequestCtr.ConnectingType.Connect);
        return request;
    }

    /// <summary>Runs frames that do not move game time until <paramref name="condition"/> holds, giving the network real time.</summary>
    public async Task PumpUntil(Func<bool> condition, string what)
    {
        // The token is only polled and never passed to the delay, so running out of time surfaces
        // as a TimeoutException naming what was awaited. The condition is tested before the limit,
        // so one that already holds returns without running a frame.
        using var bound = new CancellationTokenSource(NetworkBound);
        while (!condition())
        {
            if (bound.IsCancellationRequested)
                throw new TimeoutException($"{what} did not happen within {NetworkBound.TotalSeconds} s of real time.");
            Host.Engine.RunFrame(0);
            // The second check skips the delay when the frame just run has met the condition.
            if (!condition())
                await Task.Delay(2, CancellationToken.None);
        }
    }

    /// <summary>Runs zero-length frames for a little real time, for things that must not happen.</summary>
    public async Task PumpFor(int frames)
    {
        // Each frame is followed by a delay of about 2 ms, so 50 frames give the network roughly
        // 100 ms.
        for (int i = 0; i < frames; i++)
        {
            Host.Engine.RunFrame(0);
            await Task.Delay(2, CancellationToken.None);
        }
    }

    public IEnumerable<string> LogText => Host.LogEntries.Select(e => e.Message);

    public void Dispose()
    {
        // The host goes first because its platform options point into the data folder, which is
        // disposed next.
        Host.Dispose();
        Data.Dispose();
    }

    /// <summary>
    /// The recorder is attached before the child joins the canvas, and the name given here becomes
    /// the last part of its path.
    /// </summary>
    private static RecordingCanvases Add(GameObject canvas, string name)
    {
        var child = new GameObject(name);
        var recorder = child.AddComponent<RecordingCanvases>();
        child.SetParent(canvas);
        return recorder;
    }
}
