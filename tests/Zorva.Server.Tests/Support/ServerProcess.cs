/*
 * Runs Zorva.Server.dll under dotnet as a child process. StartAsync reads its output until the
 * ready line and then passes the process to an instance, which drains both streams and, on
 * dispose, kills the server if it still runs. RunToExitAsync is for starts expected to end by
 * themselves and returns the exit code with the collected text.
 */
using System.Diagnostics;

namespace Zorva.Server.Tests.Support;

/// <summary>The standalone server as its own process, so that a test can kill it outright.</summary>
public sealed class ServerProcess : IDisposable
{
    public const string EnvKey = "env-key";
    public const string AppToken = "app-token";
    public const string AdminKey = "admin-key";

    private readonly Process _process;
    private readonly Task _drain;
    /// <summary>
    /// Both drains add to this concurrently, hence Interlocked for writes and reads.
    /// </summary>
    private long _logBytes;

    private ServerProcess(Process process, string baseUrl)
    {
        _process = process;
        BaseUrl = baseUrl;
        // Begins after StartAsync has finished with standard output, so the stream has one reader
        // at a time. Without the drains a full pipe would block the server on its next write.
        _drain = Task.WhenAll(DrainAsync(process.StandardOutput), DrainAsync(process.StandardError));
    }

    public string BaseUrl { get; }

    /// <summary>Bytes the server has written to its output and error streams since it said it was ready.</summary>
    public long LogBytes => Interlocked.Read(ref _logBytes);

    /// <summary>Runs the standalone server with <paramref name="arguments"/> until it exits on its own (a start that fails).</summary>
    public static async Task<(int ExitCode, string Output, string Errors)> RunToExitAsync(IEnumerable<string> arguments)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Zorva.Server.dll"));
        foreach (string argument in arguments)
            start.ArgumentList.Add(argument);
        using var process = Process.Start(start) ?? throw new InvalidOperationException("the server process did not start");
        // Both reads start before the wait: a child blocked on a full pipe would never exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        // After 60 seconds the wait throws OperationCanceledException, so a server that
        // unexpectedly keeps running fails the test.
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        await process.WaitForExitAsync(limit.Token);
        return (process.ExitCode, await output, await errors);
    }

    private async Task DrainAsync(StreamReader reader)
    {
        char[] buffer = new char[4096];
        int read;
        // A read of 0 means the stream has closed. The count is of UTF-8 bytes, not characters:
        // "é" adds 2.
        while ((read = await reader.ReadAsync(buffer)) > 0)
            Interlocked.Add(ref _logBytes, System.Text.Encoding.UTF8.GetByteCount(buffer, 0, read));
    }

    public static async Task<ServerProcess> StartAsync(string data, IReadOnlyDictionary<string, string> settings, string? database = null)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        // Port 0 lets the system pick a free port, so servers running side by side don't collide;
        // the real address comes from the ready line.
        foreach (string argument in new[]
        {
            Path.Combine(AppContext.BaseDirectory, "Zorva.Server.dll"), "--urls", "http://127.0.0.1:0", "--content",
            RepositoryPaths.TestPack, "--data", data, "--env-key", EnvKey, "--app-token", AppToken, "--admin-key", AdminKey,
        })
            start.ArgumentList.Add(argument);
        if (database is not null)
        {
            start.ArgumentList.Add("--db");
            start.ArgumentList.Add(database);
        }
        // .NET configuration reads "__" in a variable name as ":", so
        // "Server:MinFreeDiskMegabytes" travels as ZORVA_Server__MinFreeDiskMegabytes.
        foreach (var (key, value) in settings)
            start.Environment["ZORVA_" + key.Replace(":", "__", StringComparison.Ordinal)] = value;
        var process = Process.Start(start) ?? throw new InvalidOperationException("the server process did not start");
        using var ready = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        // A null line means that standard output closed before the ready line appeared; the loop
        // then ends and the error text is thrown.
        while (await process.StandardOutput.ReadLineAsync(ready.Token) is { } line)
        {
            const string marker = "ready at ";
            int at = line.IndexOf(marker, StringComparison.Ordinal);
            if (at >= 0)
                return new ServerProcess(process, line[(at + marker.Length)..].Trim());
        }
        string errors = await process.StandardError.ReadToEndAsync();
        throw new InvalidOperationException("the server process ended before it was ready: " + errors);
    }

    public void Kill()
    {
        _process.Kill(entireProcessTree: true);
        // Kill only requests the end. Waiting for it means the process is gone before a test
        // starts another server on the same data.
        _process.WaitForExit();
    }

    public void Dispose()
    {
        // A test may already have killed the server, or it may have exited by itself.
        if (!_process.HasExited)
            Kill();
        _process.Dispose();
    }
}
