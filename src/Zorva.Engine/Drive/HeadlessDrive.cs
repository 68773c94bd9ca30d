using Zorva.Engine.Headless;
using Zorva.Engine.UI.Drawing;

namespace Zorva.Engine.Drive;

/// <summary>Runs a driver file on the headless host; a shot writes the draw list as text (NAME.txt).</summary>
public sealed class HeadlessDrive : IDriveHost
{
    private readonly HeadlessHost _host;
    private readonly string? _shots;
    private readonly Action<string, DrawList>? _onShot;

    private HeadlessDrive(HeadlessHost host, string? shotsFolder, Action<string, DrawList>? onShot) =>
        (_host, _shots, _onShot) = (host, shotsFolder, onShot);

    /// <inheritdoc/>
    public EngineHost Engine => _host.Engine;

    /// <inheritdoc/>
    public bool ShotPending => false;

    /// <inheritdoc/>
    public string? ShotError { get; private set; }

    /// <summary>Runs <paramref name="steps"/> frame by frame; gives up (failing) after <paramref name="limit"/> of virtual time.</summary>
    /// <returns>0 when every step passed, 1 otherwise.</returns>
    /// <remarks>Each shot's draw list is also handed to <c>onShot</c> with its name: checks that look at every screen a driver visits.</remarks>
    public static int Run(HeadlessHost host, IReadOnlyList<DriveStep> steps, string? shotsFolder, TextWriter output, TimeSpan? limit = null,
        Action<string, DrawList>? onShot = null)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(output);
        var drive = new HeadlessDrive(host, shotsFolder, onShot);
        var runner = new DriveRunner(steps, drive, output);
        var end = host.Clock.Elapsed + (limit ?? TimeSpan.FromMinutes(10));
        while (!runner.Finished)
        {
            if (host.Clock.Elapsed >= end)
            {
                output.WriteLine("FAIL the run did not finish in time");
                return 1;
            }
            // The app asked to end (a quit button, a signal): the run ends with it, as a window's would.
            if (host.Engine.Application.IsQuitRequested)
            {
                output.WriteLine("quit requested by the app");
                return 0;
            }
            runner.Tick();
            if (!runner.Finished)
                host.Step();
        }
        return runner.ExitCode;
    }

    /// <inheritdoc/>
    public void RequestShot(string name)
    {
        ShotError = null;
        _onShot?.Invoke(name, _host.Engine.BuildDrawList());
        if (_shots is null)
            return;
        try
        {
            Directory.CreateDirectory(_shots);
            DrawList list = _host.Engine.BuildDrawList();
            File.WriteAllText(Path.Combine(_shots, name + ".txt"), list.Dump());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ShotError = $"cannot write {name}.txt: {e.Message}";
        }
    }
}
