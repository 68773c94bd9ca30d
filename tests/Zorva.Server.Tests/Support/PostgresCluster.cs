using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Npgsql;

namespace Zorva.Server.Tests.Support;

/// <summary>A throwaway PostgreSQL cluster on a free loopback port, started once per test run; one database per test class.</summary>
public sealed class PostgresCluster
{
    private static readonly Lazy<PostgresCluster> Shared = new(() => Start(sweep: true), LazyThreadSafetyMode.ExecutionAndPublication);

    private readonly string _folder;
    private readonly int _port;
    private readonly bool _asPostgresUser;

    private PostgresCluster(string folder, int port, bool asPostgresUser)
    {
        _folder = folder;
        _port = port;
        _asPostgresUser = asPostgresUser;
    }

    public static PostgresCluster Instance => Shared.Value;

    /// <summary>A cluster of the caller's own, for a test that stops and starts its database.</summary>
    public static PostgresCluster StartOwn() => Start(sweep: false);

    /// <summary>Stops the database server (fast shutdown: sessions are ended, as on an operator's restart).</summary>
    public void StopServer() => Run("pg_ctl", ["-D", Path.Combine(_folder, "data"), "-m", "fast", "-w", "stop"], _asPostgresUser);

    /// <summary>Starts the stopped database server again on the same port.</summary>
    public void StartServer() => Run("pg_ctl", ["-D", Path.Combine(_folder, "data"), "-l", Path.Combine(_folder, "log"), "-w", "-o",
        $"-p {_port} -k {_folder} -c listen_addresses=127.0.0.1 -c max_connections=300 -c fsync=off", "start"], _asPostgresUser);

    public async Task<string> CreateDatabaseAsync()
    {
        string name = "zorva_" + Guid.NewGuid().ToString("N")[..12];
        await using (var connection = new NpgsqlConnection(ConnectionString("postgres")))
        {
            await connection.OpenAsync();
            await using var command = new NpgsqlCommand($"CREATE DATABASE {name}", connection);
            await command.ExecuteNonQueryAsync();
        }
        return ConnectionString(name);
    }

    private string ConnectionString(string database) =>
        $"Host=127.0.0.1;Port={_port};Username=zorva;Database={database};Pooling=true;Maximum Pool Size=80";

    private static PostgresCluster Start(bool sweep)
    {
        if (!Installed("initdb") || !Installed("pg_ctl"))
            throw new InvalidOperationException("PostgreSQL is not installed: initdb and pg_ctl must be on PATH (apt-get install postgresql)");
        bool root = Environment.UserName == "root";
        // Own clusters carry another prefix, so that the shared start's sweep never takes one being set up.
        string folder = Path.Combine(Path.GetTempPath(), (sweep ? "zorva-pg-" : "zorva-own-pg-") + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(folder);
        if (sweep)
            SweepStaleFolders(folder);
        if (root)
            Run("chown", ["postgres", folder], asPostgres: false);
        int port = FreePort();
        string data = Path.Combine(folder, "data");
        Run("initdb", ["-D", data, "-U", "zorva", "--auth=trust", "-E", "UTF8", "--no-sync"], root);
        var cluster = new PostgresCluster(folder, port, root);
        cluster.StartServer();
        AppDomain.CurrentDomain.ProcessExit += (_, _) => cluster.Stop();
        return cluster;
    }

    /// <summary>
    /// Stops the cluster and removes its folder from a detached shell: the test host may be ended moments after
    /// its exit handlers start, and the shell's work must outlive it.
    /// </summary>
    private void Stop()
    {
        string pgCtl = _asPostgresUser ? "runuser -u postgres -- pg_ctl" : "pg_ctl";
        var stop = new ProcessStartInfo("sh");
        foreach (string argument in new[]
        {
            "-c", $"({pgCtl} -D \"$1\" -m immediate -w stop; rm -rf \"$2\") >/dev/null 2>&1 &", "sh",
            Path.Combine(_folder, "data"), _folder,
        })
            stop.ArgumentList.Add(argument);
        using var shell = Process.Start(stop);
        shell?.WaitForExit();
    }

    /// <summary>Removes clusters of earlier runs that are no longer running (no postmaster.pid) and are not new: a run
    /// beside this one may be setting its cluster up in the same temporary folder, before its server writes the pid.</summary>
    private static void SweepStaleFolders(string own)
    {
        // The folder just made tells the time now without a clock.
        var recent = Directory.GetLastWriteTimeUtc(own).AddHours(-1);
        foreach (string stale in Directory.GetDirectories(Path.GetTempPath(), "zorva-pg-*"))
        {
            if (stale == own || File.Exists(Path.Combine(stale, "data", "postmaster.pid")) || Directory.GetLastWriteTimeUtc(stale) > recent)
                continue;
            try
            {
                Directory.Delete(stale, recursive: true);
            }
            catch (IOException)
            {
                // Another run may be removing it at the same moment.
            }
            catch (UnauthorizedAccessException)
            {
                // Not ours to remove.
            }
        }
    }

    private static void Run(string tool, IReadOnlyList<string> arguments, bool asPostgres)
    {
        var start = new ProcessStartInfo(asPostgres ? "runuser" : tool) { RedirectStandardOutput = true, RedirectStandardError = true };
        if (asPostgres)
        {
            foreach (string part in new[] { "-u", "postgres", "--", tool })
                start.ArgumentList.Add(part);
        }
        foreach (string argument in arguments)
            start.ArgumentList.Add(argument);
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"{tool} did not start");
        string output = process.StandardOutput.ReadToEnd() + process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"{tool} failed ({process.ExitCode}): {output}");
    }

    private static bool Installed(string tool)
    {
        try
        {
            using var process = Process.Start(new ProcessStartInfo(tool, "--version") { RedirectStandardOutput = true });
            process?.WaitForExit();
            return process?.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
