using System.Diagnostics;

namespace Zorva.Server.Tests.Support;

/// <summary>The standalone server as its own process, so that a test can kill it outright.</summary>
public sealed class ServerProcess : IDisposable
{
    public const string EnvKey = "env-key";
    public const string AppToken = "app-token";
    public const string AdminKey = "admin-key";

    private readonly Process _process;

    private ServerProcess(Process process, string baseUrl)
    {
        _process = process;
        BaseUrl = baseUrl;
    }

    public string BaseUrl { get; }

    public static async Task<ServerProcess> StartAsync(string data, IReadOnlyDictionary<string, string> settings)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string argument in new[]
        {
            Path.Combine(AppContext.BaseDirectory, "Zorva.Server.dll"), "--urls", "http://127.0.0.1:0", "--content",
            RepositoryPaths.TestPack, "--data", data, "--env-key", EnvKey, "--app-token", AppToken, "--admin-key", AdminKey,
        })
            start.ArgumentList.Add(argument);
        foreach (var (key, value) in settings)
            start.Environment["ZORVA_" + key.Replace(":", "__", StringComparison.Ordinal)] = value;
        var process = Process.Start(start) ?? throw new InvalidOperationException("the server process did not start");
        using var ready = new CancellationTokenSource(TimeSpan.FromSeconds(60));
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
        _process.WaitForExit();
    }

    public void Dispose()
    {
        if (!_process.HasExited)
            Kill();
        _process.Dispose();
    }
}
