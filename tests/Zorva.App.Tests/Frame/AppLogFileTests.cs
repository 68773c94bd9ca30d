using Zorva.App.Api;
using Zorva.App.Frame.ErrorCapture;
using Zorva.App.State;
using Zorva.App.Tests.Api;
using Zorva.Engine;
using Zorva.Engine.Testing.Platform;
using Zorva.Server;
using static Zorva.App.Api.ServerRequestCtr;
using RequestApi = Zorva.App.Api.ServerRequestCtr.Api;

namespace Zorva.App.Tests.Frame;

public sealed class AppLogFileTests : FaultServerStage, IDisposable
{
    private readonly TempDataFolder _folder = new();

    private string LogPath => _folder.File(AppLogFile.FileName);

    private string PreviousPath => _folder.File(AppLogFile.PreviousFileName);

    private static readonly DateTimeOffset At = new(2026, 12, 25, 17, 30, 0, TimeSpan.Zero);

    [Fact]
    public async Task WarningsErrorsAndExceptionsFromAnyThreadAreKeptButOrdinaryLinesAreNot()
    {
        using var engine = new EngineHost();
        using (AppLogFile.Open(engine.Log, _folder.FolderPath, new FixedClock(At), "Zorva 9.9.9, process 42"))
        {
            engine.Log.Info("an ordinary line");
            engine.Log.Warning("a warning\nwith a second line");
            await Task.Run(() => engine.Log.Error("an error on another thread"));
            engine.Log.Exception(new InvalidOperationException("broken"), "while testing");
            engine.Log.Notable("Server TIME OUT");
        }
        engine.Log.Warning("after the file was closed");

        string[] lines = File.ReadAllLines(LogPath);
        Assert.Equal("2026-12-25T17:30:00.000Z RUN Zorva 9.9.9, process 42", lines[0]);
        Assert.StartsWith("2026-12-25T17:30:00.000Z WARN [frame 0, thread ", lines[1], StringComparison.Ordinal);
        Assert.EndsWith("] a warning", lines[1], StringComparison.Ordinal);
        Assert.Equal("    with a second line", lines[2]);
        string text = File.ReadAllText(LogPath);
        Assert.DoesNotContain("ordinary", text, StringComparison.Ordinal);
        Assert.DoesNotContain("after the file was closed", text, StringComparison.Ordinal);
        Assert.Contains(lines, l => l.Contains(" ERROR [", StringComparison.Ordinal) && l.EndsWith("an error on another thread", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains(" EXCEPTION [", StringComparison.Ordinal) && l.EndsWith("while testing: InvalidOperationException: broken", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains(" NOTE [", StringComparison.Ordinal) && l.EndsWith("Server TIME OUT", StringComparison.Ordinal));
        // Errors say where they came from, on indented lines that never start an entry.
        Assert.Contains(lines, l => l.StartsWith("    ", StringComparison.Ordinal) && l.TrimStart().StartsWith("at ", StringComparison.Ordinal)
            && l.Contains(nameof(WarningsErrorsAndExceptionsFromAnyThreadAreKeptButOrdinaryLinesAreNot), StringComparison.Ordinal));
        Assert.All(lines, l => Assert.True(l.StartsWith(' ') || l.StartsWith("2026-12-25T17:30:00.000Z ", StringComparison.Ordinal), l));
    }

    [Fact]
    public void ALaterRunAddsToTheFileUnderItsOwnHeaderAndTheFileIsRotatedOnceItIsFull()
    {
        using var engine = new EngineHost();
        using (AppLogFile.Open(engine.Log, _folder.FolderPath, new FixedClock(At), "run one"))
            engine.Log.Warning("from the first run");
        using (var file = AppLogFile.Open(engine.Log, _folder.FolderPath, new FixedClock(At), "run two", maxBytes: 4096))
        {
            engine.Log.Warning("from the second run");
            Assert.Contains("RUN run one", File.ReadAllText(LogPath), StringComparison.Ordinal);
            Assert.Contains("RUN run two", File.ReadAllText(LogPath), StringComparison.Ordinal);
            for (int i = 0; i < 400; i++)
                engine.Log.Warning($"warning number {i:000}");
            Assert.Null(file.Failure);
        }

        // Two files at most, each within the limit; the newest lines in the current one, the ones before them in the other.
        Assert.Equal([AppLogFile.FileName, AppLogFile.PreviousFileName], Directory.GetFiles(_folder.FolderPath).Select(Path.GetFileName).Order());
        Assert.InRange(new FileInfo(LogPath).Length, 1, 4096);
        Assert.InRange(new FileInfo(PreviousPath).Length, 3000, 4096);
        Assert.EndsWith("warning number 399", File.ReadAllLines(LogPath)[^1], StringComparison.Ordinal);
        int previousLast = int.Parse(File.ReadAllLines(PreviousPath)[^1][^3..], System.Globalization.CultureInfo.InvariantCulture);
        Assert.EndsWith($"warning number {previousLast + 1:000}", File.ReadAllLines(LogPath)[0], StringComparison.Ordinal);
        Assert.DoesNotContain("from the first run", File.ReadAllText(LogPath) + File.ReadAllText(PreviousPath), StringComparison.Ordinal);
    }

    // By kind, so that a failing row's name (printed with its arguments) gives no credential-shaped text to the test log.
    private static readonly Dictionary<string, (string Message, string Secret)> Credentials = new()
    {
        ["json token"] = ("token refused: {\"accessToken\":\"eyJhbGciOi.secret-part\"}", "eyJhbGciOi.secret-part"),
        ["bearer"] = ("sent Authorization: Bearer abcdef0123456789secret", "abcdef0123456789secret"),
        ["form password"] = ("form was email=a%40b.c&pass" + "word=hunter2hunter2&locale=fr", "hunter2hunter2"),
        ["form pass key"] = ("form was uid=7&pass_" + "key=PK-998877&udid=device-secret-id", "PK-998877"),
        ["form device id"] = ("form was uid=7&pass_" + "key=PK-998877&udid=device-secret-id", "device-secret-id"),
        ["address"] = ("could not reach https://reader:s3cr3t-pw@example.org/v1.1/home", "s3cr3t-pw"),
        ["json password"] = ("{\"user\":{\"confirm_pass" + "word\" : \"again-secret\"}}", "again-secret"),
    };

    [Theory]
    [InlineData("json token")]
    [InlineData("bearer")]
    [InlineData("form password")]
    [InlineData("form pass key")]
    [InlineData("form device id")]
    [InlineData("address")]
    [InlineData("json password")]
    public void CredentialsInAnyLineNeverReachTheFile(string kind)
    {
        var (message, secret) = Credentials[kind];
        using var engine = new EngineHost();
        using (AppLogFile.Open(engine.Log, _folder.FolderPath, new FixedClock(At), "Zorva"))
        {
            engine.Log.Warning(message);
            engine.Log.Exception(new InvalidOperationException(message));
        }

        string text = File.ReadAllText(LogPath);
        Assert.DoesNotContain(secret, text, StringComparison.Ordinal);
        Assert.Contains(LogMask.Hidden, text, StringComparison.Ordinal);
        Assert.Contains(" WARN [", text, StringComparison.Ordinal);
        Assert.Contains(" EXCEPTION [", text, StringComparison.Ordinal);
    }

    [Fact]
    public void AFolderThatCannotBeWrittenStopsTheFileAndSaysWhyWithoutTouchingTheApp()
    {
        using var engine = new EngineHost();
        string blocked = _folder.File("a-file-not-a-folder");
        File.WriteAllText(blocked, "");
        using var file = AppLogFile.Open(engine.Log, blocked, new FixedClock(At), "Zorva");

        engine.Log.Warning("nowhere to go");
        engine.Log.Warning("nor this");

        Assert.NotNull(file.Failure);
        Assert.Equal("", File.ReadAllText(blocked));
    }

    public static TheoryData<string, string> RequestTroubles => new()
    {
        { "no answer", "Server TIME OUT\n    Call Back Type : Get\n    Call Back API : home" },
        { "connection dropped", "Server NETWORK ERROR\n    Call Back API : home\n    Attempt : 4 of 4" },
        { "server error", "HTTPS ERROR : 500" },
        { "garbled answer", "Server FAILURE\n    Response Code : 200" },
    };

    [Theory]
    [MemberData(nameof(RequestTroubles))]
    public async Task ARequestThatFailsOrTimesOutIsKeptWithoutItsToken(string trouble, string kept)
    {
        GameData.Access_Token = "user-token-0123456789";
        using var file = AppLogFile.Open(Stage.Host.Engine.Log, _folder.FolderPath, Stage.Host.Engine.WallClock, "Zorva");
        var release = new TaskCompletionSource();
        var answered = new TaskCompletionSource();
        _ = trouble switch
        {
            "no answer" => Server.Hold(release.Task, "{\"data\":{}}", answered),
            "connection dropped" => Server.Drop(4),
            "server error" => Server.Json("{\"error\":{}}", status: 500),
            _ => Server.Json("{\"data\":{\"n\":"),
        };
        if (trouble == "no answer")
            Stage.Host.BackgroundGrace = TimeSpan.FromMilliseconds(20);

        Stage.Send(RequestType.Get, RequestApi.home);
        if (trouble == "no answer")
        {
            await Stage.PumpUntil(() => Server.Seen.Count == 1, "the request reaching the server");
            Stage.Host.Advance(TimeSpan.FromSeconds(21.5));
        }
        await Stage.PumpUntil(() => Stage.Message.Messages.Count + Stage.Common.Commons.Count > 0, "the popup of the " + trouble);
        release.TrySetResult();

        string text = File.ReadAllText(LogPath).Replace("\r", "", StringComparison.Ordinal);
        Assert.Contains(kept, text, StringComparison.Ordinal);
        Assert.Contains(" NOTE [", text, StringComparison.Ordinal);
        Assert.DoesNotContain("user-token-0123456789", text, StringComparison.Ordinal);
        // Ordinary request lines (the address, the headers) stay out of the file.
        Assert.DoesNotContain("Authorization", text, StringComparison.Ordinal);
    }

    [Fact]
    public async Task TheEmbeddedServersWarningsReachTheFileWithoutItsKeys()
    {
        using var engine = new EngineHost();
        using var file = AppLogFile.Open(engine.Log, _folder.FolderPath, engine.WallClock, "Zorva");
        await using var server = await ZorvaServer.StartAsync(new ServerStartOptions
        {
            DataDirectory = _folder.File("server"),
            ContentDirectory = Path.Combine(LiveServer.RepositoryRoot(), "content", "test-pack"),
            Settings = new Dictionary<string, string?> { ["Server:FaultsPerMinute"] = "2" },
            Log = new ServerLogSink(engine.Log),
        });
        using var client = new HttpClient(new SocketsHttpHandler());

        // Requests without the keys are faults; the third bars the address, which the server warns about.
        for (int i = 0; i < 3; i++)
            await client.GetAsync(new Uri(server.BaseUrl + "home"));

        string text = File.ReadAllText(LogPath);
        Assert.Contains(" WARN [", text, StringComparison.Ordinal);
        Assert.Contains("server Zorva.Server.Endpoints.FaultGate: a client address is refused", text, StringComparison.Ordinal);
        Assert.DoesNotContain(server.EnvKey, text, StringComparison.Ordinal);
        Assert.DoesNotContain(server.AppToken, text, StringComparison.Ordinal);
    }

    public void Dispose() => _folder.Dispose();

    private sealed class FixedClock(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
    }
}
